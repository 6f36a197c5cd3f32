using System.Numerics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.Tests.Text;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;

namespace Tidefinder.Engine.Tests.UI;

/// <summary>
/// A headless scene whose text system uses <see cref="TestFaces"/> (base size 10, a distance range of
/// 16 unless told), so label tests can work their numbers out by hand; "coin" 0 is a square sprite, "coin" 1 one
/// twice as wide as tall. Labels here are laid out at font size 10 unless a test says otherwise.
/// </summary>
internal sealed class LabelScene
{
    public const float Range = 16f;
    public const float FontSize = 10f;

    public LabelScene(float range = Range)
    {
        Sprites.Add("coin", [Coin, WideCoin]);
        System = TextSystem.Attach(Scene, TestFaces.Regular, TestFaces.Bold, Glyphs, range, Sprites, Log);
    }

    public SceneHarness Harness { get; } = new();

    public Scene Scene => Harness.Scene;

    public Sprite Glyphs { get; } = new("glyphs", 10f, 10f);

    public Sprite Coin { get; } = new("coin", 0.4f, 0.4f);

    public Sprite WideCoin { get; } = new("wide coin", 0.8f, 0.4f);

    public InlineSpriteSets Sprites { get; } = new();

    public TextSystem System { get; }

    public LineLog Log { get; } = new();

    public ReadOnlySpan<RenderItem> Items => Scene.RenderList.Items;

    public Label Add(string text, SceneObject? parent = null, Vector3 position = default)
    {
        SceneObject obj = Scene.CreateObject("label", parent);
        obj.Transform.LocalPosition = position;
        Label label = obj.AddComponent<Label>();
        label.FontSize = FontSize;
        label.Text = text;
        return label;
    }

    /// <summary>The centres of the drawn items, in drawing order.</summary>
    public Vector2[] Centres()
    {
        ReadOnlySpan<RenderItem> items = Items;
        var centres = new Vector2[items.Length];
        for (int i = 0; i < items.Length; i++)
        {
            centres[i] = items[i].World.Translation;
        }

        return centres;
    }

    internal sealed class LineLog : ILog
    {
        public List<string> Lines { get; } = [];

        public void Write(LogLevel level, string message) => Lines.Add($"{level}: {message}");
    }
}
