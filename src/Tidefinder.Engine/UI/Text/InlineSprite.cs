namespace Tidefinder.Engine.UI.Text;

/// <summary>
/// An inline picture as layout needs it: its native size, for the aspect ratio (layout scales it to the
/// font size), and a handle the sprite source understands, for drawing it later.
/// </summary>
public readonly record struct InlineSprite(int Handle, float Width, float Height);
