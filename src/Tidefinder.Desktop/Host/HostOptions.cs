using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.Audio;

namespace Tidefinder.Desktop.Host;

/// <summary>
/// What the desktop host is handed besides its scene: the window as remembered and where to remember it (nowhere in a session without a data folder),
/// what an automated run asks for, where to log, the folder the game is installed in (its shaders are
/// copied beside it), the media already loading, the audio output to feed each frame, an optional
/// per-frame recording, and the house ad the game shows, which the window plays and draws.
/// </summary>
internal sealed record HostOptions(
    WindowSettings Window,
    WindowSettingsFile? SettingsFile,
    HostTestHooks Hooks,
    ILog Log,
    string InstallFolder,
    Task<GameMedia> Media,
    AudioOutput? Audio = null,
    FrameStatsWriter? FrameStats = null,
    HouseAdService? Ads = null);
