using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.UI;

using static Tidefinder.Scenes.UiFactory;

namespace Tidefinder.Scenes;

/// <summary>
/// Builds the trophy room onto the menu: the button that opens it (with the new-skin badge), a dimming
/// cover, and the panel with its two tabs, the treasures grid, the detectors grid and the close button.
/// Positions are design units from an anchor, y up, on the 1080 × 1920 design view.
/// </summary>
/// <remarks>
/// Each grid holds one template cell built from a prefab; the room clones it once per treasure or skin
/// on its first opening, so every cell is wired by the prefab alone. The button and the room can be added
/// separately: the menu's buttons all go in before any cover, so an open panel draws over every button
/// and takes its presses.
/// </remarks>
internal sealed class TrophyRoomBuilder
{
    private const string TabSound = "tab_select";
    private const string TrophySound = "trophy_click";
    private const string TreasuresTitle = "Treasures";
    private const string DetectorsTitle = "Detectors";

    private const float PanelSlice = 88f;
    private const float PanelWidth = 1000f;

    // The panel runs from this far above the view's bottom to this far under the safe area's top.
    private const float PanelMargin = 60f;
    private const float GridTop = -190f;
    private const float LabelSize = 64f;
    private const float CoverAlpha = 0.45f;

    // The engine's scroll view runs sideways only, so the grids fit the panel whole, down to a 3:4 view:
    // 24 treasures in 4 columns of 6 rows, the six skins in 2 columns of 3.
    private const int TreasureColumns = 4;
    private const int TreasureRows = 6;

    private const int DetectorColumns = 2;
    private const int DetectorRows = 3;

    /// <summary>How many treasures the room's grid shows whole; the catalogue is held to it by the content tests.</summary>
    internal const int TreasureCapacity = TreasureColumns * TreasureRows;

    private static readonly Vector2 TreasureCell = new(200f, 205f);
    private static readonly Vector2 TreasureSpacing = new(20f, 6f);
    private static readonly Vector2 DetectorCell = new(440f, 430f);
    private static readonly Vector2 DetectorSpacing = new(20f, 20f);
    private static readonly Vector2 TabSize = new(380f, 130f);

    private readonly Scene scene;
    private readonly Treasures treasures;
    private readonly UiFactory ui;
    private readonly Skins skins;

    public TrophyRoomBuilder(UiFactory ui, Treasures treasures, Skins skins)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(treasures);
        ArgumentNullException.ThrowIfNull(skins);
        this.ui = ui;
        this.treasures = treasures;
        this.skins = skins;
        scene = ui.Scene;
    }

    /// <summary>The room over any catalogue and sounds, for scenes without the game's content.</summary>
    public TrophyRoomBuilder(Scene scene, Treasures treasures, Func<string, SoundEffect> sound, Func<string, Sprite> sprite, Skins skins, Color outline)
        : this(new UiFactory(scene, sprite, sound, outline), treasures, skins)
    {
    }

    /// <summary>The button and then the room, both at the end of <paramref name="menuRoot"/>'s children.</summary>
    public TrophyRoom Build(SceneObject menuRoot) => AddRoom(menuRoot, AddOpenButton(menuRoot));

    /// <summary>The trophy button at the menu's bottom right, with the badge that shows while a skin is new.</summary>
    public TintButton AddOpenButton(SceneObject menuRoot)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        TintButton open = ui.Button(menuRoot, "trophy", BottomRight, new Vector2(-150f, 150f), new Vector2(200f, 200f));
        Image badge = ui.Picture(open.SceneObject, "badge", TopRight, new Vector2(10f, 10f), TopRight, new Vector2(84f, 84f));
        badge.SceneObject.SetActive(false);
        NewSkinDisplay newSkins = open.SceneObject.AddComponent<NewSkinDisplay>();
        newSkins.Skins = skins;
        newSkins.NewBadge = badge.SceneObject;
        return open;
    }

    /// <summary>The cover and the panel, closed; <paramref name="openButton"/> opens it.</summary>
    public TrophyRoom AddRoom(SceneObject menuRoot, TintButton openButton)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        ArgumentNullException.ThrowIfNull(openButton);
        SceneObject cover = ui.FullScreen(menuRoot, "Trophy Cover");
        cover.AddComponent<Image>().Color = new Color(0f, 0f, 0f, CoverAlpha);
        cover.SetActive(false);

        // Held inactive while it is put together: the room wakes (and subscribes, and takes its open place)
        // only once every reference is set, and its first start closes it.
        RectTransform panelRect = scene.CreateObject("Trophy Room", menuRoot).AddComponent<RectTransform>();
        SceneObject panel = panelRect.SceneObject;
        panel.SetActive(false);
        panelRect.AnchorMin = Bottom;
        panelRect.AnchorMax = Top;
        panelRect.Pivot = Middle;
        panelRect.SizeDelta = new Vector2(PanelWidth, -2f * PanelMargin);
        panelRect.AnchoredPosition = Vector2.Zero;
        Image card = panel.AddComponent<Image>();
        card.Sprite = ui.Art("panel_trophy");
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(PanelSlice);

        TrophyDisplay room = panel.AddComponent<TrophyDisplay>();
        TabButton treasuresTab = Tab(panel, TreasuresTitle, new Vector2(-250f, -40f));
        TabButton detectorsTab = Tab(panel, DetectorsTitle, new Vector2(150f, -40f));
        treasuresTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Treasures));
        detectorsTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Detectors));
        TreasuresTrophyDisplay treasuresGrid = TreasuresGrid(panel);
        DetectorsTrophyDisplay detectorsGrid = DetectorsGrid(panel);

        TintButton close = ui.Button(panel, "close", TopRight, new Vector2(-75f, -75f), new Vector2(150f, 150f));
        close.OnClick.Add(room.Hide);
        close.SceneObject.SetActive(false);
        openButton.OnClick.Add(room.Show);

        room.Skins = skins;
        room.OpenButton = openButton.SceneObject;
        room.CloseButton = close.SceneObject;
        room.TreasuresTab = treasuresTab;
        room.DetectorsTab = detectorsTab;
        room.TreasuresDisplay = treasuresGrid;
        room.DetectorsDisplay = detectorsGrid;
        room.BlockingCover = cover;
        panel.SetActive(true);
        return new TrophyRoom(openButton, close, treasuresTab, detectorsTab, room, cover);
    }

    /// <summary>A tab: its resting art takes the press, the raised art over it shows while it is current, the title on top.</summary>
    private TabButton Tab(SceneObject panel, string title, Vector2 position)
    {
        Image off = ui.Picture(panel, "tab_off", Top, position, Top, TabSize);
        TabButton tab = off.SceneObject.AddComponent<TabButton>();
        Image on = ui.Picture(off.SceneObject, "tab_on", Middle, Vector2.Zero, Middle, TabSize);
        on.RaycastTarget = false;
        ui.TextLabel(off.SceneObject, "Title", Middle, new Vector2(0f, 4f), TabSize, LabelSize * 0.8f).Text = title;
        tab.ActiveContent = on.SceneObject;
        tab.SelectSound = ui.Sound(TabSound);
        return tab;
    }

    private TreasuresTrophyDisplay TreasuresGrid(SceneObject panel)
    {
        SceneObject grid = Grid(panel, "Treasures", TreasureCell, TreasureSpacing, TreasureColumns, TreasureRows);
        TreasuresTrophyDisplay display = grid.AddComponent<TreasuresTrophyDisplay>();
        display.Treasures = treasures;
        display.ClonableView = scene.Instantiate(new Prefab("Treasure Trophy", BuildTreasureCell), grid).GetComponent<TreasureTrophy>();
        return display;
    }

    private DetectorsTrophyDisplay DetectorsGrid(SceneObject panel)
    {
        SceneObject grid = Grid(panel, "Detectors", DetectorCell, DetectorSpacing, DetectorColumns, DetectorRows);
        DetectorsTrophyDisplay display = grid.AddComponent<DetectorsTrophyDisplay>();
        display.Skins = skins;
        display.ClonableTrophy = scene.Instantiate(new Prefab("Detector Trophy", BuildDetectorCell), grid).GetComponent<DetectorTrophy>();
        grid.SetActive(false);
        return display;
    }

    private SceneObject Grid(SceneObject panel, string name, Vector2 cell, Vector2 spacing, int columns, int rows)
    {
        var size = new Vector2((columns * cell.X) + ((columns - 1) * spacing.X), (rows * cell.Y) + ((rows - 1) * spacing.Y));
        SceneObject grid = ui.Rect(panel, name, Top, new Vector2(0f, GridTop), Top, size).SceneObject;
        GridLayoutGroup layout = grid.AddComponent<GridLayoutGroup>();
        layout.CellSize = cell;
        layout.Spacing = spacing;
        layout.ConstraintColumns = columns;
        return grid;
    }

    /// <summary>Icon above, count and name below; the icon takes its art's own size when a treasure is shown.</summary>
    private void BuildTreasureCell(SceneObject cell)
    {
        RectTransform rect = cell.AddComponent<RectTransform>();
        rect.SizeDelta = TreasureCell;
        TreasureTrophy trophy = cell.AddComponent<TreasureTrophy>();
        trophy.TreasureImage = ui.Rect(cell, "Icon", Top, new Vector2(0f, -80f), Middle, new Vector2(120f, 120f)).SceneObject.AddComponent<Image>();

        // The count sits over the icon's foot: the tallest icons reach it, and its outline keeps it readable there.
        trophy.QuantityLabel = ui.TextLabel(cell, "Quantity", Bottom, new Vector2(0f, 62f), new Vector2(TreasureCell.X, 44f), LabelSize * 0.6f);
        Label name = ui.TextLabel(cell, "Name", Bottom, new Vector2(0f, 22f), new Vector2(TreasureCell.X, 50f), LabelSize * 0.42f);
        name.WordWrap = true;
        trophy.NameLabel = name;
    }

    /// <summary>
    /// The skin's icon with the locked cover and the lock over it, the title and the requirement under it,
    /// the new marker at the corner and the selection frame over all. An invisible graphic over the whole
    /// cell takes the tap, so a press anywhere on it counts.
    /// </summary>
    private void BuildDetectorCell(SceneObject cell)
    {
        RectTransform rect = cell.AddComponent<RectTransform>();
        rect.SizeDelta = DetectorCell;
        cell.AddComponent<EmptyGraphic>();
        DetectorTrophy trophy = cell.AddComponent<DetectorTrophy>();
        trophy.Skins = skins;
        trophy.ClickSound = ui.Sound(TrophySound);
        trophy.DetectorIcon = ui.Rect(cell, "Icon", Top, new Vector2(0f, -150f), Middle, new Vector2(260f, 260f)).SceneObject.AddComponent<Image>();
        trophy.LockedCover = ui.Picture(cell, "locked_cover", Top, new Vector2(0f, -10f), Top, new Vector2(400f, 280f));
        trophy.LockIcon = ui.Picture(cell, "lock", Top, new Vector2(0f, -150f), Middle, new Vector2(110f, 130f));
        trophy.TitleLabel = ui.TextLabel(cell, "Title", Bottom, new Vector2(0f, 105f), new Vector2(DetectorCell.X, 70f), LabelSize * 0.75f);
        Label requirement = ui.TextLabel(cell, "Requirement", Bottom, new Vector2(0f, 38f), new Vector2(DetectorCell.X - 20f, 72f), LabelSize * 0.42f);
        requirement.WordWrap = true;
        trophy.RequirementLabel = requirement;
        trophy.NewBadge = ui.Picture(cell, "new_marker", TopRight, Vector2.Zero, TopRight, new Vector2(100f, 100f)).SceneObject;
        Image frame = ui.Picture(cell, "selection_frame", Middle, Vector2.Zero, Middle, DetectorCell);
        frame.RaycastTarget = false;
        trophy.SelectionView = frame.SceneObject;
    }

}
