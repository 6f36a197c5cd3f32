using System.Numerics;
using Tidefinder.Art;
using Tidefinder.Content;
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Platform;
using Tidefinder.Scenes;
using Tidefinder.State;
using Tidefinder.UI;

namespace Tidefinder.Desktop.Tests.Ads;

/// <summary>
/// The real game over the content shipped beside the build, headless, with the window's session and the
/// house ad the window plays: every frame goes through <see cref="GameSession.Advance"/> as the window's
/// loop sends it, with a scripted player's hands. The remote tuning makes every results screen offer an ad.
/// </summary>
internal sealed class AdSessionRig
{
    public const float Frame = 1f / 60f;

    private const float WindowWidth = 540f;
    private const float WindowHeight = 960f;

    // Long enough for the battery to run out on its own.
    private const float LongestRunSeconds = 90f;

    private readonly ManualTimeProvider clock = new();
    private readonly HeadlessGame _game;

    public AdSessionRig(AdSessionMedia media, bool tripleOffer)
    {
        var store = new MemoryPreferenceStore();
        store.SetBool(Tutorial.SaveKey, true);
        var remote = new OfflineRemoteConfig(new Dictionary<string, float>
        {
            [Settings.KeyShowRewardedAdChance] = 1f,
            [Settings.KeyRewardedAdTripleChance] = tripleOffer ? 1f : 0f,
        });
        HouseAdService? ads = null;
        _game = new HeadlessGame(media, new HeadlessGameOptions
        {
            Seed = 11,
            FrameSeconds = Frame,
            Store = store,
            RemoteConfig = remote,
            Ads = scene => ads = new HouseAdService(scene.MainThread, AdSessionMedia.Palette, clock),
            Analytics = new RecordingAnalyticsService(),
        });
        Ads = ads!;
        Ads.Resize(WindowWidth, WindowHeight);
        remote.Complete();
        Session = new GameSession(Scene, Ads);

        // The showing is "loaded" from here on; the next frame drains the news.
        clock.Timer.Fire();
        Step();
    }

    public Scene Scene => _game.Scene;

    public HouseAdService Ads { get; }

    public MainScene Main => _game.Main;

    public GameSession Session { get; }

    public ScriptedPlayerInput Input { get; } = new();

    public Game Game => Main.Assets.Game;

    public Wallet Wallet => Main.Assets.Wallet;

    public RewardsDisplay Rewards => Find<RewardsDisplay>(_ => true);

    public bool Step() => Session.Advance(Frame, Input);

    /// <summary>A press and a release on the middle of the element on <paramref name="target"/>, a frame each.</summary>
    public void Tap(SceneObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not showing");
        Input.ViewPointer = target.GetComponent<RectTransform>()!.ViewRect.Center;
        Input.PointerHeld = true;
        Step();
        Input.PointerHeld = false;
        Step();
    }

    public bool StepUntil(Func<bool> done, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Frame) && !done(); i++)
        {
            Step();
        }

        return done();
    }

    /// <summary>Plays a run with one treasure in the bag until the results offer their ad, and returns the offer.</summary>
    public RewardsAdsButton PlayToTheOffer()
    {
        Tap(Main.PlayButton.SceneObject);
        Assert.True(StepUntil(() => Game.CurrentState == Game.State.Playing, 2f), "play did not start a run");
        return WaitForTheOffer();
    }

    /// <summary>Puts a treasure in the bag of the run that is playing and waits until its results offer their ad.</summary>
    public RewardsAdsButton WaitForTheOffer()
    {
        // Something to multiply: the claim then shows in the wallet whether the ad paid.
        var treasure = Main.Content.Treasures.CommonItems[0];
        Main.Assets.Collection.AddItem(treasure, new CollectionLayout(treasure.Sprite, Vector3.Zero, 0f));
        RewardsAdsButton? offer = null;
        Assert.True(
            StepUntil(() => (offer = FindOffer()) is not null, LongestRunSeconds),
            $"the results offered no ad (state {Game.CurrentState})");
        return offer!;
    }

    /// <summary>Presses the offer and checks the ad took over the window at once.</summary>
    public void Watch(RewardsAdsButton offer)
    {
        Tap(offer.SceneObject);
        Assert.True(Session.IsAdShowing, "pressing the offer showed no ad");
    }

    public T Find<T>(Func<T, bool> where)
        where T : Component
    {
        var found = new List<T>();
        foreach (SceneObject root in Scene.RootObjects)
        {
            root.GetComponentsInChildren(found, includeInactive: true);
        }

        return found.Single(where);
    }

    private RewardsAdsButton? FindOffer()
    {
        var found = new List<RewardsAdsButton>();
        foreach (SceneObject root in Scene.RootObjects)
        {
            root.GetComponentsInChildren(found);
        }

        return found.Count == 1 && Main.ClaimButton.SceneObject.ActiveInHierarchy ? found[0] : null;
    }
}

/// <summary>The art and sounds shipped beside the build, loaded once per test class.</summary>
public sealed class AdSessionMedia() : HeadlessMedia(Shipped, new RecordingLog())
{
    private static readonly string Shipped = GameMedia.ContentFolderBeside(AppContext.BaseDirectory);

    /// <summary>The shipped palette, which the showcase and the labels are painted in.</summary>
    public static Palette Palette { get; } = ContentLoader.LoadPalette(Path.Combine(Shipped, GameScene.DataFolderName));

    /// <summary>The shipped effects, in that palette's colours.</summary>
    public static ParticlePresets Particles { get; } = ContentLoader.LoadParticles(Path.Combine(Shipped, GameScene.DataFolderName), Palette);
}
