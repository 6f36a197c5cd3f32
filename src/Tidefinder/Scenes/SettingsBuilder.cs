using System.Numerics;
using Tidefinder.Content;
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
/// Every part is placed by its element of the settings' and the question's entries in content/data/screens.json.
/// </summary>
internal sealed class SettingsBuilder
{
    private const string ParrotOpenSound = "parrot_open";
    private const string ShopCloseSound = "shop_close";

    private readonly UiFactory ui;
    private readonly PlayerSettings settings;
    private readonly ProgressReset reset;
    private readonly ScreenLayout layout;
    private readonly ScreenLayout question;

    public SettingsBuilder(UiFactory ui, PlayerSettings settings, ProgressReset reset)
    {
        this.ui = ui ?? throw new ArgumentNullException(nameof(ui));
        this.settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.reset = reset ?? throw new ArgumentNullException(nameof(reset));
        layout = ui.Screens["settings"];
        question = ui.Screens["reset_question"];
    }

    /// <summary>The gear, beside the sound switch; it goes in with the menu's other buttons, under every cover.</summary>
    public TintButton AddOpenButton(SceneObject menuRoot) =>
        ui.Button(menuRoot, layout.Element("open"));

    /// <summary>The cover, the panel and the question, closed; <paramref name="openButton"/> opens the panel.</summary>
    public SettingsRoom AddRoom(SceneObject menuRoot, TintButton openButton)
    {
        SceneObject cover = Cover(menuRoot, "Settings Cover", layout.Element("cover"));
        SceneObject panel = ui.Card(menuRoot, "Settings", layout.Element("panel")).SceneObject;

        Label title = ui.TextLabel(panel, "Title", layout.Element("title"));
        title.Text = "Settings";
        TintButton close = ui.Button(panel, layout.Element("close"));

        VolumeSlider effects = Slider(panel, "Effects", "effects", () => settings.EffectsVolume, settings.SetEffectsVolume);
        effects.FocusPriority = layout.Element("effects_track").Focus;
        VolumeSlider waves = Slider(panel, "Waves", "waves", () => settings.WavesVolume, settings.SetWavesVolume);

        // The window answers a request on its next frame, so the switch reads what the window reports.
        ScreenState screen = ui.Scene.Screen;
        TintButton fullscreen = Toggle(panel, "Fullscreen", "fullscreen", () => screen.Fullscreen, screen.RequestFullscreen);
        TintButton calm = Toggle(panel, "Reduced motion", "motion", () => settings.ReducedMotion, settings.SetReducedMotion);

        TintButton resetButton = Worded(panel, "Reset progress", layout.Element("reset"), layout.Element("reset_word"));
        (SceneObject asking, TintButton keep, TintButton confirm) = Question(menuRoot);

        SettingsDisplay display = panel.AddComponent(new SettingsDisplay(cover, asking, reset, ui.Sound(ParrotOpenSound), ui.Sound(ShopCloseSound)));
        close.OnClick.Add(display.Hide);
        resetButton.OnClick.Add(display.AskReset);
        keep.OnClick.Add(display.KeepProgress);
        confirm.OnClick.Add(display.ConfirmReset);
        openButton.OnClick.Add(display.Show);
        panel.SetActive(false);
        return new SettingsRoom(openButton, close, display, effects, waves, fullscreen, calm, resetButton, keep, confirm);
    }

    /// <summary>The question and its own cover, over the panel: it names what would be lost before anything is.</summary>
    private (SceneObject Question, TintButton Keep, TintButton Confirm) Question(SceneObject menuRoot)
    {
        SceneObject asking = Cover(menuRoot, "Reset Question", question.Element("cover"));
        RectTransform card = ui.Card(asking, "Reset Card", question.Element("card")).RectTransform;
        card.SceneObject.SetActive(true);
        Label ask = ui.TextLabel(card.SceneObject, "Question", question.Element("ask"));
        ask.Text = "Start over?";
        Label lost = ui.TextLabel(card.SceneObject, "What Is Lost", question.Element("lost"));
        lost.Text = "Resetting deletes " + ProgressReset.WhatIsLost + ". Sound comes back on; your volumes, fullscreen and reduced motion stay.";
        lost.VerticalAlign = TextVerticalAlign.Top;

        TintButton keep = Worded(card.SceneObject, "Keep", question.Element("keep"), question.Element("keep_word"));
        keep.FocusPriority = question.Element("keep").Focus;
        TintButton confirm = Worded(card.SceneObject, "Reset", question.Element("confirm"), question.Element("confirm_word"));
        return (asking, keep, confirm);
    }

    private SceneObject Cover(SceneObject parent, string name, ScreenElement shade)
    {
        SceneObject cover = ui.Shade(parent, name, shade);
        cover.SetActive(false);
        return cover;
    }

    /// <summary>A volume's name and percent over its track, the sea filling it up to the knob.</summary>
    private VolumeSlider Slider(SceneObject panel, string name, string element, Func<int> read, Action<int> write)
    {
        Label label = ui.TextLabel(panel, name + " Label", layout.Element(element + "_label"));
        label.WordWrap = false;
        ScreenElement trackLayout = layout.Element(element + "_track");
        Image track = ui.Picture(panel, trackLayout);
        track.Type = ImageType.Sliced;
        track.Border = SliceBorder.Uniform(trackLayout.Slice);
        Image fill = ui.Picture(track.SceneObject, layout.Element("slider_fill"));
        fill.Type = ImageType.Filled;
        fill.RaycastTarget = false;
        Image knob = ui.Picture(track.SceneObject, layout.Element("slider_knob"));

        return track.SceneObject.AddComponent(new VolumeSlider(track.RectTransform, fill, knob.RectTransform, label, name, read, write, ui.Sound(ClickSound)));
    }

    /// <summary>A setting's name at the left of its row and its switch at the right.</summary>
    private TintButton Toggle(SceneObject panel, string name, string element, Func<bool> read, Action<bool> write)
    {
        Label label = ui.TextLabel(panel, name + " Label", layout.Element(element + "_label"));
        label.Align = TextAlign.Left;
        label.WordWrap = false;
        label.Text = name;
        ScreenElement switchLayout = layout.Element(element + "_switch");
        TintButton button = ui.Button(panel, switchLayout, out Image face);
        SettingToggle toggle = button.SceneObject.AddComponent(new SettingToggle(face, ui.Art(switchLayout.SpriteOn), ui.Art(switchLayout.Sprite), read, write));
        button.OnClick.Add(toggle.OnToggle);
        return button;
    }

    /// <summary>A button with its word written across it, clear of any icon in its art.</summary>
    private TintButton Worded(SceneObject parent, string text, ScreenElement art, ScreenElement wordLayout)
    {
        TintButton button = ui.Button(parent, art);
        Label word = ui.TextLabel(button.SceneObject, "Word", wordLayout);
        word.Text = text;
        word.WordWrap = false;
        button.TintableGraphics.Add(word);
        return button;
    }
}
