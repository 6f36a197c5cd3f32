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

    public SettingToggle(Image icon, Sprite on, Sprite off, Func<bool> read, Action<bool> write)
    {
        Icon = icon;
        On = on;
        Off = off;
        Read = read;
        Write = write;
    }

    public Image Icon { get; }

    public Sprite On { get; }

    public Sprite Off { get; }

    public Func<bool> Read { get; }

    public Action<bool> Write { get; }

    /// <summary>The button's click: the setting turns to the other way.</summary>
    public void OnToggle() => Write(!Read());

    protected override void OnEnable() => shown = null;

    protected override void Update()
    {
        bool on = Read();
        if (on != shown)
        {
            shown = on;
            Icon.Sprite = on ? On : Off;
        }
    }
}
