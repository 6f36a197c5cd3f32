namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A picture the scene can draw, found by name. Its size is in world units; the pixels behind it
/// belong to the backend and are attached once the art is rasterised.
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, float width, float height)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Width in world units.</summary>
    public float Width { get; }

    /// <summary>Height in world units.</summary>
    public float Height { get; }

    public override string ToString() => Name;
}
