using System.Collections.ObjectModel;
using System.Numerics;
using Tidefinder.Engine.Assets;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// A picture the scene can draw, found by name. Its size is in world units and does not depend on the
/// screen; the pixels behind it are rasterised for the screen's density and may be replaced when that
/// changes, so a backend compares <see cref="ImageVersion"/> with the version it uploaded.
/// The pivot is the sprite's own origin, as fractions of its size from the bottom-left corner (y up);
/// physics shapes are outlines in world units about that pivot.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    private readonly Vector2[][] physicsShapes;
    private readonly ReadOnlyCollection<Vector2>[] shapeViews;

    public Sprite(string name, float width, float height)
        : this(name, width, height, Centre, DefaultPixelsPerUnit, [])
    {
    }

    /// <summary>The physics shapes are closed counter-clockwise outlines; the sprite keeps its own copies.</summary>
    public Sprite(string name, float width, float height, Vector2 pivot, float pixelsPerUnit, IReadOnlyList<IReadOnlyList<Vector2>> physicsShapes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(pixelsPerUnit);
        ArgumentNullException.ThrowIfNull(physicsShapes);
        Name = name;
        Width = width;
        Height = height;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        this.physicsShapes = new Vector2[physicsShapes.Count][];
        shapeViews = new ReadOnlyCollection<Vector2>[physicsShapes.Count];
        for (int i = 0; i < physicsShapes.Count; i++)
        {
            this.physicsShapes[i] = [.. physicsShapes[i]];
            shapeViews[i] = new ReadOnlyCollection<Vector2>(this.physicsShapes[i]);
        }
    }

    public string Name { get; }

    /// <summary>Width in world units.</summary>
    public float Width { get; }

    /// <summary>Height in world units.</summary>
    public float Height { get; }

    public Vector2 Size => new(Width, Height);

    /// <summary>The origin as fractions of the size: (0, 0) bottom-left, (0.5, 0.5) the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>How many of the art's own pixels make one world unit (the art's authoring density).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>
    /// The current raster, or null before the art is rasterised (headless runs may never do it) and once
    /// the backend has its own copy and let this one go (<see cref="ReleaseImage"/>).
    /// </summary>
    public PixelBuffer? Image { get; private set; }

    /// <summary>Goes up by one each time <see cref="Image"/> is replaced.</summary>
    public int ImageVersion { get; private set; }

    /// <summary>The current raster's width, kept when its pixels are released.</summary>
    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    /// <summary>The backend's texture for <see cref="Image"/>; only the backend reads or sets it.</summary>
    public object? BackendTexture { get; set; }

    public int PhysicsShapeCount => physicsShapes.Length;

    public void SetImage(PixelBuffer image)
    {
        ArgumentNullException.ThrowIfNull(image);
        Image = image;
        PixelWidth = image.Width;
        PixelHeight = image.Height;
        ImageVersion++;
    }

    /// <summary>
    /// Lets go of the pixels of the current raster, which the backend has copied to the GPU; the size and
    /// version stay, so nothing about the sprite looks different, and a new raster brings pixels again.
    /// </summary>
    public void ReleaseImage() => Image = null;

    public IReadOnlyList<Vector2> GetPhysicsShape(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, physicsShapes.Length);
        return shapeViews[index];
    }

    public override string ToString() => Name;
}
