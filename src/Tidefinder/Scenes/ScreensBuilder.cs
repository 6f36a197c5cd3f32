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
/// game-over screen with the banners and the results. Every canvas is laid out on the 1080 × 1920 design
/// view; positions are canvas units from an anchor, y up.
/// </summary>
/// <remarks>
/// The screens are made before the run controller starts, because its start hands them the first state;
/// the switcher, not this builder, decides which one shows.
/// </remarks>
internal sealed class ScreensBuilder
{
    private int MenuOrder => Content.DrawOrders.MenuCanvas;
    private int PlayingOrder => Content.DrawOrders.PlayingCanvas;
    private int GameOverOrder => Content.DrawOrders.GameOverCanvas;
    private int FocusOrder => Content.DrawOrders.FocusCanvas;

    // Which button a screen opens with under the keys: the highest reachable one.
    private const int MainFocus = 10;
    private const int PanelFocus = 5;
    private const float FocusSlice = 48f;

    private const float LabelSize = 64f;
    private const float BigLabelSize = 110f;
    private const float PanelSlice = 88f;
    private const string BannerSound = "banner";
    private const string CoinCountSound = "coin_count";
    private const string ShopCloseSound = "shop_close";
    private const string ParrotOpenSound = "parrot_open";
    private const string ParrotCloseSound = "parrot_close";

    private const float FingerWidth = 210f;
    private const float FingerFrameTime = 0.25f;

    // A shop row: the track's picture, its name and effect beside it, the buy button at the right end.
    // The buy art carries a coin in the left BuyCoinWidth of its BuyArtWidth; the price sits beside it.
    private const float RowPitch = 220f;
    private const float RowWidth = 900f;
    private const float RowIconSize = 130f;
    private const float RowTextLeft = 160f;
    private const float BuyWidth = 270f;
    private const float BuyArtWidth = 300f;
    private const float BuyCoinWidth = 90f;

    // The results strip: its place on the panel, how much it is scaled up, and its slots' parts, in the
    // strip's own units. The quantity is wider than a slot, so the row's ends keep room for half of it.
    private const float StripTop = -80f;
    private const float StripScale = 1.5f;
    private const float SlotSpacing = 14f;
    private const float QuantityWidth = 150f;
    private const float QuantitySize = 40f;
    private const float ButtonsY = -690f;
    private const float ButtonWidth = 300f;
    private const float ButtonHeight = 140f;
    private const string EmptyHaulText = "Nothing dug up this time";
    private const string ClaimText = "Claim";
    private const float ClaimTextShift = 0.13f;
    private const string DoubleOfferText = "\u00D72";
    private const string TripleOfferText = "\u00D73";
    private const float AdLabelShift = -0.01f;
    private const string NormalPlacement = "rewarded_double";
    private const string SpecialPlacement = "rewarded_triple";

    // The battery casing's art is 160 wide; its cavity's top-left corner as fractions of that width.
    private const float BatteryWidth = 130f;
    private const float CavityLeft = 16f / 160f;
    private const float CavityTop = 22f / 160f;

    // The pickups: a small pool, and the price tags' container counting one art pixel (a hundredth of a
    // world unit) per unit; a tag's text rides TagLift units of box above the dig spot.
    private const int PickupViews = 4;
    private const float TagUnit = 0.01f;
    private const float TagLift = 180f;

    private static readonly Vector2 StripSize = new(820f, 300f);
    private static readonly string[] FingerFrames = ["finger_1", "finger_2", "finger_3"];

    // The fingertip rests on the play button's lower right, clear of the shop button in the corner below.
    private static readonly Vector2 FingerPosition = new(130f, -470f);
    private static readonly Color EffectColor = Color.FromBytes(0xFF, 0xF1, 0xC9);

    // The shop's rows in order, each with the name and the picture a player knows it by.
    private static readonly string[] TrackNames = ["Armor", "Bag", "Battery", "Depth", "Detection"];
    private static readonly string[] TrackIcons = ["upgrade_armor", "bag", "battery", "upgrade_depth", "upgrade_detection"];

    private readonly MainScene built;
    private readonly UiFactory ui;
    private readonly AdService ads;
    private readonly AnalyticsService analytics;

    // One delegate for every reader of the golden skin, made once: asking it allocates nothing.
    private readonly Func<bool> midasActive;

    private readonly ProgressReset reset;

    public ScreensBuilder(MainScene built, Func<string, Sprite> sprite, AdService ads, AnalyticsService analytics, ProgressReset reset)
    {
        this.built = built;
        this.reset = reset;
        ui = new UiFactory(built.Scene, sprite, built.Content.Sound, built.Content.Palette.Ink);
        this.ads = ads;
        this.analytics = analytics;
        Skins skins = built.Content.Skins;
        midasActive = () => skins.Active.Type == SkinType.Midas;
    }

    private Scene Scene => built.Scene;

    private SceneAssets Assets => built.Assets;

    private GameContent Content => built.Content;

    public UIController Build()
    {
        UIController screens = Scene.CreateObject("Screens").AddComponent<UIController>();
        screens.Game = Assets.Game;
        screens.MainMenu = AddMenu();
        GamePlayingCanvas playing = AddPlaying();
        screens.Playing = playing;
        screens.GameOver = AddGameOver();
        AddBackKey(screens.SceneObject, playing);
        AddFocusRing(screens.SceneObject);
        return screens;
    }

    /// <summary>Esc and the gamepad's B close the panel on top, else pause or resume a run; Start pauses and resumes.</summary>
    private void AddBackKey(SceneObject owner, GamePlayingCanvas playing)
    {
        BackKeyHandler back = owner.AddComponent<BackKeyHandler>();
        back.Game = Assets.Game;
        back.Playing = playing;
        UpgradesDisplay shop = built.Shop;
        TrophyDisplay room = built.TrophyRoom.Display;
        SettingsDisplay settings = built.Settings.Display;
        SceneObject shopClose = built.ShopCloseButton.SceneObject;
        SceneObject roomClose = built.TrophyRoom.CloseButton.SceneObject;
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => settings.IsOpen && settings.IsAsking, settings.KeepProgress));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => settings.IsOpen, settings.Hide));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => roomClose.ActiveSelf && room.SceneObject.ActiveSelf, room.Hide));
        back.Panels.Add(new BackKeyHandler.ClosablePanel(() => shopClose.ActiveSelf, shop.Hide));
    }

    /// <summary>The keys' focus frame, on a canvas of its own above every screen; it takes no presses.</summary>
    private void AddFocusRing(SceneObject owner)
    {
        SceneObject root = ui.Canvas("Focus Canvas", FocusOrder, owner);
        Image ring = ui.Picture(root, "focus_ring", BottomLeft, Vector2.Zero, BottomLeft, new Vector2(160f, 160f));
        ring.Type = ImageType.Sliced;
        ring.Border = SliceBorder.Uniform(FocusSlice);
        ring.RaycastTarget = false;
        ring.Enabled = false;
        root.AddComponent<FocusRing>().Ring = ring;
    }

    private MainMenuCanvas AddMenu()
    {
        SceneObject root = ui.Canvas("Menu Canvas", MenuOrder);
        CanvasGroup group = root.AddComponent<CanvasGroup>();
        MainMenuCanvas menu = root.AddComponent<MainMenuCanvas>();
        menu.GameController = built.Run;
        menu.Group = group;

        ui.Picture(root, "logo", Top, new Vector2(0f, -420f), Top, new Vector2(860f, 0f));
        TintButton play = ui.Button(root, "play", Middle, new Vector2(0f, -380f), new Vector2(420f, 420f));
        play.GrowOnPress = true;
        play.FocusPriority = MainFocus;
        play.OnClick.Add(menu.OnButtonPlay);
        built.PlayButton = play;
        AddFingerHint(root);

        AddCash(root, TopLeft, new Vector2(40f, -40f));

        TintButton sound = ui.Button(root, "sound_on", TopRight, new Vector2(-130f, -130f), new Vector2(160f, 160f));
        SoundControl control = sound.SceneObject.AddComponent<SoundControl>();
        control.Preferences = Assets.Preferences;
        control.Icon = sound.SceneObject.GetComponent<Image>();
        control.SoundOn = ui.Art("sound_on");
        control.SoundOff = ui.Art("sound_off");
        sound.OnClick.Add(control.OnToggle);
        control.Settings = Assets.Settings;
        var settings = new SettingsBuilder(ui, Assets.Settings, reset);
        TintButton gear = settings.AddOpenButton(root);

        // Both panels' buttons go in before either panel and its cover, so an open panel takes every press.
        var trophies = new TrophyRoomBuilder(ui, Content.Treasures, Content.Skins);
        TintButton trophyButton = trophies.AddOpenButton(root);
        AddShop(root);
        built.TrophyRoom = trophies.AddRoom(root, trophyButton);
        built.Settings = settings.AddRoom(root, gear);
        return menu;
    }

    /// <summary>
    /// A finger tapping the play button, for a player who has not yet finished the first steps; it goes
    /// for good once the tutorial is done. It takes no presses: the play button under it still does.
    /// </summary>
    private void AddFingerHint(SceneObject root)
    {
        Image image = ui.Picture(root, FingerFrames[0], Middle, FingerPosition, Top, new Vector2(FingerWidth, 0f));
        image.RaycastTarget = false;
        FingerDisplay finger = image.SceneObject.AddComponent<FingerDisplay>();
        finger.Image = image;
        finger.FrameTime = FingerFrameTime;
        foreach (string frame in FingerFrames)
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
    private void AddShop(SceneObject root)
    {
        UpgradeableProperty[] tracks = [Content.Armor, Content.BagSize, Content.Battery, Content.Depth, Content.DetectionRate];
        TintButton open = ui.Button(root, "shop", new Vector2(0f, 0f), new Vector2(150f, 150f), new Vector2(200f, 200f));
        UpgradesButton badge = open.SceneObject.AddComponent<UpgradesButton>();
        badge.Wallet = Assets.Wallet;
        Image badgeImage = ui.Picture(open.SceneObject, "badge", TopRight, new Vector2(10f, 10f), TopRight, new Vector2(84f, 84f));
        badge.AvailableImage = badgeImage.SceneObject;
        badge.CountLabel = ui.TextLabel(badgeImage.SceneObject, "Count", Middle, Vector2.Zero, new Vector2(84f, 84f), LabelSize * 0.7f);
        foreach (UpgradeableProperty track in tracks)
        {
            badge.Upgrades.Add(track);
        }

        SceneObject cover = ui.FullScreen(root, "Shop Cover");
        cover.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        cover.SetActive(false);

        var bottom = new Vector2(0.5f, 0f);
        RectTransform panelRect = ui.Rect(root, "Shop", bottom, new Vector2(0f, 60f), bottom, new Vector2(1000f, 1240f));
        Image card = panelRect.SceneObject.AddComponent<Image>();
        card.Sprite = ui.Art("panel_shop");
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(PanelSlice);
        var buyButtons = new TintButton[tracks.Length];
        for (int i = 0; i < tracks.Length; i++)
        {
            buyButtons[i] = AddUpgradeRow(panelRect.SceneObject, tracks[i], TrackNames[i], TrackIcons[i], i);
        }

        UpgradesDisplay shop = panelRect.SceneObject.AddComponent<UpgradesDisplay>();
        shop.BlockingCover = cover;
        shop.CloseSound = Content.Sound(ShopCloseSound);
        shop.ParrotOpen = Content.Sound(ParrotOpenSound);
        shop.ParrotClose = Content.Sound(ParrotCloseSound);
        shop.OpenButton = open.SceneObject;
        panelRect.SceneObject.SetActive(false);

        TintButton close = ui.Button(root, "close", new Vector2(1f, 0f), new Vector2(-90f, 1270f), new Vector2(150f, 150f));
        close.OnClick.Add(shop.Hide);
        close.SceneObject.SetActive(false);
        shop.CloseButton = close.SceneObject;
        open.OnClick.Add(shop.Show);
        built.ShopButton = open;
        built.Shop = shop;
        built.ShopCloseButton = close;
        built.BuyButtons = buyButtons;
    }

    private TintButton AddUpgradeRow(SceneObject panel, UpgradeableProperty track, string name, string icon, int index)
    {
        RectTransform rect = ui.Rect(panel, "Upgrade", Top, new Vector2(0f, -110f - (index * RowPitch)), Top, new Vector2(RowWidth, 190f));
        UpgradeDisplay row = rect.SceneObject.AddComponent<UpgradeDisplay>();
        row.Property = track;
        row.Game = Assets.Game;
        row.Wallet = Assets.Wallet;
        row.Analytics = analytics;
        row.Armor = Content.Armor;
        row.BagSize = Content.BagSize;
        row.Battery = Content.Battery;
        row.Depth = Content.Depth;
        row.DetectionRate = Content.DetectionRate;
        row.CheckSkinsUnlocked = Content.Skins.CheckUnlocked;

        // The track's picture with its level across its foot, then its name over what the level does.
        var left = new Vector2(0f, 0.5f);
        Image picture = ui.Picture(rect.SceneObject, icon, left, new Vector2(RowIconSize / 2f, 8f), Middle, new Vector2(RowIconSize, RowIconSize));
        picture.PreserveAspect = true;
        row.LevelLabel = ui.TextLabel(rect.SceneObject, "Level", left, new Vector2(RowIconSize / 2f, -66f), new Vector2(RowIconSize + 40f, 60f), LabelSize * 0.6f);
        row.LevelLabel.WordWrap = false;
        float textWidth = RowWidth - RowTextLeft - BuyWidth - 20f;
        Label title = ui.TextLabel(rect.SceneObject, "Name", TopLeft, new Vector2(RowTextLeft, 0f), new Vector2(textWidth, 80f), LabelSize * 0.9f, TopLeft);
        title.Align = Engine.UI.Text.TextAlign.Left;
        title.Text = name;
        row.EffectLabel = ui.TextLabel(rect.SceneObject, "Effect", TopLeft, new Vector2(RowTextLeft, -84f), new Vector2(textWidth, 106f), LabelSize * 0.56f, TopLeft);
        row.EffectLabel.Align = Engine.UI.Text.TextAlign.Left;
        row.EffectLabel.VerticalAlign = Engine.UI.Text.TextVerticalAlign.Top;
        row.EffectLabel.Color = EffectColor;
        TintButton buy = ui.Button(rect.SceneObject, "buy", new Vector2(1f, 0.5f), new Vector2(-BuyWidth / 2f, 0f), new Vector2(BuyWidth, 170f));

        // The button's art carries a coin at its left end; the price sits in the space beside it.
        float coin = BuyCoinWidth * BuyWidth / BuyArtWidth;
        row.CostLabel = ui.TextLabel(buy.SceneObject, "Cost", Middle, new Vector2(coin / 2f, 6f), new Vector2(BuyWidth - coin - 16f, 120f), LabelSize * 0.8f);
        row.CostLabel.WordWrap = false;
        buy.TintableGraphics!.Add(row.CostLabel);
        buy.OnClick.Add(row.OnButtonPressed);
        buy.FocusPriority = PanelFocus;
        row.UpgradeButton = buy;
        return buy;
    }

    private GamePlayingCanvas AddPlaying()
    {
        SceneObject root = ui.Canvas("Playing Canvas", PlayingOrder);
        GamePlayingCanvas playing = root.AddComponent<GamePlayingCanvas>();
        playing.Game = Assets.Game;
        playing.ButtonClick = Content.Sound(ClickSound);

        SceneObject unpaused = ui.FullScreen(root, "Unpaused");
        TintButton pause = ui.Button(unpaused, "pause", TopRight, new Vector2(-110f, -130f), new Vector2(150f, 150f));
        pause.OnClick.Add(playing.OnButtonPause);

        // Esc and Start pause a run; a focus on the pause button would only frame it while steering.
        pause.Focusable = false;

        SceneObject paused = ui.FullScreen(root, "Paused");
        Image dim = paused.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0f, 0.5f);
        TintButton resume = ui.Button(paused, "resume", Middle, new Vector2(0f, 120f), new Vector2(360f, 360f));
        resume.OnClick.Add(playing.OnButtonUnpause);
        resume.FocusPriority = MainFocus;
        TintButton home = ui.Button(paused, "home", Middle, new Vector2(0f, -240f), new Vector2(220f, 220f));
        home.OnClick.Add(playing.OnButtonAbort);
        built.PauseButton = pause;
        built.ResumeButton = resume;
        built.AbortButton = home;
        playing.PausedUI = paused;
        playing.UnpausedUI = unpaused;

        AddCash(root, TopLeft, new Vector2(40f, -40f));
        AddBag(root);
        AddBattery(root);
        AddPickups();
        return playing;
    }

    private GameOverCanvas AddGameOver()
    {
        SceneObject root = ui.Canvas("Game Over Canvas", GameOverOrder);
        GameOverCanvas over = root.AddComponent<GameOverCanvas>();
        over.Game = Assets.Game;

        SceneObject banners = ui.FullScreen(root, "Banners");
        DeathDisplay death = banners.AddComponent<DeathDisplay>();
        death.Game = Assets.Game;
        death.BannerSound = Content.Sound(BannerSound);
        death.BagAlert = Banner(banners, "banner_bag_full", "Bag full!");
        death.BatteryAlert = Banner(banners, "banner_battery_empty", "Out of battery!");
        death.DetectorAlert = Banner(banners, "banner_detector_broken", "Detector broken!");
        death.TreasuresAlert = Banner(banners, "banner_treasure_found", "Treasure found!");
        over.DeathDisplay = death;
        over.RewardsDisplay = AddRewards(root);
        return over;
    }

    private RewardsDisplay AddRewards(SceneObject root)
    {
        RectTransform panelRect = ui.Rect(root, "Results", Middle, new Vector2(0f, -180f), Middle, new Vector2(920f, 840f));
        SceneObject panel = panelRect.SceneObject;
        Image card = panel.AddComponent<Image>();
        card.Sprite = ui.Art("panel_results");
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(PanelSlice);
        panel.AddComponent<CanvasGroup>();
        RewardsDisplay rewards = panel.AddComponent<RewardsDisplay>();

        // The strip of what the bag held: a scrolling row of slots, the first one the template of the rest.
        // It is laid out small and scaled up as a whole, so the icons keep their art's proportions to
        // each other and the scroll view's window and its content stay in one set of units.
        RectTransform stripRect = ui.Rect(panel, "Strip", Top, new Vector2(0f, StripTop), Top, StripSize / StripScale);
        stripRect.Transform.LocalScale = new Vector3(StripScale, StripScale, 1f);
        stripRect.SceneObject.AddComponent<EmptyGraphic>();
        ScrollView scroll = stripRect.SceneObject.AddComponent<ScrollView>();
        RectTransform content = ui.Rect(stripRect.SceneObject, "Content", TopLeft, Vector2.Zero, TopLeft, StripSize / StripScale);
        HorizontalLayoutGroup row = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = SlotSpacing;
        row.ChildAlignment = LayoutAlignment.Center;
        row.FitContentWidth = true;
        scroll.Content = content;
        CollectionDisplay strip = stripRect.SceneObject.AddComponent<CollectionDisplay>();
        strip.ScrollRect = scroll;
        strip.Collection = Assets.Collection;
        strip.Row = row;
        strip.EdgePadding = (QuantityWidth / 2f) - SlotSpacing;
        strip.EmptyView = EmptyHaul(panel);
        strip.ClonableItem = Slot(content.SceneObject);
        strip.PreparedSlots = Content.Treasures.Items.Count;

        Label total = ui.TextLabel(panel, "Total", Top, new Vector2(0f, -470f), new Vector2(800f, 140f), BigLabelSize);

        // The offer and the claim share one centred row: it hugs the buttons showing, so the claim sits
        // in the middle alone and beside the offer when there is one.
        RectTransform buttonRow = ui.Rect(panel, "Buttons", Top, new Vector2(0f, ButtonsY), Middle, new Vector2(ButtonWidth, ButtonHeight));
        SceneObject buttons = buttonRow.SceneObject;
        HorizontalLayoutGroup buttonLayout = buttons.AddComponent<HorizontalLayoutGroup>();
        buttonLayout.Spacing = 40f;
        buttonLayout.ChildAlignment = LayoutAlignment.Center;
        buttonLayout.FitContentWidth = true;
        RewardsAdsButton normal = AdButton(buttons, "double_ad", NormalPlacement, special: false);
        RewardsAdsButton special = AdButton(buttons, "triple_ad", SpecialPlacement, special: true);
        TintButton claim = ui.Button(buttons, "claim", TopLeft, Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        // The art leaves the right of the pill for the word; the check takes the left third.
        Label claimLabel = ui.TextLabel(claim.SceneObject, "Claim", Middle, new Vector2(ButtonWidth * ClaimTextShift, 4f), new Vector2(ButtonWidth * 0.62f, ButtonHeight * 0.7f), LabelSize * 0.85f);
        claimLabel.Text = ClaimText;
        claim.TintableGraphics!.Add(claimLabel);
        claim.OnClick.Add(rewards.OnButtonClaim);
        claim.FocusPriority = MainFocus;
        built.ClaimButton = claim;
        buttons.SetActive(false);

        rewards.Game = Assets.Game;
        rewards.Settings = Content.Settings;
        rewards.Collection = Assets.Collection;
        rewards.Position = Content.Position;
        rewards.Wallet = Assets.Wallet;

        rewards.IsMidasActive = midasActive;
        rewards.CheckUnlocked = Content.Skins.CheckUnlocked;
        rewards.Analytics = analytics;
        rewards.ButtonView = buttons;
        rewards.CollectionDisplay = strip;
        rewards.TotalEarnedLabel = total;
        rewards.NormalAdButton = normal;
        rewards.SpecialAdButton = special;
        return rewards;
    }

    private RewardsAdsButton AdButton(SceneObject parent, string art, string placement, bool special)
    {
        TintButton button = ui.Button(parent, art, TopLeft, Vector2.Zero, new Vector2(ButtonWidth, ButtonHeight));
        RewardsAdsButton ad = button.SceneObject.AddComponent<RewardsAdsButton>();
        ad.PlacementId = placement;
        ad.Special = special;
        ad.AdService = ads;
        ad.Analytics = analytics;
        button.OnClick.Add(ad.ShowAd);

        // What the offer gives, written between the film and the coins of the art.
        Label times = ui.TextLabel(button.SceneObject, "Multiplier", Middle, new Vector2(AdLabelShift * ButtonWidth, 6f), new Vector2(ButtonWidth * 0.34f, ButtonHeight * 0.7f), LabelSize * 0.85f);
        times.Text = special ? TripleOfferText : DoubleOfferText;
        times.WordWrap = false;
        button.TintableGraphics!.Add(times);
        button.SceneObject.SetActive(false);
        return ad;
    }

    /// <summary>The strip's first slot, made from a prefab: the strip clones it for every further kind in the bag.</summary>
    private CollectedItem Slot(SceneObject parent) =>
        Scene.Instantiate(new Prefab("Slot", BuildSlot), parent).GetComponent<CollectedItem>()!;

    private void BuildSlot(SceneObject slot)
    {
        RectTransform rect = slot.AddComponent<RectTransform>();
        rect.AnchorMin = TopLeft;
        rect.AnchorMax = TopLeft;
        rect.Pivot = TopLeft;
        rect.SizeDelta = new Vector2(QuantityWidth, StripSize.Y / StripScale);
        LayoutElement layout = slot.AddComponent<LayoutElement>();
        CollectedItem item = slot.AddComponent<CollectedItem>();
        item.Layout = layout;
        Image icon = ui.Rect(slot, "Icon", Middle, new Vector2(0f, 22f), Middle, new Vector2(120f, 120f)).SceneObject.AddComponent<Image>();
        icon.PreserveAspect = true;
        item.TreasureIcon = icon;

        // The marker rides the icon's corner: the icon takes its art's size, the slot is narrower than it.
        item.NewIcon = ui.Picture(icon.SceneObject, "new_marker", TopRight, new Vector2(-8f, -8f), Middle, new Vector2(54f, 54f));
        item.QuantityLabel = ui.TextLabel(slot, "Quantity", new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(QuantityWidth, 52f), QuantitySize);
        item.QuantityLabel.WordWrap = false;
        item.NewIcon.SceneObject.SetActive(false);
    }

    /// <summary>What the strip's place shows after a run that dug up nothing: the empty bag and a word of comfort.</summary>
    private SceneObject EmptyHaul(SceneObject panel)
    {
        SceneObject empty = ui.Rect(panel, "Empty Haul", Top, new Vector2(0f, StripTop), Top, StripSize).SceneObject;
        ui.Picture(empty, "bag", Top, new Vector2(0f, -20f), Top, new Vector2(150f, 150f));
        Label line = ui.TextLabel(empty, "Empty Line", new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(StripSize.X, 90f), LabelSize * 0.8f);
        line.Text = EmptyHaulText;
        line.WordWrap = false;
        return empty;
    }

    /// <summary>A banner with why the run ended written across its ribbon, which lies a little below the art's middle.</summary>
    private RectTransform Banner(SceneObject parent, string art, string text)
    {
        Image image = ui.Picture(parent, art, Middle, DeathDisplay.RaisedPosition, Middle, new Vector2(960f, 0f));
        Label words = ui.TextLabel(image.SceneObject, "Banner Text", Middle, new Vector2(0f, -50f), new Vector2(640f, 110f), LabelSize * 1.15f);
        words.Text = text;
        words.WordWrap = false;
        image.SceneObject.SetActive(false);
        return image.RectTransform;
    }

    private void AddCash(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        Label label = ui.TextLabel(parent, "Cash", anchor, position, new Vector2(520f, 110f), LabelSize, TopLeft);
        label.Align = Engine.UI.Text.TextAlign.Left;
        CashDisplay cash = label.SceneObject.AddComponent<CashDisplay>();
        cash.Wallet = Assets.Wallet;
        cash.Label = label;
        cash.CountSound = Content.Sound(CoinCountSound);
    }

    private void AddBag(SceneObject parent)
    {
        ui.Picture(parent, "bag", TopLeft, new Vector2(40f, -170f), TopLeft, new Vector2(100f, 100f));
        Label label = ui.TextLabel(parent, "Bag Space", TopLeft, new Vector2(160f, -170f), new Vector2(260f, 100f), LabelSize, TopLeft);
        label.Align = Engine.UI.Text.TextAlign.Left;
        BagDisplay bag = label.SceneObject.AddComponent<BagDisplay>();
        bag.Collection = Assets.Collection;
        bag.BagSize = Content.BagSize;
        bag.SizeLabel = label;
    }

    private void AddBattery(SceneObject parent)
    {
        // The charge strip fits the casing's cavity exactly, so it takes the casing's scale and the cavity's place.
        Image casing = ui.Picture(parent, "battery", TopLeft, new Vector2(30f, -300f), TopLeft, new Vector2(BatteryWidth, 0f));
        float scale = BatteryWidth / casing.Sprite!.Width;
        Sprite charge = ui.Art("battery_fill");
        Image fill = ui.Picture(casing.SceneObject, "battery_fill", TopLeft, new Vector2(CavityLeft * BatteryWidth, -CavityTop * BatteryWidth), TopLeft, new Vector2(charge.Width * scale, charge.Height * scale));
        fill.Type = ImageType.Filled;
        Label label = ui.TextLabel(parent, "Battery Time", TopLeft, new Vector2(160f, -290f), new Vector2(260f, 100f), LabelSize, TopLeft);
        label.Align = Engine.UI.Text.TextAlign.Left;
        BatteryDisplay battery = label.SceneObject.AddComponent<BatteryDisplay>();
        battery.Battery = Content.Battery;
        battery.Position = Content.Position;
        battery.TimeLabel = label;
        battery.ProgressFill = fill;
    }

    /// <summary>
    /// The pickup pop and the price tags, both pooled. Both sit at the dig spot in the world, so the tags
    /// are world-space labels too: their container counts in hundredths of a world unit, the art's pixels,
    /// which keeps the tags' rise and type in the same units as the screens' own.
    /// </summary>
    private void AddPickups()
    {
        SceneObject world = Scene.CreateObject("Pickups");
        SceneObject tags = Scene.CreateObject("Price Tags");
        tags.Transform.LocalScale = new Vector3(TagUnit, TagUnit, 1f);
        var views = new CollectionItemView[PickupViews];
        var values = new ValueDisplay[PickupViews];
        for (int i = 0; i < PickupViews; i++)
        {
            SceneObject view = Scene.CreateObject("Pickup", world);
            SpriteRenderer renderer = view.AddComponent<SpriteRenderer>();
            renderer.SortOrder = Content.DrawOrders.Pickup;
            CollectionItemView itemView = view.AddComponent<CollectionItemView>();
            itemView.Treasure = renderer;
            view.SetActive(false);
            views[i] = itemView;

            // The text hangs at the top of a box centred on the dig spot, so it pops up clear of the pickup.
            Label value = Scene.CreateObject("Price Tag", tags).AddComponent<Label>();
            value.Size = new Vector2(600f, TagLift + 140f);
            value.VerticalAlign = Engine.UI.Text.TextVerticalAlign.Top;
            value.FontSize = BigLabelSize;
            value.Bold = true;
            value.WordWrap = false;
            value.Outline = new LabelOutline(OutlineWidth + 2f, ui.Outline);
            value.SortOrder = Content.DrawOrders.PriceTag;
            ValueDisplay display = value.SceneObject.AddComponent<ValueDisplay>();
            display.ValueLabel = value;
            value.SceneObject.SetActive(false);
            values[i] = display;
        }

        CollectionController collect = world.AddComponent<CollectionController>();
        collect.Collection = Assets.Collection;
        collect.Views = views;
        ValueController worth = world.AddComponent<ValueController>();
        worth.Collection = Assets.Collection;
        worth.MidasActive = midasActive;
        worth.Views = values;
    }

}
