namespace Tidefinder.Content;

/// <summary>Every layout of screens.json by its name, as the screen builders ask for them.</summary>
public sealed class ScreenLayouts
{
    private readonly DataNode root;
    private readonly Dictionary<string, ScreenLayout> screens;

    internal ScreenLayouts(DataNode root, Dictionary<string, ScreenLayout> screens)
    {
        this.root = root;
        this.screens = screens;
    }

    public ScreenLayout this[string name] => screens.TryGetValue(name, out ScreenLayout? screen)
        ? screen
        : throw new ContentException(root.File, name, "missing required screen");

    /// <summary>Once every screen is built: a layout, element or value none of them used is a fault of the file.</summary>
    /// <exception cref="ContentException">Names the first unused entry.</exception>
    public void ExpectAllUsed()
    {
        foreach ((string name, ScreenLayout screen) in screens)
        {
            if (!screen.WasAsked)
            {
                throw new ContentException(root.File, name, "no screen has such a layout");
            }

            if (screen.FirstUnused() is { } fault)
            {
                throw fault;
            }
        }
    }
}
