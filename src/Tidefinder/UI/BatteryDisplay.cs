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

    public BatteryDisplay(Battery battery, Position position, Label timeLabel, Image progressFill)
    {
        Battery = battery;
        Position = position;
        TimeLabel = timeLabel;
        ProgressFill = progressFill;
    }

    public Battery Battery { get; }

    public Position Position { get; }

    public Label TimeLabel { get; }

    public Image ProgressFill { get; }

    protected override void Update()
    {
        float capacity = Battery.CurrentValue;
        float used = Position.SecondsTravelled;
        float remaining = Math.Clamp(capacity - used, 0f, Math.Max(0f, capacity));

        // An empty ladder has no time at all: show an empty bar rather than a division by zero.
        ProgressFill.FillAmount = capacity > 0f ? remaining / capacity : 0f;

        // Rounded as a number format rounds (halves away from zero), without making a string each frame.
        TimeLabel.SetNumber((int)MathF.Round(remaining, MidpointRounding.AwayFromZero), TimeFormat);
    }
}
