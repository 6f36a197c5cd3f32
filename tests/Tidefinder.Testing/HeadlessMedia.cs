using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Testing;

/// <summary>
/// A content folder's art, sounds and, when asked for, a baked font, loaded once and shared by every
/// headless game built over them, as the window's media outlive the scenes they fill.
/// </summary>
public class HeadlessMedia : IDisposable
{
    // Coarse art unless told: headless, only outlines and sizes matter.
    private const float CoarsePixelsPerUnit = 20f;

    /// <param name="log">Hears what the loaders could not use (a sound that would not synthesise, no font to bake).</param>
    /// <param name="bakeFont">Only a run that measures the labels' cost needs their glyphs.</param>
    /// <param name="pixelsPerUnit">The art's density; only a run whose pixels are drawn needs the window's.</param>
    public HeadlessMedia(string contentFolder, ILog log, bool bakeFont = false, float pixelsPerUnit = CoarsePixelsPerUnit)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentFolder);
        ArgumentNullException.ThrowIfNull(log);
        Content = contentFolder;
        Log = log;
        Sprites = SpriteRegistry.Load(Path.Combine(contentFolder, "sprites"), pixelsPerUnit);
        Sounds = SoundLibrary.LoadFolder(Path.Combine(contentFolder, "sounds"), log);
        if (bakeFont)
        {
            Font = FontAtlasBaker.Bake(FontAtlasOptions.Default);
            if (!Font.HasFont)
            {
                log.Write(LogLevel.Warning, "No font could be baked (" + Font.Message + "); labels are measured without glyphs.");
            }
        }
    }

    public string Content { get; }

    public string DataFolder => Path.Combine(Content, "data");

    public ILog Log { get; }

    public SpriteRegistry Sprites { get; }

    public SoundLibrary Sounds { get; }

    /// <summary>Null unless a font was asked for.</summary>
    public FontBakeResult? Font { get; }

    public void Dispose()
    {
        Sprites.Dispose();
        GC.SuppressFinalize(this);
    }
}
