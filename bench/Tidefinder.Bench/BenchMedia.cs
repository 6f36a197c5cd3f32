using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Bench;

/// <summary>
/// The content folder's art, sounds and a baked font, loaded once and shared by every scene a benchmark
/// builds, as the window's media outlive the scenes they fill.
/// </summary>
internal sealed class BenchMedia : IDisposable
{
    // Coarse art, as in the headless tests: sizes and outlines matter here, pixels do not.
    private const float CoarsePixelsPerUnit = 20f;

    private BenchMedia(string content, SpriteRegistry sprites, SoundLibrary sounds, FontBakeResult font, ILog log)
    {
        Content = content;
        Sprites = sprites;
        Sounds = sounds;
        Font = font;
        Log = log;
    }

    public string Content { get; }

    public SpriteRegistry Sprites { get; }

    public SoundLibrary Sounds { get; }

    public FontBakeResult Font { get; }

    public ILog Log { get; }

    /// <summary>The media at <paramref name="pixelsPerUnit"/>; coarse unless the pixels are drawn.</summary>
    public static BenchMedia Load(float pixelsPerUnit = CoarsePixelsPerUnit)
    {
        string content = ContentFolder.Find();
        var log = new ConsoleLog();
        SpriteRegistry sprites = SpriteRegistry.Load(Path.Combine(content, "sprites"), pixelsPerUnit);
        SoundLibrary sounds = SoundLibrary.LoadFolder(Path.Combine(content, "sounds"), log);
        FontBakeResult font = FontAtlasBaker.Bake(FontAtlasOptions.Default);
        return new BenchMedia(content, sprites, sounds, font, log);
    }

    public void Dispose() => Sprites.Dispose();

    private sealed class ConsoleLog : ILog
    {
        public void Write(LogLevel level, string message) => Console.Error.WriteLine(level + ": " + message);
    }
}
