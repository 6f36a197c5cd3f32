namespace Tidefinder.Desktop.Host;

/// <summary>Where a picture goes: the page, and its top-left texel there; page −1 when it is too large for any page.</summary>
internal readonly record struct AtlasPlacement(int Page, int X, int Y)
{
    public static AtlasPlacement OwnTexture => new(-1, 0, 0);

    public bool IsOnPage => Page >= 0;
}
