using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>How a <see cref="HeadlessGame"/> is set up; every default is what a test of the whole game wants.</summary>
public sealed class HeadlessGameOptions
{
    public int Seed { get; init; } = 7;

    /// <summary>The stepped clock's frame; the physics rate unless the caller plays at a window's rate.</summary>
    public float FrameSeconds { get; init; } = Time.FixedDeltaTime;

    /// <summary>The saved progress, which the caller owns; a fresh player's, in memory, when null.</summary>
    public PreferenceStore? Store { get; init; }

    /// <summary>A data folder other than the media's own, for content changed on purpose.</summary>
    public string? DataFolder { get; init; }

    public ScreenShaker? Shaker { get; init; }

    /// <summary>The remote tuning; offline, never answering, when null.</summary>
    public RemoteConfig? RemoteConfig { get; init; }

    /// <summary>
    /// The ads, made over the scene before the game is built on it (a real ad service posts its news to the
    /// scene's main-thread queue); a scripted one, never ready unless told, when null.
    /// </summary>
    public Func<Scene, AdService>? Ads { get; init; }

    /// <summary>The view in pixels; a phone's portrait unless the caller draws into a window of its own.</summary>
    public int ViewWidth { get; init; } = HeadlessGame.ViewWidth;

    public int ViewHeight { get; init; } = HeadlessGame.ViewHeight;

    /// <summary>Where the statistics go; nowhere when null.</summary>
    public AnalyticsService? Analytics { get; init; }
}
