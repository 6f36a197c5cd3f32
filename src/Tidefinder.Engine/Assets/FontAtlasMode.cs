namespace Tidefinder.Engine.Assets;

/// <summary>What the atlas texels hold.</summary>
public enum FontAtlasMode
{
    /// <summary>
    /// Signed distance to the glyph's edge: 0.5 on the edge, rising inside. One bake stays sharp at any
    /// label size, and an outline is a second threshold in the shader rather than more texture.
    /// </summary>
    SignedDistance,

    /// <summary>Plain antialiased coverage at the base size, for a backend without a distance shader.</summary>
    Coverage,
}
