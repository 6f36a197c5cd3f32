using System.Numerics;
using Tidefinder.Engine.Rendering;

namespace Tidefinder.Engine.UI;

/// <summary>
/// A sprite (or, without one, a solid block of its colour) filling its rectangle. A sprite's native
/// size is its art's own pixels, one canvas unit each, so art drawn for the reference resolution
/// lands at its designed size.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private SliceBorder _border;

    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>Fits the picture inside the rectangle at its own aspect, centred, instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of a <see cref="ImageType.Filled"/> image shown from the left, in [0, 1]; NaN counts as 0.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = value > 0f ? MathF.Min(value, 1f) : 0f;
    }

    /// <summary>The corners a <see cref="ImageType.Sliced"/> image keeps unstretched, in art pixels.</summary>
    public SliceBorder Border
    {
        get => _border;
        set
        {
            if (!(value.Left >= 0f && value.Top >= 0f && value.Right >= 0f && value.Bottom >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Slice borders are not negative.");
            }

            _border = value;
        }
    }

    /// <summary>The sprite's art size in pixels, which is its size in canvas units; zero without a sprite.</summary>
    public Vector2 NativeSize => Sprite is { } sprite ? sprite.Size * sprite.PixelsPerUnit : Vector2.Zero;

    /// <summary>Sizes the rectangle to the sprite's art: the anchors meet, so the size no longer follows the parent.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        RectTransform.SetFixedSize(NativeSize);
    }

    private protected override void Draw(RenderList list, in GraphicFrame frame)
    {
        Sprite? sprite = Sprite;
        Rect area = frame.Local;
        if (PreserveAspect && sprite is not null)
        {
            area = FitAspect(area, NativeSize);
        }

        switch (Type)
        {
            case ImageType.Sliced when sprite is not null:
                DrawSliced(list, frame, area, sprite);
                break;
            case ImageType.Filled:
                if (_fillAmount > 0f)
                {
                    var part = new Rect(area.X, area.Y, area.Width * _fillAmount, area.Height);
                    list.Add(frame.Item(part, sprite, new UvRect(0f, 0f, _fillAmount, 1f)));
                }

                break;
            default:
                list.Add(frame.Item(area, sprite, UvRect.Full));
                break;
        }
    }

    private static Rect FitAspect(Rect area, Vector2 native)
    {
        if (!(native.X > 0f && native.Y > 0f && area.Width > 0f && area.Height > 0f))
        {
            return area;
        }

        float scale = MathF.Min(area.Width / native.X, area.Height / native.Y);
        Vector2 size = native * scale;
        Vector2 centre = area.Center;
        return new Rect(centre.X - (size.X * 0.5f), centre.Y - (size.Y * 0.5f), size.X, size.Y);
    }

    /// <summary>
    /// Nine quads: a row of three per band, top band first (local y runs down, as texture v does).
    /// Corners that would overlap in a rectangle smaller than the borders shrink together, keeping their ratio.
    /// </summary>
    private void DrawSliced(RenderList list, in GraphicFrame frame, Rect area, Sprite sprite)
    {
        Vector2 art = NativeSize;
        if (!(art.X > 0f && art.Y > 0f))
        {
            list.Add(frame.Item(area, sprite, UvRect.Full));
            return;
        }

        SliceBorder b = _border;
        float across = b.Left + b.Right;
        float down = b.Top + b.Bottom;
        float shrinkX = across > area.Width && across > 0f ? area.Width / across : 1f;
        float shrinkY = down > area.Height && down > 0f ? area.Height / down : 1f;

        Span<float> xs = [area.X, area.X + (b.Left * shrinkX), area.XMax - (b.Right * shrinkX), area.XMax];
        Span<float> ys = [area.Y, area.Y + (b.Top * shrinkY), area.YMax - (b.Bottom * shrinkY), area.YMax];
        Span<float> us = [0f, b.Left / art.X, 1f - (b.Right / art.X), 1f];
        Span<float> vs = [0f, b.Top / art.Y, 1f - (b.Bottom / art.Y), 1f];
        for (int row = 0; row < 3; row++)
        {
            for (int column = 0; column < 3; column++)
            {
                var part = new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                if (part.Width > 0f && part.Height > 0f)
                {
                    list.Add(frame.Item(part, sprite, new UvRect(us[column], vs[row], us[column + 1], vs[row + 1])));
                }
            }
        }
    }
}
