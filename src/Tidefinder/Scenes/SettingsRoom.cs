using Tidefinder.UI;

namespace Tidefinder.Scenes;

/// <summary>The settings panel as <see cref="SettingsBuilder"/> made it: the pieces a test presses and reads.</summary>
public sealed record SettingsRoom(
    TintButton OpenButton,
    TintButton CloseButton,
    SettingsDisplay Display,
    VolumeSlider Effects,
    VolumeSlider Waves,
    TintButton Fullscreen,
    TintButton ReducedMotion,
    TintButton Reset,
    TintButton Keep,
    TintButton ConfirmReset);
