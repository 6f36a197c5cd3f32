using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>
/// One element of a screen as screens.json places it: where it hangs (anchor, pivot, position), how big
/// it is, and what it shows (picture, type size, colour). Every value is checked for its kind, and every
/// name for its picture or colour, when the file is read; a value the screen asks for but the element
/// lacks fails when the screen is built, and a value the screen never asks for fails once all are built,
/// so a stray or misspelt entry never sits in the file doing nothing.
/// </summary>
public sealed class ScreenElement
{
    private static readonly Dictionary<string, Vector2> Anchors = new(StringComparer.Ordinal)
    {
        ["top_left"] = new(0f, 1f),
        ["top"] = new(0.5f, 1f),
        ["top_right"] = new(1f, 1f),
        ["left"] = new(0f, 0.5f),
        ["middle"] = new(0.5f, 0.5f),
        ["right"] = new(1f, 0.5f),
        ["bottom_left"] = new(0f, 0f),
        ["bottom"] = new(0.5f, 0f),
        ["bottom_right"] = new(1f, 0f),
    };

    private static readonly string[] Fields =
    [
        "anchor", "anchorMax", "pivot", "at", "size", "font", "sprite", "spriteOn", "spriteOff", "sprites",
        "colour", "alpha", "slice", "scale", "spacing", "cellSpacing", "cell", "columns", "rows", "pitch", "outline",
        "focus", "count", "frameTime",
    ];

    private readonly DataNode _node;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly HashSet<string> read = new(StringComparer.Ordinal);

    internal ScreenElement(DataNode node, ContentSources sources, IReadOnlyDictionary<string, Color> palette)
    {
        this._node = node;
        node.ExpectFields(Fields);
        foreach (string field in node.FieldNames())
        {
            values.Add(field, Parse(node.Field(field), field, sources, palette));
        }

        if (values.ContainsKey("alpha") && !values.ContainsKey("colour"))
        {
            throw node.Field("alpha").Error("an alpha needs the colour it applies to");
        }
    }

    public Vector2 Anchor => Get<Vector2>("anchor");

    /// <summary>The far corner of a stretched element; one that does not stretch has its anchor there too.</summary>
    public Vector2 AnchorMax => values.ContainsKey("anchorMax") ? Get<Vector2>("anchorMax") : Anchor;

    /// <summary>The element's own point that sits at its position; its middle unless it says otherwise.</summary>
    public Vector2 Pivot => values.ContainsKey("pivot") ? Get<Vector2>("pivot") : Anchors["middle"];

    /// <summary>Canvas units from the anchor to the pivot, y up.</summary>
    public Vector2 At => Get<Vector2>("at");

    /// <summary>Width and height in canvas units; a picture of height 0 takes its art's proportions.</summary>
    public Vector2 Size => Get<Vector2>("size");

    public float Font => Get<float>("font");

    /// <summary>The picture's name under the interface art.</summary>
    public string Sprite => Get<string>("sprite");

    public string SpriteOn => Get<string>("spriteOn");

    public string SpriteOff => Get<string>("spriteOff");

    public IReadOnlyList<string> Sprites => Get<IReadOnlyList<string>>("sprites");

    /// <summary>A palette colour, with the alpha the element gives it if any.</summary>
    public Color Colour
    {
        get
        {
            Color colour = Get<Color>("colour");
            return values.ContainsKey("alpha") ? colour with { A = Get<float>("alpha") } : colour;
        }
    }

    /// <summary>The border of a sliced picture, kept unscaled however far the middle stretches.</summary>
    public float Slice => Get<float>("slice");

    public float Scale => Get<float>("scale");

    /// <summary>The gap between a row's children.</summary>
    public float Spacing => Get<float>("spacing");

    /// <summary>The gaps between a grid's columns and rows.</summary>
    public Vector2 CellSpacing => Get<Vector2>("cellSpacing");

    public Vector2 Cell => Get<Vector2>("cell");

    public int Columns => Get<int>("columns");

    public int Rows => Get<int>("rows");

    /// <summary>How far apart repeated copies of the element stand, downwards.</summary>
    public float Pitch => Get<float>("pitch");

    public float Outline => Get<float>("outline");

    /// <summary>How eagerly a screen's keys focus this button when it opens: the highest reachable one wins.</summary>
    public int Focus => Get<int>("focus");

    /// <summary>How many copies of the element a pool holds.</summary>
    public int Count => Get<int>("count");

    /// <summary>Seconds each picture of an animated element shows.</summary>
    public float FrameTime => Get<float>("frameTime");

    internal DataNode Node => _node;

    /// <summary>The first value the file gives this element that no screen asked for, if any.</summary>
    internal string? FirstUnread()
    {
        foreach (string field in values.Keys)
        {
            if (!read.Contains(field))
            {
                return field;
            }
        }

        return null;
    }

    private T Get<T>(string field)
    {
        if (!values.TryGetValue(field, out object? value))
        {
            throw _node.Field(field).Error("missing required field");
        }

        read.Add(field);
        return (T)value;
    }

    private static object Parse(DataNode value, string field, ContentSources sources, IReadOnlyDictionary<string, Color> palette) => field switch
    {
        "anchor" or "anchorMax" or "pivot" => Place(value),
        "at" or "size" or "cellSpacing" or "cell" => Pair(value),
        "font" or "slice" or "scale" or "pitch" or "outline" or "spacing" or "frameTime" => value.Float(0f),
        "alpha" => value.Float(0f, 1f),
        "columns" or "rows" or "focus" or "count" => value.Int(1),
        "sprite" or "spriteOn" or "spriteOff" => Picture(value, sources),
        "sprites" => value.Items(1).Select(item => Picture(item, sources)).ToArray(),
        "colour" => PaletteColour(value, palette),
        _ => throw value.Error("unknown field"),
    };

    /// <summary>A named point of the rectangle ("top_left", "middle", ...) or its fractions as [x, y].</summary>
    private static Vector2 Place(DataNode value)
    {
        if (value.IsText)
        {
            string name = value.String();
            return Anchors.TryGetValue(name, out Vector2 place)
                ? place
                : throw value.Error($"unknown place '{name}' (expected [x, y] or one of {string.Join(", ", Anchors.Keys)})");
        }

        return Pair(value);
    }

    private static Vector2 Pair(DataNode value)
    {
        IReadOnlyList<DataNode> items = value.Items();
        if (items.Count != 2)
        {
            throw value.Error(FormattableString.Invariant($"expected [x, y], found a list of {items.Count}"));
        }

        return new Vector2(items[0].Float(), items[1].Float());
    }

    private static string Picture(DataNode value, ContentSources sources)
    {
        sources.Sprite(value, ScreensFile.SpriteFolder);
        return value.String();
    }

    private static Color PaletteColour(DataNode value, IReadOnlyDictionary<string, Color> palette)
    {
        string name = value.String();
        return palette.TryGetValue(name, out Color colour)
            ? colour
            : throw value.Error($"unknown colour '{name}' (no such entry in {ContentLoader.DisplayPath(PaletteFile.FileName)})");
    }
}
