using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// An on/off switch beside its name: its picture follows the setting it reads, whoever changed it (the
/// fullscreen key changes the window behind the panel's back), and its button flips it.
/// </summary>
public sealed class SettingToggle : Component
{
    private bool? shown;

    public Image? Icon { get; set; }

    public Sprite? On { get; set; }

    public Sprite? Off { get; set; }

    public Func<bool>? Read { get; set; }

    public Action<bool>? Write { get; set; }

    /// <summary>The button's click: the setting turns to the other way.</summary>
    public void OnToggle() => Need(Write)(!Need(Read)());

    protected override void OnEnable() => shown = null;

    protected override void Update()
    {
        bool on = Need(Read)();
        if (on != shown)
        {
            shown = on;
            Need(Icon).Sprite = on ? Need(On) : Need(Off);
        }
    }

    private T Need<T>(T? reference)
        where T : class =>
        reference ?? throw new InvalidOperationException($"The switch on '{SceneObject.Name}' has no {typeof(T).Name} set.");
}
