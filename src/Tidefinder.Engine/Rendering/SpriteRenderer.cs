using System.Numerics;

namespace Tidefinder.Engine.Rendering;

/// <summary>
/// Draws a <see cref="Rendering.Sprite"/> with its pivot on the object's origin. The item's matrix is the
/// object's world matrix with only the pivot shift in front, so whatever the hierarchy does (rotation,
/// a mirroring negative scale) reaches the backend untouched.
/// </summary>
public sealed class SpriteRenderer : Component, IRenderSource
{
    private Vector2? drawSize;

    /// <summary>Null draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint, alpha included.</summary>
    public Color Color { get; set; } = Color.White;

    public int SortOrder { get; set; }

    /// <summary>Mirrors the picture left to right about the pivot, leaving the transform alone.</summary>
    public bool FlipX { get; set; }

    /// <summary>Mirrors the picture top to bottom about the pivot, leaving the transform alone.</summary>
    public bool FlipY { get; set; }

    /// <summary>
    /// This renderer's own material, or null for the default one. Items refer to it rather than copy its
    /// values, so a value animated this frame is the value drawn.
    /// </summary>
    public Material? Material { get; set; }

    /// <summary>The quad's size in world units before the object's scale: the sprite's own unless <see cref="SetDrawSize"/> replaced it.</summary>
    public Vector2 Size => drawSize ?? Sprite?.Size ?? Vector2.Zero;

    /// <summary>The drawn quad's axis-aligned bounds in world units; an empty rectangle at the origin without a sprite.</summary>
    public Rect Bounds
    {
        get
        {
            Vector3 origin = Transform.Position;
            if (Sprite is null)
            {
                return new Rect(origin.X, origin.Y, 0f, 0f);
            }

            Matrix3x2 world = ItemMatrix();
            Vector2 half = Size * 0.5f;
            Vector2 a = Vector2.Transform(new Vector2(-half.X, -half.Y), world);
            Vector2 b = Vector2.Transform(new Vector2(half.X, -half.Y), world);
            Vector2 c = Vector2.Transform(new Vector2(half.X, half.Y), world);
            Vector2 d = Vector2.Transform(new Vector2(-half.X, half.Y), world);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>Draws the sprite at this size (world units, before the object's scale) instead of its own; the pivot keeps its fraction.</summary>
    public void SetDrawSize(Vector2 size)
    {
        if (!(size.X >= 0f && size.Y >= 0f && float.IsFinite(size.X) && float.IsFinite(size.Y)))
        {
            throw new ArgumentOutOfRangeException(nameof(size), size, "A draw size is finite and not negative.");
        }

        drawSize = size;
    }

    void IRenderSource.Render(RenderList list)
    {
        Sprite? sprite = Sprite;
        if (sprite is null)
        {
            return;
        }

        UvRect uv = UvRect.Full;
        if (FlipX)
        {
            uv = uv.FlipHorizontally();
        }

        if (FlipY)
        {
            uv = uv.FlipVertically();
        }

        list.Add(new RenderItem(ItemMatrix(), Size, Color, SortOrder, sprite)
        {
            Uv = uv,
            Material = Material,
        });
    }

    /// <summary>
    /// The quad is drawn about its centre, so it is shifted from the pivot to the centre in the sprite's
    /// own units first; a flip mirrors that shift too, so the picture turns about its pivot.
    /// </summary>
    private Matrix3x2 ItemMatrix()
    {
        Sprite? sprite = Sprite;
        if (sprite is null)
        {
            return Transform.WorldMatrix;
        }

        Vector2 size = Size;
        var shift = new Vector2((0.5f - sprite.Pivot.X) * size.X, (0.5f - sprite.Pivot.Y) * size.Y);
        if (FlipX)
        {
            shift.X = -shift.X;
        }

        if (FlipY)
        {
            shift.Y = -shift.Y;
        }

        return Matrix3x2.CreateTranslation(shift) * Transform.WorldMatrix;
    }
}
