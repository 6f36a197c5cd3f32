namespace Tidefinder.Desktop.Host;

/// <summary>A scissor rectangle in GL window coordinates: whole pixels, origin at the bottom-left corner.</summary>
internal readonly record struct ScissorBox(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
}
