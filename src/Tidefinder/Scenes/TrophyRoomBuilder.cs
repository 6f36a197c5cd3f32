using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.UI;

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
    private const string UiFolder = "ui/";
    private const string ClickSound = "button_click";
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
    private const float OutlineWidth = 6f;
    private const float CoverAlpha = 0.45f;

    // The engine's scroll view runs sideways only, so the grids fit the panel whole, down to a 3:4 view:
    // 24 treasures in 4 columns of 6 rows, the six skins in 2 columns of 3.
    private const int TreasureColumns = 4;
    private const int TreasureRows = 6;

    /// <summary>How many treasures the room's grid shows whole; the catalogue is held to it by the content tests.</summary>
    internal const int TreasureCapacity = TreasureColumns * TreasureRows;
    private const int DetectorColumns = 2;
    private const int DetectorRows = 3;

    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomRight = new(1f, 0f);
    private static readonly Vector2 TreasureCell = new(200f, 215f);
    private static readonly Vector2 TreasureSpacing = new(20f, 10f);
    private static readonly Vector2 DetectorCell = new(440f, 430f);
    private static readonly Vector2 DetectorSpacing = new(20f, 20f);
    private static readonly Vector2 TabSize = new(380f, 130f);
    private static readonly Color Outline = Color.FromBytes(0x2B, 0x24, 0x38);

    private readonly Scene scene;
    private readonly Treasures treasures;
    private readonly Func<string, SoundEffect> sound;
    private readonly Func<string, Sprite> sprite;
    private readonly Skins skins;

    public TrophyRoomBuilder(MainScene built, Func<string, Sprite> sprite, Skins skins)
        : this(built.Scene, built.Content.Treasures, built.Content.Sound, sprite, skins)
    {
    }

    /// <summary>The room over any catalogue and sounds, for scenes without the game's content.</summary>
    public TrophyRoomBuilder(Scene scene, Treasures treasures, Func<string, SoundEffect> sound, Func<string, Sprite> sprite, Skins skins)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(treasures);
        ArgumentNullException.ThrowIfNull(sound);
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(skins);
        this.scene = scene;
        this.treasures = treasures;
        this.sound = sound;
        this.sprite = sprite;
        this.skins = skins;
    }

    /// <summary>The button and then the room, both at the end of <paramref name="menuRoot"/>'s children.</summary>
    public TrophyRoom Build(SceneObject menuRoot) => AddRoom(menuRoot, AddOpenButton(menuRoot));

    /// <summary>The trophy button at the menu's bottom right, with the badge that shows while a skin is new.</summary>
    public TintButton AddOpenButton(SceneObject menuRoot)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        TintButton open = Button(menuRoot, "trophy", BottomRight, new Vector2(-150f, 150f), new Vector2(200f, 200f));
        Image badge = Picture(open.SceneObject, "badge", TopRight, new Vector2(10f, 10f), TopRight, new Vector2(84f, 84f));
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
        RectTransform coverRect = scene.CreateObject("Trophy Cover", menuRoot).AddComponent<RectTransform>();
        coverRect.Stretch();
        coverRect.SceneObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, CoverAlpha);
        SceneObject cover = coverRect.SceneObject;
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
        card.Sprite = sprite(UiFolder + "panel_trophy");
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(PanelSlice);

        TrophyDisplay room = panel.AddComponent<TrophyDisplay>();
        TabButton treasuresTab = Tab(panel, TreasuresTitle, new Vector2(-250f, -40f));
        TabButton detectorsTab = Tab(panel, DetectorsTitle, new Vector2(150f, -40f));
        treasuresTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Treasures));
        detectorsTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Detectors));
        TreasuresTrophyDisplay treasuresGrid = TreasuresGrid(panel);
        DetectorsTrophyDisplay detectorsGrid = DetectorsGrid(panel);

        TintButton close = Button(panel, "close", TopRight, new Vector2(-75f, -75f), new Vector2(150f, 150f));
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
        Image off = Picture(panel, "tab_off", Top, position, Top, TabSize);
        TabButton tab = off.SceneObject.AddComponent<TabButton>();
        Image on = Picture(off.SceneObject, "tab_on", Middle, Vector2.Zero, Middle, TabSize);
        on.RaycastTarget = false;
        TextLabel(off.SceneObject, "Title", Middle, new Vector2(0f, 4f), TabSize, LabelSize * 0.8f).Text = title;
        tab.ActiveContent = on.SceneObject;
        tab.SelectSound = sound(TabSound);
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

    private static SceneObject Grid(SceneObject panel, string name, Vector2 cell, Vector2 spacing, int columns, int rows)
    {
        var size = new Vector2((columns * cell.X) + ((columns - 1) * spacing.X), (rows * cell.Y) + ((rows - 1) * spacing.Y));
        SceneObject grid = Rect(panel, name, Top, new Vector2(0f, GridTop), Top, size).SceneObject;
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
        trophy.TreasureImage = Rect(cell, "Icon", Top, new Vector2(0f, -80f), Middle, new Vector2(120f, 120f)).SceneObject.AddComponent<Image>();

        // The count sits over the icon's foot: the tallest icons reach it, and its outline keeps it readable there.
        trophy.QuantityLabel = TextLabel(cell, "Quantity", Bottom, new Vector2(0f, 62f), new Vector2(TreasureCell.X, 44f), LabelSize * 0.6f);
        Label name = TextLabel(cell, "Name", Bottom, new Vector2(0f, 22f), new Vector2(TreasureCell.X, 50f), LabelSize * 0.42f);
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
        trophy.ClickSound = sound(TrophySound);
        trophy.DetectorIcon = Rect(cell, "Icon", Top, new Vector2(0f, -150f), Middle, new Vector2(260f, 260f)).SceneObject.AddComponent<Image>();
        trophy.LockedCover = Picture(cell, "locked_cover", Top, new Vector2(0f, -10f), Top, new Vector2(400f, 280f));
        trophy.LockIcon = Picture(cell, "lock", Top, new Vector2(0f, -150f), Middle, new Vector2(110f, 130f));
        trophy.TitleLabel = TextLabel(cell, "Title", Bottom, new Vector2(0f, 105f), new Vector2(DetectorCell.X, 70f), LabelSize * 0.75f);
        Label requirement = TextLabel(cell, "Requirement", Bottom, new Vector2(0f, 38f), new Vector2(DetectorCell.X - 20f, 72f), LabelSize * 0.42f);
        requirement.WordWrap = true;
        trophy.RequirementLabel = requirement;
        trophy.NewBadge = Picture(cell, "new_marker", TopRight, Vector2.Zero, TopRight, new Vector2(100f, 100f)).SceneObject;
        Image frame = Picture(cell, "selection_frame", Middle, Vector2.Zero, Middle, DetectorCell);
        frame.RaycastTarget = false;
        trophy.SelectionView = frame.SceneObject;
    }

    private TintButton Button(SceneObject parent, string art, Vector2 anchor, Vector2 position, Vector2 size)
    {
        Image image = Picture(parent, art, anchor, position, Middle, size);
        image.PreserveAspect = true;
        TintButton button = image.SceneObject.AddComponent<TintButton>();
        button.TintableGraphics = [image];
        button.ClickSound = sound(ClickSound);
        return button;
    }

    private Image Picture(SceneObject parent, string art, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        Image image = Rect(parent, art, anchor, position, pivot, size).SceneObject.AddComponent<Image>();
        image.Sprite = sprite(UiFolder + art);
        return image;
    }

    private static Label TextLabel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize)
    {
        Label label = Rect(parent, name, anchor, position, Middle, size).SceneObject.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Bold = true;
        label.Outline = new LabelOutline(OutlineWidth, Outline);
        return label;
    }

    private static RectTransform Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 pivot, Vector2 size)
    {
        RectTransform rect = parent.Scene.CreateObject(name, parent).AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }
}
