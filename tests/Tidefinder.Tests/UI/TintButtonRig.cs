using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;
using Tidefinder.Engine.Input;
using Tidefinder.Engine.UI;
using Tidefinder.UI;

namespace Tidefinder.Tests.UI;

/// <summary>
/// A button on a canvas as a screen has it: a 200 × 100 image at (100, 100) from the top-left of a
/// 1080 × 1920 view, tinting itself and a label, with a click sound whose plays are counted. Each
/// pointer helper steps one frame, so it is routed against what the previous frame placed.
/// </summary>
internal sealed class TintButtonRig
{
    public const float Frame = 1f / 60f;

    public static readonly Vector2 OnButton = new(200f, 150f);
    public static readonly Vector2 OffButton = new(700f, 1200f);

    public TintButtonRig(bool growOnPress = false, bool withSound = true, bool active = true)
    {
        Harness.Scene.Screen.SetSize(1080, 1920);
        Canvas canvas = Harness.Scene.CreateObject("canvas").AddComponent<Canvas>();
        Root = Harness.Scene.CreateObject("button", canvas.SceneObject);
        Root.SetActive(active);
        RectTransform rect = Root.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(200f, 100f);
        rect.AnchoredPosition = new Vector2(100f, -100f);
        Image = Root.AddComponent<Image>();
        Label = Harness.Scene.CreateObject("caption", Root).AddComponent<Label>();

        Button = Root.AddComponent<TintButton>();
        Button.TintableGraphics.AddRange([Image, Label]);
        Button.GrowOnPress = growOnPress;
        if (withSound)
        {
            Sound = new SoundEffect("click", new AudioClip("click", new short[8], 8000));
            Sound.OnPlay += () => Trace.Add("sound");
            Button.ClickSound = Sound;
        }

        Button.OnClick.Add(() => Trace.Add("first"));
        Button.OnClick.Add(() => Trace.Add("second"));
        Harness.Step();
    }

    public SceneHarness Harness { get; } = new(Frame);

    public Scene Scene => Harness.Scene;

    public SceneObject Root { get; }

    public Image Image { get; }

    public Label Label { get; }

    public TintButton Button { get; }

    public SoundEffect? Sound { get; }

    /// <summary>Click sounds and listeners, in the order they ran.</summary>
    public List<string> Trace { get; } = [];

    public float Scale => Root.Transform.LocalScale.X;

    public void Press(Vector2 at)
    {
        Scene.Input.SetPointer(at, true);
        Harness.Step();
    }

    public void Release(Vector2 at)
    {
        Scene.Input.SetPointer(at, false);
        Harness.Step();
    }

    public void Escape()
    {
        Scene.Input.SetKey(Key.Escape, true);
        Harness.Step();
        Scene.Input.SetKey(Key.Escape, false);
    }
}
