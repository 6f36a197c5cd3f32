using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Audio;
using Tidefinder.Tests.Content;

namespace Tidefinder.Tests.Scenes;

/// <summary>The real art (rasterised coarsely: only outlines and sizes matter headless) and the real sounds, made once per test class.</summary>
public sealed class SceneMedia : IDisposable
{
    private const float PixelsPerUnit = 20f;

    public SceneMedia()
    {
        Sprites = SpriteRegistry.Load(ContentFolders.Sprites, PixelsPerUnit);
        Sounds = SoundLibrary.LoadFolder(ContentFolders.Sounds, new ThrowingLog());
    }

    public SpriteRegistry Sprites { get; }

    public SoundLibrary Sounds { get; }

    public void Dispose() => Sprites.Dispose();

    /// <summary>The project's own sounds must all synthesise; a complaint is a fault of the content.</summary>
    private sealed class ThrowingLog : ILog
    {
        public void Write(LogLevel level, string message) => throw new InvalidOperationException(message);
    }
}
