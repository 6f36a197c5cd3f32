using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.UI;

/// <summary>
/// The battery's remaining time as a label and a fill bar. The run advances at a constant speed, so the
/// time used is read back from the distance travelled rather than kept a second time here.
/// </summary>
public sealed class BatteryDisplay : Component
{
    /// <summary>Whole seconds with thousands separators, then the unit.</summary>
    public const string TimeFormat = "{0:N0}s";

    public Battery? Battery { get; set; }

    public Position? Position { get; set; }

    public Label? TimeLabel { get; set; }

    public Image? ProgressFill { get; set; }

    protected override void Update()
    {
        Battery battery = Battery ?? throw new InvalidOperationException($"The battery display on '{SceneObject.Name}' has no battery set.");
        Position position = Position ?? throw new InvalidOperationException($"The battery display on '{SceneObject.Name}' has no position set.");
        float capacity = battery.CurrentValue;
        float used = position.SecondsTravelled;
        float remaining = Math.Clamp(capacity - used, 0f, Math.Max(0f, capacity));

        if (ProgressFill is not null)
        {
            // An empty ladder has no time at all: show an empty bar rather than a division by zero.
            ProgressFill.FillAmount = capacity > 0f ? remaining / capacity : 0f;
        }

        // Rounded as a number format rounds (halves away from zero), without making a string each frame.
        TimeLabel?.SetNumber((int)MathF.Round(remaining, MidpointRounding.AwayFromZero), TimeFormat);
    }
}
