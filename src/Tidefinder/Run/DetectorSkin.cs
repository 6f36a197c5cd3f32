using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// Dresses the detector in the worn skin and shows how battered it is: one of the skin's four looks by
/// the lives left, counting only the last three, with sparks, smoke or an explosion to match; plays the
/// skin's own effect and sound while a detection runs; shows the gold overlay only under the gold skin.
/// </summary>
/// <remarks>
/// The health is kept across a change of skin, so a new skin picked mid-way shows the same damage in its
/// own looks. The detection effect is cloned from the worn skin each time the skin changes and sits
/// inactive until the detector starts detecting.
/// </remarks>
public sealed class DetectorSkin : Component
{
    /// <summary>Damage shows over this many of the last lives.</summary>
    public const int ShownLives = 3;

    private readonly Action<Skin> skinChanged;
    private readonly Action<int> livesChanged;
    private readonly Action<Detector.State> detectorStateChanged;
    private ParticleEmitter? _detectingParticles;
    private SoundEffect? _detectingSound;
    private Skin? _activeSkin;
    private Health health = Health.Full;
    private bool subscribed;

    public DetectorSkin(
        Skins skins,
        Lives lives,
        Detector detector,
        Armor armor,
        SpriteRenderer spriteRenderer,
        ParticleEmitter sparkParticles,
        ParticleEmitter smokeParticles,
        ParticleEmitter explosionParticles,
        SceneObject goldFX,
        SoundEffect detectingSound,
        IReadOnlyDictionary<SkinType, SoundEffect> skinSounds)
    {
        ArgumentNullException.ThrowIfNull(skins);
        ArgumentNullException.ThrowIfNull(lives);
        ArgumentNullException.ThrowIfNull(detector);
        ArgumentNullException.ThrowIfNull(armor);
        ArgumentNullException.ThrowIfNull(spriteRenderer);
        ArgumentNullException.ThrowIfNull(sparkParticles);
        ArgumentNullException.ThrowIfNull(smokeParticles);
        ArgumentNullException.ThrowIfNull(explosionParticles);
        ArgumentNullException.ThrowIfNull(goldFX);
        ArgumentNullException.ThrowIfNull(detectingSound);
        ArgumentNullException.ThrowIfNull(skinSounds);
        Skins = skins;
        Lives = lives;
        Detector = detector;
        Armor = armor;
        SpriteRenderer = spriteRenderer;
        SparkParticles = sparkParticles;
        SmokeParticles = smokeParticles;
        ExplosionParticles = explosionParticles;
        GoldFX = goldFX;
        DetectingSound = detectingSound;
        SkinSounds = skinSounds;
        skinChanged = SkinChanged;
        livesChanged = LivesChanged;
        detectorStateChanged = DetectorStateChanged;
    }

    public enum Health
    {
        Full = 0,
        Damaged1 = 1,
        Damaged2 = 2,
        Destroyed = 3,
    }

    /// <summary>Where the smoke rises from, next to the coil, under every skin but the electric one.</summary>
    public static Vector3 DefaultSmokePosition { get; } = new(0.23f, 0.7f, 0f);

    /// <summary>Where the smoke rises from under the electric skin, whose art puts its vent low on the other side.</summary>
    public static Vector3 AlternateSmokePosition { get; } = new(-0.34f, -1.06f, 0f);

    public Skins Skins { get; }

    public Lives Lives { get; }

    public Detector Detector { get; }

    public Armor Armor { get; }

    public SpriteRenderer SpriteRenderer { get; }

    public ParticleEmitter SparkParticles { get; }

    public ParticleEmitter SmokeParticles { get; }

    public ParticleEmitter ExplosionParticles { get; }

    /// <summary>The gold overlay's object; it carries a <see cref="GoldDetector"/>.</summary>
    public SceneObject GoldFX { get; }

    /// <summary>Played while a detection runs under a skin that has no sound of its own in <see cref="SkinSounds"/>.</summary>
    public SoundEffect DetectingSound { get; }

    /// <summary>
    /// Each skin's own detection sound; a skin missing here plays <see cref="DetectingSound"/>. A skin is
    /// chosen for how it looks and sounds, so each one hums in its own voice while it digs.
    /// </summary>
    public IReadOnlyDictionary<SkinType, SoundEffect> SkinSounds { get; }

    /// <summary>The emitter of the worn skin's detection effect; null until the first skin is applied.</summary>
    public ParticleEmitter? DetectingParticles => _detectingParticles;

    public Skin? ActiveSkin => _activeSkin;

    public Health CurrentHealth => health;

    public void SkinChanged(Skin skin)
    {
        ArgumentNullException.ThrowIfNull(skin);
        _activeSkin = skin;
        ChooseSound(skin);
        if (_detectingParticles is not null)
        {
            Scene.Destroy(_detectingParticles.SceneObject);
            _detectingParticles = null;
        }

        if (skin.DetectingParticles is { } template)
        {
            SceneObject clone = Scene.Instantiate(template, SceneObject);
            _detectingParticles = clone.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            clone.SetActive(false);
        }

        GoldFX.SetActive(skin.Type == SkinType.Midas);
        SmokeParticles.Transform.LocalPosition = skin.Type == SkinType.Elektro ? AlternateSmokePosition : DefaultSmokePosition;

        UpdateDisplay();
    }

    public void LivesChanged(int amount)
    {
        int shown = Math.Min((int)Armor.CurrentValue, ShownLives);
        int lost = Math.Max(shown - amount, 0);

        // Lives may be written below zero; that is as destroyed as zero, not a return to an earlier look.
        if (amount <= 0)
        {
            health = Health.Destroyed;
        }
        else if (lost is >= (int)Health.Full and <= (int)Health.Damaged2)
        {
            health = (Health)lost;
        }

        UpdateDisplay();
    }

    public void DetectorStateChanged(Detector.State state)
    {
        if (_detectingParticles is null)
        {
            return;
        }

        bool detecting = state == Detector.State.Detecting;
        _detectingParticles.SceneObject.SetActive(detecting);
        if (detecting)
        {
            _detectingSound?.Play();
        }
        else
        {
            _detectingSound?.Stop();
        }
    }

    public void UpdateDisplay()
    {
        if (_activeSkin is not null && LookFor(_activeSkin, health) is { } look)
        {
            SpriteRenderer.Sprite = look;
        }

        SetShown(SparkParticles, health is Health.Damaged1 or Health.Damaged2);
        SetShown(SmokeParticles, health == Health.Damaged2);
        SetShown(ExplosionParticles, health == Health.Destroyed);
    }

    protected override void Start()
    {
        Skins.OnActiveSkinChanged += skinChanged;
        Lives.OnAmountChanged += livesChanged;
        Detector.OnStateChanged += detectorStateChanged;
        subscribed = true;
        SkinChanged(Skins.Active);
        SpriteRenderer.Enabled = true;
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            Skins.OnActiveSkinChanged -= skinChanged;
            Lives.OnAmountChanged -= livesChanged;
            Detector.OnStateChanged -= detectorStateChanged;
            subscribed = false;
        }
    }

    private static Sprite? LookFor(Skin skin, Health health) => health switch
    {
        Health.Damaged1 => skin.DetectorDamage1,
        Health.Damaged2 => skin.DetectorDamage2,
        Health.Destroyed => skin.DetectorDestroyed,
        _ => skin.DetectorFull,
    };

    private static void SetShown(ParticleEmitter emitter, bool shown) => emitter.SceneObject.SetActive(shown);

    /// <summary>
    /// Takes the new skin's detection sound. A change of skin also drops the detection effect (it is cloned
    /// afresh, inactive), so the old skin's sound is stopped with it rather than left looping unseen.
    /// </summary>
    private void ChooseSound(Skin skin)
    {
        SoundEffect next = SkinSounds.TryGetValue(skin.Type, out SoundEffect? own) ? own : DetectingSound;
        if (_detectingSound is not null && !ReferenceEquals(_detectingSound, next) && _detectingParticles is { SceneObject.ActiveSelf: true })
        {
            _detectingSound.Stop();
        }

        _detectingSound = next;
    }
}
