using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.UI;

/// <summary>
/// Rich text on screen, drawn from the scene's <see cref="TextSystem"/>. The label lays its text out in
/// a box of <see cref="Size"/> whose centre sits on the object's origin (as a centred sprite's pivot
/// does), so moving, turning or scaling the object or any parent carries the whole block with it.
/// </summary>
/// <remarks>
/// Label units are world units in <see cref="RenderSpace.World"/> (y up, seen through the camera) and
/// game-view pixels in <see cref="RenderSpace.Screen"/> (y down from the view's top-left corner); the
/// object's transform is read in the same units (so on screen, where y runs down, a positive rotation
/// turns clockwise). Layout is cached: it runs again only after the text, the style (size, bold,
/// alignment, wrapping) or the box changed, or after the scene's text system or its sprite sets did,
/// and then at most once per frame, when the label draws. Drawing replays the cached quads through the
/// transform: one item per glyph, cut from the glyph picture with the label's own "text" material, and
/// one per inline sprite, in its own picture with the default material, faded with the label.
/// <see cref="SetNumber"/> formats into a buffer the label keeps, so a counter that changes every frame
/// allocates nothing once warm.
///
/// On a canvas (the object has a <see cref="RectTransform"/>) the canvas takes over: the box is the
/// rectangle, centred on it; units are canvas units; the space, order and clip are the canvas'; the
/// canvas groups' alpha and the cross-fade tint fade it; it draws only once a UI pass has placed it.
/// </remarks>
public sealed class Label : Component, IRenderSource, ITintable
{
    /// <summary>World units: about a sixteenth of the view's width, the game's large, friendly size.</summary>
    public const float DefaultFontSize = 0.6f;

    public const float DefaultOutlineWidth = 3.5f;
    public const float DefaultShadowOffset = 2f;
    public const float DefaultShadowAlpha = 0.35f;

    /// <summary>How far inside the atlas padding, in base pixels, a rim or shadow must end.</summary>
    public const float RimMargin = 2f;

    private const string RangeName = "_Range";
    private const string OutlineName = "_Outline";
    private const string OutlineRedName = "_OutlineR";
    private const string OutlineGreenName = "_OutlineG";
    private const string OutlineBlueName = "_OutlineB";
    private const string ShadowName = "_Shadow";
    private const string ShadowAlphaName = "_ShadowAlpha";

    /// <summary>Black, dark enough under any text; a game outlines in its own art's ink instead.</summary>
    public static readonly Color DefaultOutlineColor = Color.Black;

    private readonly LabelText content = new();
    private readonly GlyphRunBuffer laidOut = new();
    private TextSystem? laidOutWith;
    private int laidOutSpritesVersion;
    private bool layoutDirty = true;
    private bool materialDirty = true;
    private bool reportedMissingSprites;

    private float _fontSize = DefaultFontSize;
    private bool _bold;
    private TextAlign _align = TextAlign.Center;
    private TextVerticalAlign _verticalAlign = TextVerticalAlign.Middle;
    private Vector2 _size = new(float.PositiveInfinity, float.PositiveInfinity);
    private bool _wordWrap = true;
    private LabelOutline _outline = new(DefaultOutlineWidth, DefaultOutlineColor);
    private LabelShadow _shadow = new(DefaultShadowOffset, DefaultShadowAlpha);
    private TintFade _tint = new();

    /// <summary>The label's own, so one label's outline never changes another's; items refer to it.</summary>
    public Material Material { get; } = new(TextSystem.ShaderName);

    /// <summary>
    /// The rich text shown; null reads as empty. After <see cref="SetNumber"/> this is the formatted
    /// number, made into a string only when read.
    /// </summary>
    public string Text
    {
        get => content.ToString();
        set => MarkLayoutIf(content.SetString(value ?? string.Empty));
    }

    /// <summary>The em size, in label units; 0 shows nothing.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value >= 0f && float.IsFinite(value)))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A font size is finite and not negative.");
            }

            MarkLayoutIf(Change(ref _fontSize, value));
        }
    }

    /// <summary>The whole text in the bold face.</summary>
    public bool Bold
    {
        get => _bold;
        set => MarkLayoutIf(Change(ref _bold, value));
    }

    public TextAlign Align
    {
        get => _align;
        set => MarkLayoutIf(Change(ref _align, value));
    }

    public TextVerticalAlign VerticalAlign
    {
        get => _verticalAlign;
        set => MarkLayoutIf(Change(ref _verticalAlign, value));
    }

    /// <summary>
    /// The layout box in label units, centred on the object's origin. An infinite side takes the text's
    /// own extent (the default: the box hugs the text, which is then centred on the origin).
    /// </summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X >= 0f && value.Y >= 0f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box size is not negative (infinity fits the text).");
            }

            MarkLayoutIf(Change(ref _size, value));
        }
    }

    /// <summary>Breaks lines at spaces to keep inside a finite box width.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => MarkLayoutIf(Change(ref _wordWrap, value));
    }

    /// <summary>The glyphs' fill, alpha included; inline sprites keep their own colours and take only the alpha.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Fades the whole label, glyphs, rim, shadow and sprites, on top of the colour's own alpha.</summary>
    public float Alpha { get; set; } = 1f;

    public LabelOutline Outline
    {
        get => _outline;
        set => materialDirty |= Change(ref _outline, value);
    }

    public LabelShadow Shadow
    {
        get => _shadow;
        set => materialDirty |= Change(ref _shadow, value);
    }

    /// <summary>The cross-fade tint now, multiplied onto <see cref="Color"/> when drawn.</summary>
    public Color Tint => _tint.At(Time.PreciseTimeSinceStart);

    public int SortOrder { get; set; }

    public RenderSpace Space { get; set; } = RenderSpace.World;

    /// <summary>
    /// The laid-out text's size in label units: the widest line by the lines' height, wrapped to the
    /// box when word wrap is on. Zero while the scene has no text system.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            TextSystem? system = TextSystem.Find(Scene);
            if (system is null)
            {
                return Vector2.Zero;
            }

            EnsureLayout(system);
            return laidOut.Size;
        }
    }

    /// <summary>How many times this label has been laid out; what tests watch to see layout skipped.</summary>
    internal int LayoutCount { get; private set; }

    /// <summary>
    /// Shows <paramref name="value"/> in the current culture, without making a string: "N0" (thousands
    /// separators) when <paramref name="format"/> is null; a composite format with {0} when it holds a
    /// brace ("&lt;sprite=\"coin\" index=0&gt;{0:n0}"); otherwise a plain number format ("N0", "0.0").
    /// The same characters as before cost nothing.
    /// </summary>
    /// <exception cref="FormatException">The format cannot write a number.</exception>
    public void SetNumber(int value, string? format = null) => MarkLayoutIf(content.SetNumber(value, format));

    public void CrossFadeColor(Color target, float duration, bool useAlpha = true) =>
        _tint.Begin(target, duration, useAlpha, Time.PreciseTimeSinceStart);

    void IRenderSource.Render(RenderList list)
    {
        TextSystem? system = TextSystem.Find(Scene);
        if (system is null)
        {
            return;
        }

        RectTransform? placed = GetComponent<RectTransform>();
        Canvas? canvas = placed?.Canvas;
        if (placed is not null && (canvas is null || placed.PlacedFrame != Time.FrameCount))
        {
            return;
        }

        if (placed is not null)
        {
            Size = placed.PlacedRect.Size;
        }

        EnsureLayout(system);
        if (materialDirty)
        {
            WriteMaterial(system);
        }

        Color tinted = Color * Tint;
        float alpha = tinted.A * Alpha * (placed?.GroupAlpha ?? 1f);
        ReadOnlySpan<TextQuad> quads = laidOut.Quads;
        if (!(alpha > 0f) || quads.IsEmpty)
        {
            return;
        }

        Vector2 box = BoxSize();
        Matrix3x2 world = Transform.WorldMatrix;
        RenderSpace space = Space;
        int sortOrder = SortOrder;
        int clip = -1;
        if (placed is not null && canvas is not null)
        {
            // The box sits on the rectangle's centre, which is the pivot only for a centred pivot.
            world = Matrix3x2.CreateTranslation(placed.LocalRect(box).Center) * world;
            space = canvas.Space;
            sortOrder = canvas.ItemSortOrder;
            clip = placed.Clip?.IndexFor(Time.FrameCount) ?? -1;
        }

        float down = space == RenderSpace.Screen ? 1f : -1f;
        Color fill = tinted.WithAlpha(alpha);
        var fade = new Color(1f, 1f, 1f, alpha);
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly TextQuad quad = ref quads[i];

            // Layout measures y down from the box's top-left; items are centred on their own origin,
            // placed from the box's centre, with y flipped for the world's y up.
            var centre = new Vector2(
                quad.X + (quad.Width * 0.5f) - (box.X * 0.5f),
                down * (quad.Y + (quad.Height * 0.5f) - (box.Y * 0.5f)));
            Matrix3x2 matrix = world;
            matrix.Translation = Vector2.Transform(centre, world);
            var size = new Vector2(quad.Width, quad.Height);
            if (quad.Kind == TextQuadKind.Glyph)
            {
                list.Add(new RenderItem(matrix, size, fill, sortOrder, system.Glyphs)
                {
                    Uv = new UvRect(quad.U0, quad.V0, quad.U1, quad.V1),
                    Material = Material,
                    Space = space,
                    ClipIndex = clip,
                });
            }
            else if (system.Sprites.GetSprite(quad.SpriteHandle) is { } sprite)
            {
                list.Add(new RenderItem(matrix, size, fade, sortOrder, sprite) { Space = space, ClipIndex = clip });
            }
        }
    }

    private static bool Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return false;
        }

        field = value;
        return true;
    }

    private void MarkLayoutIf(bool changed) => layoutDirty |= changed;

    private Vector2 BoxSize() => new(
        float.IsFinite(_size.X) ? _size.X : laidOut.Size.X,
        float.IsFinite(_size.Y) ? _size.Y : laidOut.Size.Y);

    private void EnsureLayout(TextSystem system)
    {
        if (!ReferenceEquals(system, laidOutWith))
        {
            layoutDirty = true;
            materialDirty = true;
        }
        else if (system.Sprites.Version != laidOutSpritesVersion)
        {
            layoutDirty = true;
        }

        if (!layoutDirty)
        {
            return;
        }

        var style = new TextStyle(_fontSize)
        {
            Align = _align,
            VerticalAlign = _verticalAlign,
            WordWrap = _wordWrap,
            Bold = _bold,
        };
        system.Layout.Layout(content.Span, style, _size, laidOut);
        laidOutWith = system;
        laidOutSpritesVersion = system.Sprites.Version;
        layoutDirty = false;
        LayoutCount++;
        if (laidOut.MissingSprites > 0 && !reportedMissingSprites)
        {
            // Once per label: a counter with a broken tag would otherwise fill the log every frame.
            reportedMissingSprites = true;
            system.Log.Write(
                LogLevel.Warning,
                $"Label '{SceneObject.Name}' has {laidOut.MissingSprites} sprite tag(s) no sprite set answers; they are left out of \"{content}\".");
        }
    }

    private void WriteMaterial(TextSystem system)
    {
        // A distance field reaches half its range beyond the edge: the atlas padding. A rim or shadow
        // asked to go further would be cut square at the quad's edge, so both are held inside it, with a
        // margin: a rim that ends right at the padding's edge meets the quad's empty border in its smoothing
        // and washes the whole quad in a half-dark box.
        float reach = system.DistanceRange > 0f ? system.DistanceRange * 0.5f : float.PositiveInfinity;
        float outline = this._outline.Color.A > 0f ? Math.Clamp(this._outline.Width, 0f, Math.Max(0f, reach - RimMargin)) : 0f;
        float shadow = this._shadow.Alpha > 0f ? Math.Clamp(this._shadow.Offset, 0f, Math.Max(0f, reach - outline)) : 0f;
        Material.SetFloat(RangeName, system.DistanceRange);
        Material.SetFloat(OutlineName, outline);
        Material.SetFloat(OutlineRedName, this._outline.Color.R);
        Material.SetFloat(OutlineGreenName, this._outline.Color.G);
        Material.SetFloat(OutlineBlueName, this._outline.Color.B);
        Material.SetFloat(ShadowName, shadow);
        Material.SetFloat(ShadowAlphaName, Math.Clamp(this._shadow.Alpha, 0f, 1f));
        materialDirty = false;
    }
}
