using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Audio;
using Tidefinder.Content;
using Tidefinder.Engine;
using Tidefinder.Engine.Assets;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Progression;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.UI;

using static Tidefinder.Scenes.UiFactory;

namespace Tidefinder.Scenes;

/// <summary>
/// Builds the three screens over the run: the menu, the playing screen with its paused overlay, and the
/// game-over screen with the banners and the results. Where each part goes is the screens' layout data
/// (content/data/screens.json); this builder decides only what each part is and what it is wired to.
/// </summary>
/// <remarks>
/// The screens are made before the run controller starts, because its start hands them the first state;
/// the switcher, not this builder, decides which one shows.
/// </remarks>
internal sealed class ScreensBuilder
{
    private const string BannerSound = "banner";
    private const string CoinCountSound = "coin_count";
    private const string ShopCloseSound = "shop_close";
    private const string ParrotOpenSound = "parrot_open";
    private const string ParrotCloseSound = "parrot_close";

    private const string EmptyHaulText = "Nothing dug up this time";
    private const string ClaimText = "Claim";
    private const string DoubleOfferText = "\u00D72";
    private const string TripleOfferText = "\u00D73";
    private const string NormalPlacement = "rewarded_double";
    private const string SpecialPlacement = "rewarded_triple";

    // The shop's rows in order, each with the name a player knows it by; their pictures are in the layout.
    private static readonly string[] TrackNames = ["Armor", "Bag", "Battery", "Depth", "Detection"];

    private readonly Scene _scene;
    private readonly SceneAssets _assets;
    private readonly GameContent _content;
    private readonly GameController run;
    private readonly UiFactory ui;
    private readonly AdService ads;
    private readonly AnalyticsService analytics;

    // One delegate for every reader of the golden skin, made once: asking it allocates nothing.
    private readonly Func<bool> midasActive;

    private readonly ProgressReset reset;

    public ScreensBuilder(
        Scene scene,
        SceneAssets assets,
        GameContent content,
        GameController run,
        Func<string, Sprite> sprite,
        AdService ads,
        AnalyticsService analytics,
        ProgressReset reset)
    {
        this._scene = scene;
        this._assets = assets;
        this._content = content;
        this.run = run;
        this.reset = reset;
        ui = new UiFactory(scene, sprite, content.Sound, content.Palette.Ink, content.Screens);
        this.ads = ads;
        this.analytics = analytics;
        Skins skins = content.Skins;
        midasActive = () => skins.Active.Type == SkinType.Midas;
    }

    private Scene Scene => _scene;

    private SceneAssets Assets => _assets;

    private GameContent Content => _content;

    private ScreenLayouts Layouts => Content.Screens;

    public ScreenParts Build()
    {
        SceneObject owner = Scene.CreateObject("Screens");
        Menu menu = AddMenu();
        Playing playing = AddPlaying();
        GameOver over = AddGameOver();
        UIController screens = owner.AddComponent(new UIController(Assets.Game, menu.Canvas, playing.Canvas, over.Canvas));
        AddBackKey(owner, playing.Canvas, menu);
        AddFocusRing(owner);
        Layouts.ExpectAllUsed();
        return new ScreenParts(
            screens, menu.Play, menu.Shop.Open, menu.Shop.Panel, menu.Shop.BuyButtons, menu.Shop.Close, menu.TrophyRoom, menu.Settings,
            playing.Pause, playing.Resume, playing.Abort, over.Claim);
    }

    /// <summary>Esc and the gamepad's B close the panel on top, else pause or resume a run; Start pauses and resumes.</summary>
    private void AddBackKey(SceneObject owner, GamePlayingCanvas playing, Menu menu)
    {
        BackKeyHandler back = owner.AddComponent(new BackKeyHandler(Assets.Game, playing));
        UpgradesDisplay shop = menu.Shop.Panel;
        TrophyDisplay room = menu.TrophyRoom.Display;
        SettingsDisplay settings = menu.Settings.Display;
        SceneObject shopClose = menu.Shop.Close.SceneObject;
        SceneObject roomClose = menu.TrophyRoom.CloseButton.SceneObject;
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => settings.IsOpen && settings.IsAsking, settings.KeepProgress));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => settings.IsOpen, settings.Hide));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => roomClose.ActiveSelf && room.SceneObject.ActiveSelf, room.Hide));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => shopClose.ActiveSelf, shop.Hide));
    }

    /// <summary>The keys' focus frame, on a canvas of its own above every screen; it takes no presses.</summary>
    private void AddFocusRing(SceneObject owner)
    {
        ScreenElement layout = Layouts["focus"].Element("ring");
        SceneObject root = ui.Canvas("Focus Canvas", Content.DrawOrders.FocusCanvas, owner);
        Image ring = ui.Picture(root, layout);
        ring.Type = ImageType.Sliced;
        ring.Border = SliceBorder.Uniform(layout.Slice);
        ring.RaycastTarget = false;
        ring.Enabled = false;
        root.AddComponent(new FocusRing(ring));
    }

    private Menu AddMenu()
    {
        ScreenLayout layout = Layouts["menu"];
        SceneObject root = ui.Canvas("Menu Canvas", Content.DrawOrders.MenuCanvas);
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        MainMenuCanvas menu = root.AddComponent(new MainMenuCanvas(run, group));

        ui.Picture(root, layout.Element("logo"));
        TintButton play = ui.Button(root, layout.Element("play"));
        play.GrowOnPress = true;
        play.FocusPriority = layout.Element("play").Focus;
        play.OnClick.Add(menu.OnButtonPlay);
        AddFingerHint(root, layout.Element("finger"));

        AddDisplays(root, layout);

        ScreenElement soundLayout = layout.Element("sound");
        TintButton sound = ui.Button(root, soundLayout, out Image soundFace);
        SoundControl control = sound.SceneObject.AddComponent(
            new SoundControl(Assets.Preferences, soundFace, ui.Art(soundLayout.Sprite), ui.Art(soundLayout.SpriteOff), Assets.Settings));
        sound.OnClick.Add(control.OnToggle);
        var settings = new SettingsBuilder(ui, Assets.Settings, reset);
        TintButton gear = settings.AddOpenButton(root);

        // Both panels' buttons go in before either panel and its cover, so an open panel takes every press.
        var trophies = new TrophyRoomBuilder(ui, Content.Treasures, Content.Skins);
        TintButton trophyButton = trophies.AddOpenButton(root);
        Shop shop = AddShop(root);
        TrophyRoom trophyRoom = trophies.AddRoom(root, trophyButton);
        SettingsRoom settingsRoom = settings.AddRoom(root, gear);
        return new Menu(menu, play, shop, trophyRoom, settingsRoom);
    }

    /// <summary>The displays the screen's layout says it carries, in that order.</summary>
    private void AddDisplays(SceneObject root, ScreenLayout screen)
    {
        foreach (ScreenLayout display in screen.Carries)
        {
            switch (display.Name)
            {
                case "cash":
                    AddCash(root, display);
                    break;
                case "bag":
                    AddBag(root, display);
                    break;
                case "battery":
                    AddBattery(root, display);
                    break;
                default:
                    throw display.Error("is no display a screen can carry (expected one of cash, bag, battery)");
            }
        }
    }

    /// <summary>
    /// A finger tapping the play button, for a player who has not yet finished the first steps; it goes
    /// for good once the tutorial is done. It takes no presses: the play button under it still does.
    /// </summary>
    private void AddFingerHint(SceneObject root, ScreenElement layout)
    {
        IReadOnlyList<string> frames = layout.Sprites;
        Image image = ui.Picture(root, frames[0], layout, layout.Size);
        image.RaycastTarget = false;
        FingerDisplay finger = image.SceneObject.AddComponent(new FingerDisplay(layout.FrameTime, image));
        foreach (string frame in frames)
        {
            finger.Sprites.Add(ui.Art(frame));
        }

        Tutorial tutorial = Assets.Tutorial;
        SceneObject hint = image.SceneObject;
        hint.SetActive(!tutorial.Completed);
        tutorial.OnCompleted += () => hint.SetActive(false);
    }

    /// <summary>
    /// The shop button with its badge, and the panel it slides up from the bottom. The cover, the panel and
    /// the close button come last, so they draw over the rest of the menu and take its presses.
    /// </summary>
    private Shop AddShop(SceneObject root)
    {
        ScreenLayout layout = Layouts["shop"];
        UpgradeableProperty[] tracks = [Content.Armor, Content.BagSize, Content.Battery, Content.Depth, Content.DetectionRate];
        TintButton open = ui.Button(root, layout.Element("open"));
        Image badgeImage = ui.Picture(open.SceneObject, layout.Element("badge"));
        Label badgeCount = ui.TextLabel(badgeImage.SceneObject, "Count", layout.Element("count"));
        UpgradesButton badge = open.SceneObject.AddComponent(new UpgradesButton(badgeImage.SceneObject, badgeCount, Assets.Wallet));
        foreach (UpgradeableProperty track in tracks)
        {
            badge.Upgrades.Add(track);
        }

        SceneObject cover = ui.Shade(root, "Shop Cover", layout.Element("cover"));
        cover.SetActive(false);

        RectTransform panelRect = ui.Card(root, "Shop", layout.Element("panel")).RectTransform;
        SceneObject panel = panelRect.SceneObject;
        IReadOnlyList<string> icons = layout.Element("icon").Sprites;
        if (icons.Count != tracks.Length)
        {
            throw layout.Element("icon").Node.Field("sprites").Error(FormattableString.Invariant($"the shop sells {tracks.Length} tracks, one picture each"));
        }

        var buyButtons = new TintButton[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            buyButtons[i] = AddUpgradeRow(panel, layout, tracks[i], TrackNames[i], icons[i], i);
        }

        // The close button goes in after the panel, to draw over it, but the panel holds it.
        TintButton close = ui.Button(root, layout.Element("close"));
        UpgradesDisplay shop = panel.AddComponent(new UpgradesDisplay(
            panelRect,
            cover,
            Content.Sound(ShopCloseSound),
            Content.Sound(ParrotOpenSound),
            Content.Sound(ParrotCloseSound),
            open.SceneObject,
            close.SceneObject));
        panel.SetActive(false);
        close.SceneObject.SetActive(false);
        close.OnClick.Add(shop.Hide);
        open.OnClick.Add(shop.Show);
        return new Shop(open, shop, close, buyButtons);
    }

    /// <summary>A shop row: the track's picture, its name and effect beside it, the buy button at the right end.</summary>
    private TintButton AddUpgradeRow(SceneObject panel, ScreenLayout layout, UpgradeableProperty track, string name, string icon, int index)
    {
        ScreenElement rowLayout = layout.Element("row");
        RectTransform rect = ui.Rect(panel, "Upgrade", rowLayout);
        rect.AnchoredPosition -= new Vector2(0f, index * rowLayout.Pitch);
        // The track's picture with its level across its foot, then its name over what the level does.
        ScreenElement iconLayout = layout.Element("icon");
        Image picture = ui.Picture(rect.SceneObject, icon, iconLayout, iconLayout.Size);
        picture.PreserveAspect = true;
        Label level = ui.TextLabel(rect.SceneObject, "Level", layout.Element("level"));
        level.WordWrap = false;
        Label title = ui.TextLabel(rect.SceneObject, "Name", layout.Element("name"));
        title.Align = Engine.UI.Text.TextAlign.Left;
        title.Text = name;
        ScreenElement effectLayout = layout.Element("effect");
        Label effect = ui.TextLabel(rect.SceneObject, "Effect", effectLayout);
        effect.Align = Engine.UI.Text.TextAlign.Left;
        effect.VerticalAlign = Engine.UI.Text.TextVerticalAlign.Top;
        effect.Color = effectLayout.Colour;
        TintButton buy = ui.Button(rect.SceneObject, layout.Element("buy"));
        Label cost = ui.TextLabel(buy.SceneObject, "Cost", layout.Element("cost"));
        cost.WordWrap = false;
        buy.TintableGraphics.Add(cost);
        buy.FocusPriority = layout.Element("buy").Focus;
        UpgradeDisplay row = rect.SceneObject.AddComponent(
            new UpgradeDisplay(track, Assets.Game, Assets.Wallet, analytics, Content.Skins.CheckUnlocked, Content.Tracks, level, effect, cost, buy));
        buy.OnClick.Add(row.OnButtonPressed);
        return buy;
    }

    private Playing AddPlaying()
    {
        ScreenLayout layout = Layouts["playing"];
        SceneObject root = ui.Canvas("Playing Canvas", Content.DrawOrders.PlayingCanvas);
        SceneObject unpaused = ui.FullScreen(root, "Unpaused");
        TintButton pause = ui.Button(unpaused, layout.Element("pause"));

        // Esc and Start pause a run; a focus on the pause button would only frame it while steering.
        pause.Focusable = false;

        SceneObject paused = ui.Shade(root, "Paused", layout.Element("dim"));
        TintButton resume = ui.Button(paused, layout.Element("resume"));
        resume.FocusPriority = layout.Element("resume").Focus;
        TintButton home = ui.Button(paused, layout.Element("home"));
        GamePlayingCanvas playing = root.AddComponent(new GamePlayingCanvas(Assets.Game, paused, unpaused, Content.Sound(ClickSound)));
        pause.OnClick.Add(playing.OnButtonPause);
        resume.OnClick.Add(playing.OnButtonUnpause);
        home.OnClick.Add(playing.OnButtonAbort);

        AddDisplays(root, layout);
        AddPickups();
        return new Playing(playing, pause, resume, home);
    }

    private GameOver AddGameOver()
    {
        ScreenLayout layout = Layouts["banners"];
        SceneObject root = ui.Canvas("Game Over Canvas", Content.DrawOrders.GameOverCanvas);
        SceneObject banners = ui.FullScreen(root, "Banners");
        RectTransform bagFull = Banner(banners, layout, "bag_full", "Bag full!");
        RectTransform batteryEmpty = Banner(banners, layout, "battery_empty", "Out of battery!");
        RectTransform detectorBroken = Banner(banners, layout, "detector_broken", "Detector broken!");
        RectTransform treasureFound = Banner(banners, layout, "treasure_found", "Treasure found!");
        DeathDisplay death = banners.AddComponent(
            new DeathDisplay(Assets.Game, bagFull, batteryEmpty, detectorBroken, treasureFound, Content.Sound(BannerSound)));
        RewardsDisplay rewards = AddRewards(root, out TintButton claim);
        return new GameOver(root.AddComponent(new GameOverCanvas(Assets.Game, death, rewards)), claim);
    }

    private RewardsDisplay AddRewards(SceneObject root, out TintButton claimButton)
    {
        ScreenLayout layout = Layouts["results"];
        SceneObject panel = ui.Card(root, "Results", layout.Element("panel")).SceneObject;
        CanvasGroup fade = panel.AddComponent<CanvasGroup>();

        // The strip of what the bag held: a scrolling row of slots, the first one the template of the rest.
        // It is laid out small and scaled up as a whole, so the icons keep their art's proportions to
        // each other and the scroll view's window and its content stay in one set of units.
        ScreenElement stripLayout = layout.Element("strip");
        float scale = stripLayout.Scale;
        RectTransform stripRect = ui.Rect(panel, "Strip", stripLayout.Anchor, stripLayout.At, stripLayout.Pivot, stripLayout.Size / scale);
        stripRect.Transform.LocalScale = new Vector3(scale, scale, 1f);
        stripRect.SceneObject.AddComponent<EmptyGraphic>();
        ScrollView scroll = stripRect.SceneObject.AddComponent<ScrollView>();
        RectTransform content = ui.Rect(stripRect.SceneObject, "Content", TopLeft, Vector2.Zero, TopLeft, stripLayout.Size / scale);
        HorizontalLayoutGroup row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = stripLayout.Spacing;
        row.ChildAlignment = LayoutAlignment.Center;
        row.FitContentWidth = true;
        scroll.Content = content;

        // The quantity is wider than a slot's icon, so the row's ends keep room for half of it.
        float edgePadding = (layout.Element("slot").Size.X / 2f) - stripLayout.Spacing;
        SceneObject emptyHaul = EmptyHaul(panel, layout);
        CollectedItem template = Slot(content.SceneObject);
        CollectionDisplay strip = stripRect.SceneObject.AddComponent(
            new CollectionDisplay(scroll, Assets.Collection, template, row, edgePadding, emptyHaul, Content.Treasures.Items.Count));

        Label total = ui.TextLabel(panel, "Total", layout.Element("total"));

        // The offer and the claim share one centred row: it hugs the buttons showing, so the claim sits
        // in the middle alone and beside the offer when there is one.
        ScreenElement buttonsLayout = layout.Element("buttons");
        SceneObject buttons = ui.Rect(panel, "Buttons", buttonsLayout).SceneObject;
        HorizontalLayoutGroup buttonLayout = buttons.AddComponent<HorizontalLayoutGroup>();
        buttonLayout.Spacing = buttonsLayout.Spacing;
        buttonLayout.ChildAlignment = LayoutAlignment.Center;
        buttonLayout.FitContentWidth = true;
        RewardsAdsButton normal = AdButton(buttons, layout, "double_ad", NormalPlacement, special: false);
        RewardsAdsButton special = AdButton(buttons, layout, "triple_ad", SpecialPlacement, special: true);
        TintButton claim = ui.Button(buttons, layout.Element("claim"));
        Label claimLabel = ui.TextLabel(claim.SceneObject, "Claim", layout.Element("claim_word"));
        claimLabel.Text = ClaimText;
        claim.TintableGraphics.Add(claimLabel);
        claim.FocusPriority = layout.Element("claim").Focus;
        claimButton = claim;
        buttons.SetActive(false);

        RewardsDisplay rewards = panel.AddComponent(new RewardsDisplay(
            fade,
            Assets.Game,
            Content.Settings,
            Assets.Collection,
            Content.Position,
            Assets.Wallet,
            midasActive,
            Content.Skins.CheckUnlocked,
            analytics,
            buttons,
            strip,
            total,
            normal,
            special));
        claim.OnClick.Add(rewards.OnButtonClaim);
        return rewards;
    }

    private RewardsAdsButton AdButton(SceneObject parent, ScreenLayout layout, string element, string placement, bool special)
    {
        TintButton button = ui.Button(parent, layout.Element(element));
        RewardsAdsButton ad = button.SceneObject.AddComponent(new RewardsAdsButton(placement, special, ads, analytics));
        button.OnClick.Add(ad.ShowAd);

        Label times = ui.TextLabel(button.SceneObject, "Multiplier", layout.Element("multiplier"));
        times.Text = special ? TripleOfferText : DoubleOfferText;
        times.WordWrap = false;
        button.TintableGraphics.Add(times);
        button.SceneObject.SetActive(false);
        return ad;
    }

    /// <summary>The strip's first slot, made from a prefab: the strip clones it for every further kind in the bag.</summary>
    private CollectedItem Slot(SceneObject parent) =>
        ui.Instantiate<CollectedItem>("Slot", BuildSlot, parent);

    private void BuildSlot(SceneObject slot)
    {
        ScreenLayout layout = Layouts["results"];
        RectTransform rect = slot.AddComponent<RectTransform>();
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopLeft;
        rect.Pivot = TopLeft;
        rect.SizeDelta = layout.Element("slot").Size;
        LayoutElement layoutElement = slot.AddComponent<LayoutElement>();
        Image icon = ui.Rect(slot, "Icon", layout.Element("slot_icon")).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;

        // The marker rides the icon's corner: the icon takes its art's size, the slot is narrower than it.
        Image marker = ui.Picture(icon.SceneObject, layout.Element("slot_new"));
        Label quantity = ui.TextLabel(slot, "Quantity", layout.Element("slot_quantity"));
        quantity.WordWrap = false;
        marker.SceneObject.SetActive(false);
        slot.AddComponent(new CollectedItem(icon, marker, quantity, layoutElement));
    }

    /// <summary>What the strip's place shows after a run that dug up nothing: the empty bag and a word of comfort.</summary>
    private SceneObject EmptyHaul(SceneObject panel, ScreenLayout layout)
    {
        SceneObject empty = ui.Rect(panel, "Empty Haul", layout.Element("empty")).SceneObject;
        ui.Picture(empty, layout.Element("empty_bag"));
        Label line = ui.TextLabel(empty, "Empty Line", layout.Element("empty_line"));
        line.Text = EmptyHaulText;
        line.WordWrap = false;
        return empty;
    }

    /// <summary>A banner with why the run ended written across its ribbon; it waits where the death display raises it.</summary>
    private RectTransform Banner(SceneObject parent, ScreenLayout layout, string element, string text)
    {
        ScreenElement art = layout.Element(element);
        Image image = ui.Picture(parent, art.Sprite, art.Anchor, DeathDisplay.RaisedPosition, art.Pivot, art.Size);
        Label words = ui.TextLabel(image.SceneObject, "Banner Text", layout.Element("words"));
        words.Text = text;
        words.WordWrap = false;
        image.SceneObject.SetActive(false);
        return image.RectTransform;
    }

    private void AddCash(SceneObject parent, ScreenLayout layout)
    {
        Label label = ui.TextLabel(parent, "Cash", layout.Element("label"));
        label.Align = Engine.UI.Text.TextAlign.Left;
        label.SceneObject.AddComponent(new CashDisplay(Assets.Wallet, label, Content.Sound(CoinCountSound)));
    }

    private void AddBag(SceneObject parent, ScreenLayout layout)
    {
        ui.Picture(parent, layout.Element("icon"));
        Label label = ui.TextLabel(parent, "Bag Space", layout.Element("label"));
        label.Align = Engine.UI.Text.TextAlign.Left;
        label.SceneObject.AddComponent(new BagDisplay(Assets.Collection, Content.BagSize, label));
    }

    private void AddBattery(SceneObject parent, ScreenLayout layout)
    {
        // The charge strip fits the casing's cavity exactly, so it takes the casing's scale and the cavity's place.
        ScreenElement casingLayout = layout.Element("casing");
        Image casing = ui.Picture(parent, casingLayout);
        float scale = casingLayout.Size.X / casing.Sprite!.Width;
        ScreenElement fillLayout = layout.Element("fill");
        Sprite charge = ui.Art(fillLayout.Sprite);
        Image fill = ui.Picture(casing.SceneObject, fillLayout.Sprite, fillLayout, new Vector2(charge.Width * scale, charge.Height * scale));
        fill.Type = ImageType.Filled;
        Label label = ui.TextLabel(parent, "Battery Time", layout.Element("label"));
        label.Align = Engine.UI.Text.TextAlign.Left;
        label.SceneObject.AddComponent(new BatteryDisplay(Content.Battery, Content.Position, label, fill));
    }

    /// <summary>
    /// The pickup pop and the price tags, both pooled. Both sit at the dig spot in the world, so the tags
    /// are world-space labels too: their container counts in the art's pixels, which keeps the tags' rise
    /// and type in the same units as the screens' own.
    /// </summary>
    private void AddPickups()
    {
        ScreenElement tag = Layouts["pickups"].Element("tag");
        SceneObject world = Scene.CreateObject("Pickups");
        SceneObject tags = Scene.CreateObject("Price Tags");
        tags.Transform.LocalScale = new Vector3(tag.Scale, tag.Scale, 1f);
        // A small pool, with a price tag for each pickup.
        int pool = tag.Count;
        var views = new CollectionItemView[pool];
        var values = new ValueDisplay[pool];
        for (int i = 0; i < pool; i++)
        {
            SceneObject view = Scene.CreateObject("Pickup", world);
            SpriteRenderer renderer = view.AddComponent<SpriteRenderer>();
            renderer.SortOrder = Content.DrawOrders.Pickup;
            CollectionItemView itemView = view.AddComponent(new CollectionItemView(renderer));
            view.SetActive(false);
            views[i] = itemView;

            Label value = Scene.CreateObject("Price Tag", tags).AddComponent<Label>();
            value.Size = tag.Size;
            value.VerticalAlign = Engine.UI.Text.TextVerticalAlign.Top;
            value.FontSize = tag.Font;
            value.Bold = true;
            value.WordWrap = false;
            value.Outline = new LabelOutline(tag.Outline, ui.Outline);
            value.SortOrder = Content.DrawOrders.PriceTag;
            ValueDisplay display = value.SceneObject.AddComponent(new ValueDisplay(value));
            value.SceneObject.SetActive(false);
            values[i] = display;
        }

        world.AddComponent(new CollectionController(Assets.Collection, views));
        world.AddComponent(new ValueController(Assets.Collection, midasActive, values));
    }

    private sealed record Shop(TintButton Open, UpgradesDisplay Panel, TintButton Close, IReadOnlyList<TintButton> BuyButtons);

    private sealed record Menu(MainMenuCanvas Canvas, TintButton Play, Shop Shop, TrophyRoom TrophyRoom, SettingsRoom Settings);

    private sealed record Playing(GamePlayingCanvas Canvas, TintButton Pause, TintButton Resume, TintButton Abort);

    private sealed record GameOver(GameOverCanvas Canvas, TintButton Claim);
}

/// <summary>What the screens' builder hands the scene: the switcher and the parts the player presses or opens.</summary>
internal sealed record ScreenParts(
    UIController Screens,
    TintButton PlayButton,
    TintButton ShopButton,
    UpgradesDisplay Shop,
    IReadOnlyList<TintButton> BuyButtons,
    TintButton ShopCloseButton,
    TrophyRoom TrophyRoom,
    SettingsRoom Settings,
    TintButton PauseButton,
    TintButton ResumeButton,
    TintButton AbortButton,
    TintButton ClaimButton);
