namespace Tidefinder.Engine.UI;

public enum ImageType
{
    /// <summary>The picture stretched over the rectangle (or fitted inside it, keeping its aspect).</summary>
    Simple,

    /// <summary>Nine pieces: corners at their own size, edges and middle stretched between them.</summary>
    Sliced,

    /// <summary>Only the left <see cref="Image.FillAmount"/> of the picture, cut rather than squeezed.</summary>
    Filled,
}
