using Tidefinder.Art;

namespace Tidefinder.Content;

/// <summary>
/// screens.json: where every screen puts its pictures, buttons and labels, on the 1080 × 1920 design
/// view, y up. Each top-level entry is a screen, a panel, a display or what every label shares, holding its elements by name; a
/// screen's "carries" lists the displays it shows. Places are named points of a rectangle or [x, y]
/// fractions, sizes and positions are [x, y] in canvas units, pictures are named as under
/// content/sprites/ui and colours as in palette.json.
/// <code>
/// { "cash": { "label": { "anchor": "top_left", "pivot": "top_left", "at": [40, -40], "size": [520, 110], "font": 64 } },
///   "menu": { "carries": ["cash"], "play": { "sprite": "play", "anchor": "middle", "at": [0, -380], "size": [420, 420] } } }
/// </code>
/// </summary>
internal static class ScreensFile
{
    public const string FileName = "screens.json";
    public const string SpriteFolder = "ui/";
    public const string CarriesField = "carries";

    public static ScreenLayouts Read(DataNode root, ContentSources sources, Palette palette)
    {
        var screens = new Dictionary<string, ScreenLayout>(StringComparer.Ordinal);
        foreach (string name in root.FieldNames())
        {
            screens.Add(name, new ScreenLayout(name, root.Field(name), sources, palette.Named));
        }

        foreach (string name in root.FieldNames())
        {
            if (root.Field(name).OptionalField(CarriesField) is { } carries)
            {
                screens[name].Carry([.. carries.Items().Select(item => Carried(item, screens))]);
            }
        }

        return new ScreenLayouts(root, screens);
    }

    private static ScreenLayout Carried(DataNode item, Dictionary<string, ScreenLayout> screens)
    {
        string name = item.String();
        if (!screens.TryGetValue(name, out ScreenLayout? display))
        {
            throw item.Error($"unknown display '{name}' (no such entry in this file)");
        }

        display.MarkAsked();
        return display;
    }
}
