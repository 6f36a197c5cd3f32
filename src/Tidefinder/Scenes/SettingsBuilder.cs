using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;
using Tidefinder.Engine.UI.Text;
using Tidefinder.Progression;
using Tidefinder.State;
using Tidefinder.UI;

using static Tidefinder.Scenes.UiFactory;

namespace Tidefinder.Scenes;

/// <summary>
/// The gear on the menu and the settings panel it opens, in the shop's card: two volume sliders, two
/// switches and the reset of the progress, whose question sits on a card of its own over the panel.
/// Positions are canvas units from an anchor, y up.
/// </summary>
internal sealed class SettingsBuilder
{
    private const float LabelSize = 64f;
    private const float PanelSlice = 88f;
    private const float CoverAlpha = 0.45f;
    private const float QuestionCoverAlpha = 0.55f;
    private const float TrackWidth = 760f;
    private const float TrackHeight = 84f;
    private const float KnobSize = 116f;
    private const float RowLeft = 100f;

    // The panel opens on the first slider; the question opens on keeping the progress, the safe answer.
    private const int PanelFocus = 5;
    private const int QuestionFocus = 10;
    private const string ParrotOpenSound = "parrot_open";
    private const string ShopCloseSound = "shop_close";

    private static readonly Vector2 PanelSize = new(960f, 1340f);
    private static readonly Vector2 WideButton = new(440f, 170f);
    private static readonly Vector2 ToggleSize = new(216f, 120f);
    private static readonly Vector2 ResetButton = new(600f, 200f);

    private readonly UiFactory ui;
    private readonly PlayerSettings settings;
    private readonly ProgressReset reset;

    public SettingsBuilder(UiFactory ui, PlayerSettings settings, ProgressReset reset)
    {
        this.ui = ui ?? throw new ArgumentNullException(nameof(ui));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.reset = reset ?? throw new ArgumentNullException(nameof(reset));
    }

    /// <summary>The gear, beside the sound switch; it goes in with the menu's other buttons, under every cover.</summary>
    public TintButton AddOpenButton(SceneObject menuRoot) =>
        ui.Button(menuRoot, "gear", TopRight, new Vector2(-310f, -130f), new Vector2(160f, 160f));

    /// <summary>The cover, the panel and the question, closed; <paramref name="openButton"/> opens the panel.</summary>
    public SettingsRoom AddRoom(SceneObject menuRoot, TintButton openButton)
    {
        SceneObject cover = Cover(menuRoot, "Settings Cover", CoverAlpha);
        RectTransform panelRect = Card(menuRoot, "Settings", "panel_shop", PanelSize);
        SceneObject panel = panelRect.SceneObject;
        SettingsDisplay display = panel.AddComponent<SettingsDisplay>();

        Label title = ui.TextLabel(panel, "Title", Top, new Vector2(0f, -100f), new Vector2(700f, 120f), LabelSize * 1.3f);
        title.Text = "Settings";
        TintButton close = ui.Button(panel, "close", TopRight, new Vector2(-75f, -75f), new Vector2(150f, 150f));
        close.OnClick.Add(display.Hide);

        VolumeSlider effects = Slider(panel, "Effects", -250f, () => settings.EffectsVolume, settings.SetEffectsVolume);
        effects.FocusPriority = PanelFocus;
        VolumeSlider waves = Slider(panel, "Waves", -480f, () => settings.WavesVolume, settings.SetWavesVolume);

        // The window answers a request on its next frame, so the switch reads what the window reports.
        ScreenState screen = ui.Scene.Screen;
        TintButton fullscreen = Toggle(panel, "Fullscreen", -700f, () => screen.Fullscreen, screen.RequestFullscreen);
        TintButton calm = Toggle(panel, "Reduced motion", -870f, () => settings.ReducedMotion, settings.SetReducedMotion);

        TintButton resetButton = Worded(panel, "button_ruby", "Reset progress", Top, new Vector2(0f, -1110f), size: ResetButton);
        resetButton.OnClick.Add(display.AskReset);

        (SceneObject question, TintButton keep, TintButton confirm) = Question(menuRoot, display);
        openButton.OnClick.Add(display.Show);

        display.BlockingCover = cover;
        display.Confirmation = question;
        display.Reset = reset;
        display.OpenSound = ui.Sound(ParrotOpenSound);
        display.CloseSound = ui.Sound(ShopCloseSound);
        panel.SetActive(false);
        return new SettingsRoom(openButton, close, display, effects, waves, fullscreen, calm, resetButton, keep, confirm);
    }

    /// <summary>The question and its own cover, over the panel: it names what would be lost before anything is.</summary>
    private (SceneObject Question, TintButton Keep, TintButton Confirm) Question(SceneObject menuRoot, SettingsDisplay display)
    {
        SceneObject question = Cover(menuRoot, "Reset Question", QuestionCoverAlpha);
        RectTransform card = Card(question, "Reset Card", "panel_results", new Vector2(940f, 860f));
        card.SceneObject.SetActive(true);
        Label ask = ui.TextLabel(card.SceneObject, "Question", Top, new Vector2(0f, -130f), new Vector2(760f, 120f), LabelSize * 1.1f);
        ask.Text = "Start over?";
        Label lost = ui.TextLabel(card.SceneObject, "What Is Lost", Top, new Vector2(0f, -390f), new Vector2(800f, 380f), LabelSize * 0.7f);
        lost.Text = "Resetting deletes " + ProgressReset.WhatIsLost + ". Sound comes back on; your volumes, fullscreen and reduced motion stay.";
        lost.VerticalAlign = TextVerticalAlign.Top;

        TintButton keep = Worded(card.SceneObject, "claim", "Keep", Bottom, new Vector2(-220f, 150f), shift: 0.13f);
        keep.OnClick.Add(display.KeepProgress);
        keep.FocusPriority = QuestionFocus;
        TintButton confirm = Worded(card.SceneObject, "button_ruby", "Reset", Bottom, new Vector2(220f, 150f));
        confirm.OnClick.Add(display.ConfirmReset);
        return (question, keep, confirm);
    }

    private SceneObject Cover(SceneObject parent, string name, float alpha)
    {
        SceneObject cover = ui.FullScreen(parent, name);
        cover.AddComponent<Image>().Color = new Color(0f, 0f, 0f, alpha);
        cover.SetActive(false);
        return cover;
    }

    private RectTransform Card(SceneObject parent, string name, string art, Vector2 size)
    {
        RectTransform rect = ui.Rect(parent, name, Middle, new Vector2(0f, -40f), Middle, size);
        Image card = rect.SceneObject.AddComponent<Image>();
        card.Sprite = ui.Art(art);
        card.Type = ImageType.Sliced;
        card.Border = SliceBorder.Uniform(PanelSlice);
        return rect;
    }

    /// <summary>A volume's name and percent over its track, the sea filling it up to the knob.</summary>
    private VolumeSlider Slider(SceneObject panel, string name, float top, Func<int> read, Action<int> write)
    {
        Label label = ui.TextLabel(panel, name + " Label", Top, new Vector2(0f, top), new Vector2(TrackWidth, 90f), LabelSize * 0.9f);
        label.WordWrap = false;
        Image track = ui.Picture(panel, "slider_track", Top, new Vector2(0f, top - 110f), Middle, new Vector2(TrackWidth, TrackHeight));
        track.Type = ImageType.Sliced;
        track.Border = SliceBorder.Uniform(TrackHeight / 2f);
        Image fill = ui.Picture(track.SceneObject, "slider_fill", Middle, Vector2.Zero, Middle, new Vector2(TrackWidth, TrackHeight));
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        Image knob = ui.Picture(track.SceneObject, "slider_knob", new Vector2(1f, 0.5f), Vector2.Zero, Middle, new Vector2(KnobSize, KnobSize));

        VolumeSlider slider = track.SceneObject.AddComponent<VolumeSlider>();
        slider.Track = track.RectTransform;
        slider.Fill = fill;
        slider.Knob = knob.RectTransform;
        slider.Label = label;
        slider.Title = name;
        slider.Read = read;
        slider.Write = write;
        slider.StepSound = ui.Sound(ClickSound);
        return slider;
    }

    /// <summary>A setting's name at the left of its row and its switch at the right.</summary>
    private TintButton Toggle(SceneObject panel, string name, float y, Func<bool> read, Action<bool> write)
    {
        Label label = ui.TextLabel(panel, name + " Label", TopLeft, new Vector2(RowLeft, y), new Vector2(520f, 110f), LabelSize * 0.9f, new Vector2(0f, 0.5f));
        label.Align = TextAlign.Left;
        label.WordWrap = false;
        label.Text = name;
        TintButton button = ui.Button(panel, "toggle_off", TopRight, new Vector2(-RowLeft - (ToggleSize.X / 2f), y), ToggleSize);
        SettingToggle toggle = button.SceneObject.AddComponent<SettingToggle>();
        toggle.Icon = button.SceneObject.GetComponent<Image>();
        toggle.On = ui.Art("toggle_on");
        toggle.Off = ui.Art("toggle_off");
        toggle.Read = read;
        toggle.Write = write;
        button.OnClick.Add(toggle.OnToggle);
        return button;
    }

    /// <summary>A wide button with its word written across it; <paramref name="shift"/> moves the word right of an icon in the art.</summary>
    private TintButton Worded(SceneObject parent, string art, string text, Vector2 anchor, Vector2 position, float shift = 0f, Vector2? size = null)
    {
        Vector2 box = size ?? WideButton;
        TintButton button = ui.Button(parent, art, anchor, position, box);
        float width = box.X * (shift > 0f ? 0.62f : 0.86f);
        Label word = ui.TextLabel(button.SceneObject, "Word", Middle, new Vector2(box.X * shift, 6f), new Vector2(width, box.Y * 0.6f), LabelSize * 0.85f);
        word.Text = text;
        word.WordWrap = false;
        button.TintableGraphics!.Add(word);
        return button;
    }
}
