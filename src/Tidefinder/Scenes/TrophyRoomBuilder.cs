using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Catalogue;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;
using Tidefinder.UI;

namespace Tidefinder.Scenes;

/// <summary>
/// Builds the trophy room onto the menu: the button that opens it (with the new-skin badge), a dimming
/// cover, and the panel with its two tabs, the treasures grid, the detectors grid and the close button.
/// Every part is placed by its element of the room's entry in content/data/screens.json.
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

    private readonly Scene scene;
    private readonly Treasures treasures;
    private readonly UiFactory ui;
    private readonly Skins skins;
    private readonly ScreenLayout layout;

    public TrophyRoomBuilder(UiFactory ui, Treasures treasures, Skins skins)
    {
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(treasures);
        ArgumentNullException.ThrowIfNull(skins);
        this.ui = ui;
        this.treasures = treasures;
        this.skins = skins;
        scene = ui.Scene;
        layout = ui.Screens[LayoutName];
    }

    /// <summary>The room over any catalogue and sounds, for scenes without the game's content.</summary>
    public TrophyRoomBuilder(Scene scene, Treasures treasures, Func<string, SoundEffect> sound, Func<string, Sprite> sprite, Skins skins, Color outline, ScreenLayouts screens)
        : this(new UiFactory(scene, sprite, sound, outline, screens), treasures, skins)
    {
    }

    /// <summary>The room's entry in screens.json.</summary>
    public const string LayoutName = "trophy_room";

    /// <summary>How many treasures the room's grid shows whole; the catalogue is held to it by the content tests.</summary>
    public static int TreasureCapacity(ScreenLayouts screens)
    {
        ScreenElement grid = screens[LayoutName].Element("treasures");
        return grid.Columns * grid.Rows;
    }

    /// <summary>The button and then the room, both at the end of <paramref name="menuRoot"/>'s children.</summary>
    public TrophyRoom Build(SceneObject menuRoot) => AddRoom(menuRoot, AddOpenButton(menuRoot));

    /// <summary>The trophy button at the menu's bottom right, with the badge that shows while a skin is new.</summary>
    public TintButton AddOpenButton(SceneObject menuRoot)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        TintButton open = ui.Button(menuRoot, layout.Element("open"));
        Image badge = ui.Picture(open.SceneObject, layout.Element("badge"));
        badge.SceneObject.SetActive(false);
        open.SceneObject.AddComponent(new NewSkinDisplay(skins, badge.SceneObject));
        return open;
    }

    /// <summary>The cover and the panel, closed; <paramref name="openButton"/> opens it.</summary>
    public TrophyRoom AddRoom(SceneObject menuRoot, TintButton openButton)
    {
        ArgumentNullException.ThrowIfNull(menuRoot);
        ArgumentNullException.ThrowIfNull(openButton);
        SceneObject cover = ui.Shade(menuRoot, "Trophy Cover", layout.Element("cover"));
        cover.SetActive(false);

        // Held inactive while it is put together: the room wakes (and subscribes, and takes its open place)
        // only once every reference is set, and its first start closes it.
        RectTransform panelRect = ui.Card(menuRoot, "Trophy Room", layout.Element("panel")).RectTransform;
        SceneObject panel = panelRect.SceneObject;
        panel.SetActive(false);

        TabButton treasuresTab = Tab(panel, TreasuresTitle, layout.Element("treasures_tab"));
        TabButton detectorsTab = Tab(panel, DetectorsTitle, layout.Element("detectors_tab"));
        TreasuresTrophyDisplay treasuresGrid = TreasuresGrid(panel);
        DetectorsTrophyDisplay detectorsGrid = DetectorsGrid(panel);
        TintButton close = ui.Button(panel, layout.Element("close"));
        close.SceneObject.SetActive(false);

        TrophyDisplay room = panel.AddComponent(new TrophyDisplay(
            panelRect,
            skins,
            openButton.SceneObject,
            close.SceneObject,
            treasuresTab,
            detectorsTab,
            treasuresGrid,
            detectorsGrid,
            cover));
        treasuresTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Treasures));
        detectorsTab.OnTabSelected.Add(() => room.TabSelected((int)TrophyDisplay.TrophyType.Detectors));
        close.OnClick.Add(room.Hide);
        openButton.OnClick.Add(room.Show);
        panel.SetActive(true);
        return new TrophyRoom(openButton, close, treasuresTab, detectorsTab, room, cover);
    }

    /// <summary>A tab: its resting art takes the press, the raised art over it shows while it is current, the title on top.</summary>
    private TabButton Tab(SceneObject panel, string title, ScreenElement resting)
    {
        Image off = ui.Picture(panel, resting);
        Image on = ui.Picture(off.SceneObject, layout.Element("tab_on"));
        on.RaycastTarget = false;
        ui.TextLabel(off.SceneObject, "Title", layout.Element("tab_title")).Text = title;
        return off.SceneObject.AddComponent(new TabButton(on.SceneObject, ui.Sound(TabSound)));
    }

    private TreasuresTrophyDisplay TreasuresGrid(SceneObject panel)
    {
        SceneObject grid = Grid(panel, "Treasures", layout.Element("treasures"));
        TreasureTrophy template = ui.Instantiate<TreasureTrophy>("Treasure Trophy", BuildTreasureCell, grid);
        return grid.AddComponent(new TreasuresTrophyDisplay(treasures, template));
    }

    private DetectorsTrophyDisplay DetectorsGrid(SceneObject panel)
    {
        SceneObject grid = Grid(panel, "Detectors", layout.Element("detectors"));
        DetectorTrophy template = ui.Instantiate<DetectorTrophy>("Detector Trophy", BuildDetectorCell, grid);
        DetectorsTrophyDisplay display = grid.AddComponent(new DetectorsTrophyDisplay(skins, template));
        grid.SetActive(false);
        return display;
    }

    /// <summary>A grid just big enough for its columns and rows of cells.</summary>
    private SceneObject Grid(SceneObject panel, string name, ScreenElement placed)
    {
        Vector2 cell = placed.Cell;
        Vector2 spacing = placed.CellSpacing;
        int columns = placed.Columns;
        int rows = placed.Rows;
        var size = new Vector2((columns * cell.X) + ((columns - 1) * spacing.X), (rows * cell.Y) + ((rows - 1) * spacing.Y));
        SceneObject grid = ui.Rect(panel, name, placed.Anchor, placed.At, placed.Pivot, size).SceneObject;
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
        rect.SizeDelta = layout.Element("treasures").Cell;
        Image icon = ui.Rect(cell, "Icon", layout.Element("treasure_icon")).SceneObject.AddComponent<Image>();
        Label quantity = ui.TextLabel(cell, "Quantity", layout.Element("treasure_quantity"));
        Label name = ui.TextLabel(cell, "Name", layout.Element("treasure_name"));
        name.WordWrap = true;
        cell.AddComponent(new TreasureTrophy(icon, quantity, name));
    }

    /// <summary>
    /// The skin's icon with the locked cover and the lock over it, the title and the requirement under it,
    /// the new marker at the corner and the selection frame over all. An invisible graphic over the whole
    /// cell takes the tap, so a press anywhere on it counts.
    /// </summary>
    private void BuildDetectorCell(SceneObject cell)
    {
        RectTransform rect = cell.AddComponent<RectTransform>();
        rect.SizeDelta = layout.Element("detectors").Cell;
        cell.AddComponent<EmptyGraphic>();
        Image icon = ui.Rect(cell, "Icon", layout.Element("detector_icon")).SceneObject.AddComponent<Image>();
        Image lockedCover = ui.Picture(cell, layout.Element("locked_cover"));
        Image lockIcon = ui.Picture(cell, layout.Element("lock"));
        Label title = ui.TextLabel(cell, "Title", layout.Element("detector_title"));
        Label requirement = ui.TextLabel(cell, "Requirement", layout.Element("requirement"));
        requirement.WordWrap = true;
        SceneObject newBadge = ui.Picture(cell, layout.Element("new_badge")).SceneObject;
        Image frame = ui.Picture(cell, layout.Element("selection"));
        frame.RaycastTarget = false;
        cell.AddComponent(new DetectorTrophy(skins, icon, lockedCover, lockIcon, newBadge, title, requirement, frame.SceneObject, ui.Sound(TrophySound)));
    }

}
