using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Scenes;

/// <summary>
/// The building blocks every screen is made of, in the game's one look: pictures from the interface art,
/// buttons that tint and click, and large bold labels with the ink outline. Positions are canvas units
/// from an anchor, y up.
/// </summary>
internal sealed class UiFactory
{
    public const string UiFolder = "ui/";
    public const string ClickSound = "button_click";
    public const float OutlineWidth = 6f;

    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    private readonly Scene scene;
    private readonly Func<string, Sprite> sprite;
    private readonly Func<string, SoundEffect> sound;

    /// <param name="sprite">Finds a picture by its name under the sprites folder.</param>
    /// <param name="sound">Finds a sound effect by its name.</param>
    /// <param name="outline">The ink the art is outlined in, which the labels share.</param>
    public UiFactory(Scene scene, Func<string, Sprite> sprite, Func<string, SoundEffect> sound, Color outline)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(sound);
        this.scene = scene;
        this.sprite = sprite;
        this.sound = sound;
        Outline = outline;
    }

    public Scene Scene => scene;

    public Color Outline { get; }

    /// <summary>A picture of the interface art by its bare name.</summary>
    public Sprite Art(string art) => sprite(UiFolder + art);

    public SoundEffect Sound(string name) => sound(name);

    public SceneObject Canvas(string name, int order, SceneObject? parent = null)
    {
        SceneObject root = scene.CreateObject(name, parent);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = order;
        return root;
    }

    public TintButton Button(SceneObject parent, string art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image image = Picture(parent, art, anchor, position, Middle, size);
        image.PreserveAspect = true;
        TintButton button = image.SceneObject.AddComponent<TintButton>();
        button.TintableGraphics = [image];
        button.ClickSound = sound(ClickSound);
        return button;
    }

    /// <summary>A picture from the interface art; a zero height takes the art's own proportions at the given width.</summary>
    public Image Picture(SceneObject parent, string art, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        Sprite picture = Art(art);
        if (size.Y <= 0f)
        {
            size.Y = size.X * picture.Height / picture.Width;
        }

        Image image = Rect(parent, art, anchor, position, pivot, size).SceneObject.AddComponent<Image>();
        image.Sprite = picture;
        return image;
    }

    public Label TextLabel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Vector2? pivot = null)
    {
        Label label = Rect(parent, name, anchor, position, pivot ?? Middle, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Bold = true;
        label.Outline = new LabelOutline(OutlineWidth, Outline);
        return label;
    }

    /// <summary>A rectangle over the whole canvas, which is wider or taller than the design view in a window of another shape.</summary>
    public SceneObject FullScreen(SceneObject parent, string name)
    {
        RectTransform rect = Rect(parent, name, Middle, Vector2.Zero, Middle, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect.SceneObject;
    }

    public RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        RectTransform rect = scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
