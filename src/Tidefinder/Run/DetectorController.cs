using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.Platform;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// Turns hits on the detector into lost lives, with a sound, a dip-and-spring-back of the detector, a
/// camera shake and, on iOS, a knock of the haptics; ticks the haptics while a detection is under way.
/// </summary>
/// <remarks>
/// A solid collision counts only while a run is playing; an exploding bomb reports through
/// <see cref="State.Detector.OnCollision"/> and always counts. Every hit runs its own dip, so hits in
/// quick succession overlap rather than cut each other short; each dip measures its start height when
/// its drop begins, after the frame of the hit has been drawn.
/// </remarks>
public sealed class DetectorController : Component, ICollisionHandler
{
    /// <summary>How far a hit knocks the detector down, in world units.</summary>
    public const float HitDrop = -0.5f;

    public const float HitDropDuration = 0.09f;

    public const float HitReturnDuration = 0.07f;

    /// <summary>Seconds between the light haptic ticks of a running detection.</summary>
    public const float VibrationInterval = 0.15f;

    private readonly Action<Game.State> gameStateChanged;
    private readonly Action<Detector.State> detectorStateChanged;
    private readonly Action processCollision;
    private readonly IntervalRoutine vibrate;

    /// <summary>Dips made up front: a dip lasts 0.16 s, and two or three things can strike the coil within that.</summary>
    private const int ReadyDips = 3;

    // One dip per hit still playing; a finished dip serves the next hit, so hits allocate nothing.
    private readonly List<HitDip> dips = new(ReadyDips);
    private bool subscribed;

    public DetectorController(
        Game game,
        Lives lives,
        Detector detector,
        float viewCentreHeight,
        DetectorPhysics detectorPhysics,
        SceneObject anchor,
        BoxCollider2D coil,
        SoundEffect detectorHit,
        SoundEffect detectorExplode,
        ScreenShaker screenShaker,
        HapticService hapticService)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(lives);
        ArgumentNullException.ThrowIfNull(detector);
        ArgumentNullException.ThrowIfNull(detectorPhysics);
        ArgumentNullException.ThrowIfNull(anchor);
        ArgumentNullException.ThrowIfNull(coil);
        ArgumentNullException.ThrowIfNull(detectorHit);
        ArgumentNullException.ThrowIfNull(detectorExplode);
        ArgumentNullException.ThrowIfNull(screenShaker);
        ArgumentNullException.ThrowIfNull(hapticService);
        Game = game;
        Lives = lives;
        Detector = detector;
        ViewCentreHeight = viewCentreHeight;
        DetectorPhysics = detectorPhysics;
        Anchor = anchor;
        Coil = coil;
        DetectorHit = detectorHit;
        DetectorExplode = detectorExplode;
        ScreenShaker = screenShaker;
        HapticService = hapticService;
        gameStateChanged = GameStateChanged;
        detectorStateChanged = DetectorStateChanged;
        processCollision = ProcessCollision;
        vibrate = new IntervalRoutine(VibrateTick);
        for (int i = 0; i < ReadyDips; i++)
        {
            dips.Add(new HitDip(this));
        }
    }

    public Game Game { get; }

    public Lives Lives { get; }

    public Detector Detector { get; }

    /// <summary>
    /// The height of the view's centre above its bottom edge, where <see cref="Setup"/> puts the anchor. It
    /// is the centre of the portrait view the game is laid out for, not of whatever shape the window has
    /// now: the world's geometry (where the beach stops, which sites can be dug before they pass) must not
    /// change with the window.
    /// </summary>
    public float ViewCentreHeight { get; }

    public DetectorPhysics DetectorPhysics { get; }

    /// <summary>Placed by <see cref="Setup"/> at the view's centre height, measured from the detector's pivot; it carries the coil.</summary>
    public SceneObject Anchor { get; }

    /// <summary>The digging area; <see cref="Setup"/> centres it on the anchor. It stays on the detector's own object, whose tag and hit handling it needs.</summary>
    public BoxCollider2D Coil { get; }

    public SoundEffect DetectorHit { get; }

    public SoundEffect DetectorExplode { get; }

    public ScreenShaker ScreenShaker { get; }

    public HapticService HapticService { get; }

    /// <summary>Only iOS has haptics; everywhere else every vibration is left out.</summary>
    public bool VibrationEnabled => Scene.Platform == PlatformKind.IPhone;

    /// <summary>
    /// Called once by the run controller when it starts, before it subscribes itself, so the detection
    /// is reset ahead of the run state when the game returns to the menu.
    /// </summary>
    public void Setup()
    {
        if (!subscribed)
        {
            Game.OnStateChanged += gameStateChanged;
            Detector.OnStateChanged += detectorStateChanged;
            Detector.OnCollision += processCollision;
            subscribed = true;
        }

        float centre = ViewCentreHeight + State.Detector.AnchorOriginX;
        Anchor.Transform.LocalPosition = new Vector3(0f, centre, 0f);
        Coil.Offset = new Vector2(0f, centre);

        SceneObject.SetActive(true);
        if (VibrationEnabled)
        {
            HapticService.Initialize();
        }
    }

    /// <summary>One hit: a life lost, then the sound that matches what is left, then the dip.</summary>
    public void ProcessCollision()
    {
        // The run controller ends the run inside this write when it leaves nothing, so the explosion
        // below already sounds over the game-over screen.
        Lives.Amount--;
        (Lives.Amount <= 0 ? DetectorExplode : DetectorHit).Play();
        if (SceneObject.ActiveInHierarchy)
        {
            FreeDip().Play(this);
        }
    }

    public void OnCollisionEnter(Collider2D other, Collider2D own)
    {
        if (Game.CurrentState == Game.State.Playing)
        {
            ProcessCollision();
        }
    }

    protected override void OnDestroy()
    {
        if (!subscribed)
        {
            return;
        }

        subscribed = false;
        Game.OnStateChanged -= gameStateChanged;
        Detector.OnStateChanged -= detectorStateChanged;
        Detector.OnCollision -= processCollision;
    }

    private HitDip FreeDip()
    {
        for (int i = 0; i < dips.Count; i++)
        {
            if (!dips[i].IsRunning)
            {
                return dips[i];
            }
        }

        var dip = new HitDip(this);
        dips.Add(dip);
        return dip;
    }

    private float VibrateTick()
    {
        if (Game.CurrentState != Game.State.Playing)
        {
            return IntervalRoutine.End;
        }

        if (VibrationEnabled)
        {
            HapticService.LightImpact();
        }

        return VibrationInterval;
    }

    private void DetectorStateChanged(Detector.State state)
    {
        vibrate.Stop();

        if (state == State.Detector.State.Finished)
        {
            if (VibrationEnabled)
            {
                HapticService.HeavyImpact();
            }
        }
        else if (state == State.Detector.State.Detecting && SceneObject.ActiveInHierarchy)
        {
            vibrate.Play(this);
        }
    }

    private void GameStateChanged(Game.State state)
    {
        // A run that ends mid-detection leaves no site owning the detector into the next one.
        if (state is Game.State.GameOver or Game.State.None)
        {
            Detector.Reset();
        }
    }

    /// <summary>
    /// One hit's shake and dip: the shake at once, then, from the end of the hit's frame, the body eased
    /// down and back at the end of every frame, measured from where it stood when the drop began.
    /// </summary>
    private sealed class HitDip(DetectorController owner) : Routine
    {
        private readonly EasyKeyframeCalculator drop = CreateDrop();
        private float startY;
        private float elapsed;
        private int phase;

        protected override void Rewind(Component component)
        {
            drop.Rewind();
            elapsed = 0f;
            phase = 0;
        }

        protected override bool Step(out Wait wait)
        {
            wait = Wait.EndOfFrame;
            Rigidbody2D body = owner.DetectorPhysics.Body;
            switch (phase)
            {
                case 0:
                    phase = 1;
                    owner.ScreenShaker.Shake();
                    if (owner.VibrationEnabled)
                    {
                        owner.HapticService.HeavyImpact();
                    }

                    return true;
                case 1:
                    phase = 2;
                    startY = body.Position.Y;
                    break;
            }

            if (drop.Finished)
            {
                return false;
            }

            elapsed += owner.Time.DeltaTime;
            body.MovePosition(new Vector2(body.Position.X, startY + drop.ValueAtTime(elapsed)));
            return true;
        }

        private static EasyKeyframeCalculator CreateDrop()
        {
            var calculator = new EasyKeyframeCalculator(0f);
            calculator.AddKeyframe(EasingMode.EaseOut, HitDrop, HitDropDuration);
            calculator.AddKeyframe(EasingMode.EaseIn, 0f, HitReturnDuration);
            return calculator;
        }
    }
}
