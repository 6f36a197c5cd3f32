using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Scenes;

/// <summary>
/// The building blocks every screen is made of, in the game's one look: pictures from the interface art,
/// buttons that tint and click, and large bold labels with the ink outline, each placed as its element
/// of screens.json says.
/// </summary>
internal sealed class UiFactory
{
    public const string ClickSound = "button_click";

    public static readonly Vector2 Middle = new(0.5f, 0.5f);
    public static readonly Vector2 TopLeft = new(0f, 1f);

    private readonly Scene _scene;
    private readonly Func<string, Sprite> sprite;
    private readonly Func<string, SoundEffect> sound;
    private readonly float outlineWidth;

    /// <param name="sprite">Finds a picture by its name under the sprites folder.</param>
    /// <param name="sound">Finds a sound effect by its name.</param>
    /// <param name="outline">The ink the art is outlined in, which the labels share.</param>
    /// <param name="screens">Where every element goes.</param>
    public UiFactory(Scene scene, Func<string, Sprite> sprite, Func<string, SoundEffect> sound, Color outline, ScreenLayouts screens)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(screens);
        this._scene = scene;
        this.sprite = sprite;
        this.sound = sound;
        Outline = outline;
        Screens = screens;
        outlineWidth = screens["labels"].Element("text").Outline;
    }

    public Scene Scene => _scene;

    public Color Outline { get; }

    public ScreenLayouts Screens { get; }

    /// <summary>A picture of the interface art by its bare name.</summary>
    public Sprite Art(string art) => sprite(ScreensFile.SpriteFolder + art);

    public SoundEffect Sound(string name) => sound(name);

    public SceneObject Canvas(string name, int order, SceneObject? parent = null)
    {
        SceneObject root = _scene.CreateObject(name, parent);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = order;
        return root;
    }

    /// <summary>A button of its element's picture, which tints as it is pressed; it turns about its middle.</summary>
    public TintButton Button(SceneObject parent, ScreenElement element) => Button(parent, element, out _);

    /// <summary>A button, and the picture on its face for whoever changes what it shows.</summary>
    public TintButton Button(SceneObject parent, ScreenElement element, out Image face)
    {
        face = Picture(parent, element.Sprite, element.Anchor, element.At, Middle, element.Size);
        face.PreserveAspect = true;
        TintButton button = face.SceneObject.AddComponent<TintButton>();
        button.TintableGraphics.Add(face);
        button.ClickSound = sound(ClickSound);
        return button;
    }

    public Image Picture(SceneObject parent, ScreenElement element) => Picture(parent, element.Sprite, element, element.Size);

    /// <summary>A picture other than the element's own, or at a size worked out from the art.</summary>
    public Image Picture(SceneObject parent, string art, ScreenElement element, Vector2 size) =>
        Picture(parent, art, element.Anchor, element.At, element.Pivot, size);

    /// <summary>A stretched picture of the element's art whose border keeps its size however far it stretches.</summary>
    public Image Card(SceneObject parent, string name, ScreenElement element)
    {
        Image card = Rect(parent, name, element).SceneObject.AddComponent<Image>();
        card.Sprite = Art(element.Sprite);
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(element.Slice);
        return card;
    }

    public Label TextLabel(SceneObject parent, string name, ScreenElement element)
    {
        Label label = Rect(parent, name, element).SceneObject.AddComponent<Label>();
        label.FontSize = element.Font;
        label.Bold = true;
        label.Outline = new LabelOutline(outlineWidth, Outline);
        return label;
    }

    /// <summary>The component <paramref name="build"/> puts on a fresh object, built as a prefab so it can be cloned.</summary>
    /// <exception cref="InvalidOperationException">The prefab built no such component.</exception>
    public T Instantiate<T>(string name, Action<SceneObject> build, SceneObject parent)
        where T : Component =>
        _scene.Instantiate(new Prefab(name, build), parent).GetRequiredComponent<T>();

    /// <summary>A rectangle over the whole canvas, which is wider or taller than the design view in a window of another shape.</summary>
    public SceneObject FullScreen(SceneObject parent, string name)
    {
        RectTransform rect = Rect(parent, name, Middle, Vector2.Zero, Middle, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        return rect.SceneObject;
    }

    /// <summary>The whole canvas in the element's colour, as the dimming behind a panel.</summary>
    public SceneObject Shade(SceneObject parent, string name, ScreenElement element)
    {
        SceneObject shade = FullScreen(parent, name);
        shade.AddComponent<Image>().Color = element.Colour;
        return shade;
    }

    public RectTransform Rect(SceneObject parent, string name, ScreenElement element)
    {
        RectTransform rect = Rect(parent, name, element.Anchor, element.At, element.Pivot, element.Size);
        rect.AnchorMax = element.AnchorMax;
        return rect;
    }

    public RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        RectTransform rect = _scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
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
}
