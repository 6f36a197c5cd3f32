namespace Tidefinder.Content;

/// <summary>
/// One screen, panel or display of screens.json: its elements by name, and the displays it carries
/// (the cash counter shows on both the menu and the run, laid out once).
/// </summary>
public sealed class ScreenLayout
{
    private readonly DataNode node;
    private readonly Dictionary<string, ScreenElement> elements = new(StringComparer.Ordinal);
    private readonly HashSet<string> asked = new(StringComparer.Ordinal);
    private ScreenLayout[] _carries = [];

    internal ScreenLayout(string name, DataNode node, ContentSources sources, IReadOnlyDictionary<string, Engine.Rendering.Color> palette)
    {
        Name = name;
        this.node = node;
        foreach (string field in node.FieldNames())
        {
            if (field != ScreensFile.CarriesField)
            {
                elements.Add(field, new ScreenElement(node.Field(field), sources, palette));
            }
        }
    }

    public string Name { get; }

    /// <summary>The displays this screen shows, in the order they go in (later ones draw over earlier ones).</summary>
    public IReadOnlyList<ScreenLayout> Carries => _carries;

    internal bool WasAsked { get; private set; }

    /// <summary>The element by its name; one the file lacks stops the build, naming where it should be.</summary>
    public ScreenElement Element(string name)
    {
        WasAsked = true;
        asked.Add(name);
        return elements.TryGetValue(name, out ScreenElement? element)
            ? element
            : throw new ContentException(node.File, Join(name), "missing required element");
    }

    /// <summary>This layout was given where no screen knows what to do with it.</summary>
    public ContentException Error(string problem) => node.Error(problem);

    internal void Carry(ScreenLayout[] displays) => _carries = displays;

    internal void MarkAsked() => WasAsked = true;

    /// <summary>The first element or value in this layout no screen asked for.</summary>
    internal ContentException? FirstUnused()
    {
        foreach ((string name, ScreenElement element) in elements)
        {
            if (!asked.Contains(name))
            {
                return new ContentException(node.File, Join(name), "no screen has such an element");
            }

            if (element.FirstUnread() is { } field)
            {
                return element.Node.Field(field).Error("the screen does not use this value");
            }
        }

        return null;
    }

    private string Join(string name) => node.Path.Length == 0 ? name : node.Path + "." + name;
}
