using System.Runtime.CompilerServices;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.UI;

/// <summary>
/// What a scene's labels are laid out with and drawn from: the two faces, the glyph picture as a sprite
/// (so the backend uploads it like any other), the sprite sets that sprite tags name, and one
/// <see cref="TextLayout"/> shared by every label of the scene. The scene itself knows nothing of text,
/// so the pairing lives here, keyed weakly by scene: every scene (and so every test) has its own.
/// A scene nobody attached a font to still keeps its labels' texts; they just draw nothing.
/// </summary>
/// <remarks>
/// Labels look the system up each time they draw, so attaching a new one (another font, say) is picked
/// up by every label at its next frame, and they lay out again.
/// </remarks>
public sealed class TextSystem
{
    /// <summary>The backend's shader for glyph quads.</summary>
    public const string ShaderName = "text";

    /// <summary>The name of the glyph picture's sprite.</summary>
    public const string AtlasSpriteName = "font/atlas";

    private static readonly ConditionalWeakTable<Scene, TextSystem> Systems = new();

    private TextSystem(FontFace regular, FontFace bold, Sprite glyphs, float distanceRange, InlineSpriteSets? sprites, ILog? log)
    {
        Regular = regular;
        Bold = bold;
        Glyphs = glyphs;
        DistanceRange = distanceRange;
        Sprites = sprites ?? new InlineSpriteSets();
        Log = log ?? NullLog.Instance;
        Layout = new TextLayout(regular, bold, Sprites);
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    /// <summary>The picture every glyph quad is cut from.</summary>
    public Sprite Glyphs { get; }

    /// <summary>Base-size pixels of distance the glyph texels span (the atlas's own), or 0 for a coverage picture.</summary>
    public float DistanceRange { get; }

    /// <summary>The regular face's base size: outline widths and shadow offsets are measured in its pixels.</summary>
    public float BaseSize => Regular.Metrics.BaseSize;

    /// <summary>The sets sprite tags draw from; sets may be added after attaching, and labels follow.</summary>
    public InlineSpriteSets Sprites { get; }

    /// <summary>Where labels report text they cannot show (a sprite tag no set answers).</summary>
    public ILog Log { get; }

    /// <summary>Shared by the scene's labels; main thread only, like the labels themselves.</summary>
    public TextLayout Layout { get; }

    /// <summary>
    /// Gives the scene a baked atlas: its faces, and its texels as a white picture whose alpha is the
    /// atlas. The picture is built here, once; headless runs can attach a bake too.
    /// </summary>
    public static TextSystem Attach(Scene scene, FontAtlas atlas, InlineSpriteSets? sprites = null, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        var glyphs = new Sprite(AtlasSpriteName, atlas.Width / Sprite.DefaultPixelsPerUnit, atlas.Height / Sprite.DefaultPixelsPerUnit);
        glyphs.SetImage(new PixelBuffer(atlas.Width, atlas.Height, atlas.ToRgba()));
        return Attach(scene, atlas.Regular, atlas.Bold, glyphs, atlas.DistanceRange, sprites, log);
    }

    /// <summary>
    /// Gives the scene faces described by hand, with the picture their glyph UVs point into: how a host
    /// brings a built-in fallback font (a coverage picture: <paramref name="distanceRange"/> 0).
    /// </summary>
    public static TextSystem Attach(
        Scene scene, FontFace regular, FontFace bold, Sprite glyphs, float distanceRange, InlineSpriteSets? sprites = null, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(regular);
        ArgumentNullException.ThrowIfNull(bold);
        ArgumentNullException.ThrowIfNull(glyphs);
        if (!(distanceRange >= 0f && float.IsFinite(distanceRange)))
        {
            throw new ArgumentOutOfRangeException(nameof(distanceRange), distanceRange, "A distance range is finite and not negative.");
        }

        var system = new TextSystem(regular, bold, glyphs, distanceRange, sprites, log);
        Systems.AddOrUpdate(scene, system);
        return system;
    }

    /// <summary>The scene's text system, or null while none is attached.</summary>
    public static TextSystem? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return Systems.TryGetValue(scene, out TextSystem? system) ? system : null;
    }

    /// <summary>The scene's text system; asking before one is attached is a mistake of the caller's.</summary>
    public static TextSystem For(Scene scene) =>
        Find(scene) ?? throw new InvalidOperationException("This scene has no text system: attach a font with TextSystem.Attach first.");
}
