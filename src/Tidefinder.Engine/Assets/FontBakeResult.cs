namespace Tidefinder.Engine.Assets;

/// <summary>
/// What baking the atlas came to. Without a usable system font there is no atlas, and
/// <see cref="Message"/> says why in words fit for the log; the host then draws with its own built-in font.
/// </summary>
public sealed class FontBakeResult
{
    private FontBakeResult(FontAtlas? atlas, string message, TimeSpan elapsed)
    {
        Atlas = atlas;
        Message = message;
        Elapsed = elapsed;
    }

    public FontAtlas? Atlas { get; }

    public bool HasFont => Atlas is not null;

    public string Message { get; }

    /// <summary>Wall time the bake took, typeface lookup included; for the start-up log line.</summary>
    public TimeSpan Elapsed { get; }

    internal static FontBakeResult Baked(FontAtlas atlas, string message, TimeSpan elapsed) => new(atlas, message, elapsed);

    internal static FontBakeResult NoFont(string message, TimeSpan elapsed) => new(null, message, elapsed);
}
