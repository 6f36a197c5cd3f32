using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Scenes;

/// <summary>
/// One plain line at the top of the view: the game's state, lives, bag, battery seconds left and cash.
/// Each field is its own label fed numbers, so a frame that changes nothing formats nothing and a frame
/// that does makes no string.
/// </summary>
public sealed class DebugLine : Component
{
    /// <summary>Design width of the view the line is laid out for; it scales with the real width.</summary>
    public const float DesignWidth = 1080f;

    public const float DesignFontSize = 40f;

    public const float DesignTop = 18f;

    public const int SortOrder = 1000;

    private const int FieldCount = 5;
    private const string LivesFormat = "Lives {0}";
    private const string BagFormat = "Bag {0}";
    private const string BagLimitFormat = "/{0}";
    private const string BatteryFormat = "Battery {0}s";
    private const string CashFormat = "Cash {0:N0}";

    // The state has the first row to itself; the numbers share the second. Left edges are fractions
    // of the width, the bag limit hanging right after the bag count.
    private static readonly float[] FieldLeft = [0.03f, 0.03f, 0.22f, 0.47f, 0.72f];
    private static readonly int[] FieldRow = [0, 1, 1, 1, 1];
    private static readonly float BagLimitLeft = 0.36f;

    private readonly Label[] fields = new Label[FieldCount];
    private Label? bagLimit;
    private Game.State shownState = (Game.State)(-1);
    private int lastWidth = -1;

    public Game? Game { get; set; }

    public Lives? Lives { get; set; }

    public Collection? Collection { get; set; }

    public BagSize? BagSize { get; set; }

    public Battery? Battery { get; set; }

    public Position? Position { get; set; }

    public Wallet? Wallet { get; set; }

    /// <summary>The state, lives, bag, battery and cash labels, in that order; made when the line wakes.</summary>
    public IReadOnlyList<Label> Fields => fields;

    /// <summary>Seconds of battery the run has left, rounded up; the whole battery while no run goes.</summary>
    public int BatterySecondsLeft()
    {
        float total = Battery?.CurrentValue ?? 0f;
        float used = Position is { MoveSpeed: > 0f } p && Game is { CurrentState: not Game.State.None } ? p.Value / p.MoveSpeed : 0f;
        return Math.Max((int)MathF.Ceiling(total - used - 1e-4f), 0);
    }

    protected override void Awake()
    {
        for (int i = 0; i < FieldCount; i++)
        {
            fields[i] = AddField("Field " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        bagLimit = AddField("Bag limit");
    }

    protected override void Update()
    {
        if (Game is { } game && game.CurrentState != shownState)
        {
            shownState = game.CurrentState;
            fields[0].Text = StateText(shownState);
        }

        fields[1].SetNumber(Lives?.Amount ?? 0, LivesFormat);
        fields[2].SetNumber(Collection?.Items.Count ?? 0, BagFormat);
        bagLimit!.SetNumber((int)(BagSize?.CurrentValue ?? 0f), BagLimitFormat);
        fields[3].SetNumber(BatterySecondsLeft(), BatteryFormat);
        fields[4].SetNumber(Wallet?.Balance ?? 0, CashFormat);

        int width = Scene.Screen.Width;
        if (width != lastWidth)
        {
            lastWidth = width;
            Place(width);
        }
    }

    private static string StateText(Game.State state) => state switch
    {
        Game.State.None => "Menu: click to play",
        Game.State.Playing => "Playing",
        Game.State.Paused => "Paused",
        Game.State.GameOver => "Game over: click",
        _ => string.Empty,
    };

    private Label AddField(string name)
    {
        Label label = Scene.CreateObject(name, SceneObject).AddComponent<Label>();
        label.Space = RenderSpace.Screen;
        label.SortOrder = SortOrder;
        label.Align = TextAlign.Left;
        label.VerticalAlign = TextVerticalAlign.Top;
        return label;
    }

    private void Place(int width)
    {
        float scale = width / DesignWidth;
        float size = DesignFontSize * scale;
        for (int i = 0; i < FieldCount; i++)
        {
            PlaceAt(fields[i], FieldLeft[i] * width, FieldRow[i]);
        }

        PlaceAt(bagLimit!, BagLimitLeft * width, 1);

        void PlaceAt(Label label, float left, int row)
        {
            // Boxes are centred on their objects; text hangs from the box's top-left.
            float boxWidth = width * 0.6f;
            float rowHeight = size * 1.2f;
            label.FontSize = size;
            label.Size = new Vector2(boxWidth, rowHeight);
            label.Transform.LocalPosition = new Vector3(left + (boxWidth / 2f), (DesignTop * scale) + (row * rowHeight) + (rowHeight / 2f), 0f);
        }
    }
}
