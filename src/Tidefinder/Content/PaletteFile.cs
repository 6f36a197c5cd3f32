using Tidefinder.Art;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Content;

/// <summary>
/// palette.json: every colour the art is drawn in, by name, as "#rrggbb". The pictures may use any of
/// them, so every entry must be a colour; the ones the code draws with must be there by these names.
/// <code>
/// { "ink": "#2b2438", "paper": "#fff8e7", "sand": "#f6d892", ..., "skin_shade": "#e9a77d" }
/// </code>
/// </summary>
internal static class PaletteFile
{
    public const string FileName = "palette.json";

    public static Palette Read(DataNode root)
    {
        var named = new Dictionary<string, Color>(StringComparer.Ordinal);
        foreach (string name in root.FieldNames())
        {
            named.Add(name, root.Field(name).Color());
        }

        return new Palette
        {
            Named = named,
            Ink = Colour(root, "ink"),
            Paper = Colour(root, "paper"),
            Sand = Colour(root, "sand"),
            SandShade = Colour(root, "sand_shade"),
            WetSand = Colour(root, "wet_sand"),
            Sky = Colour(root, "sky"),
            Sea = Colour(root, "sea"),
            SeaDeep = Colour(root, "sea_deep"),
            Foam = Colour(root, "foam"),
            Leaf = Colour(root, "leaf"),
            Gold = Colour(root, "gold"),
            GoldLight = Colour(root, "gold_light"),
            GoldDark = Colour(root, "gold_dark"),
            Ruby = Colour(root, "ruby"),
            Coral = Colour(root, "coral"),
            Soot = Colour(root, "soot"),
            Stone = Colour(root, "stone"),
        };
    }

    private static Color Colour(DataNode root, string name) => root.Field(name).Color();
}
