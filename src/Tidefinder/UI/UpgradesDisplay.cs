using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// The upgrade shop's panel: it slides up from one panel-height below its laid-out place when opened,
/// and back down when closed, after which it and the cover behind it go inactive.
/// </summary>
/// <remarks>
/// The open place is whatever the layout gave the panel when this component woke, so the panel must be
/// laid out open; the closed place is derived from it and never stored in the project's data. Opening
/// and closing each start their own slide and never stop the other: a close pressed mid-opening lets
/// both run, and since the close started later it ends later, leaving the panel closed.
/// A slide also stops when its screen goes (the menu's fade into a run finishing under a shop just
/// opened or closed); the panel then takes the slide's end state the next time it shows. Left where the
/// slide stopped, a closing panel would stay up with its close button gone and its cover blocking the
/// whole menu.
/// </remarks>
public sealed class UpgradesDisplay : Component
{
    /// <summary>Seconds either slide lasts.</summary>
    public const float SlideDuration = 0.3f;

    private readonly Action<float> applyBlend;
    private readonly Action openFinished;
    private readonly Action closeFinished;
    private readonly RectTransform panel;

    // Where the latest slide is heading (true open, false closed), while one runs; and, once a slide was
    // stopped by the screen going, where the panel must be put when it shows again.
    private bool? sliding;
    private bool? interrupted;

    /// <param name="panel">The panel's own rectangle, which slides.</param>
    public UpgradesDisplay(
        RectTransform panel,
        SceneObject blockingCover,
        SoundEffect closeSound,
        SoundEffect parrotOpen,
        SoundEffect parrotClose,
        SceneObject openButton,
        SceneObject closeButton)
    {
        this.panel = panel;
        BlockingCover = blockingCover;
        CloseSound = closeSound;
        ParrotOpen = parrotOpen;
        ParrotClose = parrotClose;
        OpenButton = openButton;
        CloseButton = closeButton;

        // Made once, so every slide hands the loop the same delegates and allocates only its calculator.
        applyBlend = ApplyBlend;
        openFinished = OpenFinished;
        closeFinished = CloseFinished;
    }

    /// <summary>Shown behind the panel while it is open or closing, so nothing under it takes a press.</summary>
    public SceneObject BlockingCover { get; }

    public SoundEffect CloseSound { get; }

    public SoundEffect ParrotOpen { get; }

    public SoundEffect ParrotClose { get; }

    /// <summary>The button that opens the panel; hidden while the panel is open.</summary>
    public SceneObject OpenButton { get; }

    /// <summary>The button that closes the panel; shown only while the panel is open.</summary>
    public SceneObject CloseButton { get; }

    /// <summary>The panel's anchored position when open.</summary>
    public Vector2 VisiblePos { get; private set; }

    /// <summary>The panel's anchored position when closed: one panel-height below the open one.</summary>
    public Vector2 InvisiblePos { get; private set; }

    /// <summary>The open button's press.</summary>
    public void Show()
    {
        ParrotOpen.Play();
        BlockingCover.SetActive(true);
        interrupted = null;

        // Activating a panel that has never been active wakes this component, which takes the open
        // place from the layout before the panel is moved away from it below.
        SceneObject.SetActive(true);
        panel.AnchoredPosition = InvisiblePos;
        sliding = true;
        StartTask(AnimateVisible(true));
        OpenButton.SetActive(false);
        CloseButton.SetActive(true);
    }

    /// <summary>The close button's press.</summary>
    public void Hide()
    {
        ParrotClose.Play();
        CloseSound.Play();
        interrupted = null;
        if (SceneObject.ActiveInHierarchy)
        {
            panel.AnchoredPosition = VisiblePos;
            sliding = false;
            StartTask(AnimateVisible(false));
        }
        else
        {
            // Already closed (or under an inactive screen): there is nothing to slide, only the end state to keep.
            DeactivatePanel();
        }

        CloseButton.SetActive(false);
        OpenButton.SetActive(true);
    }

    /// <summary>The slide: a blend factor from closed (0) to open (1), eased out in both directions.</summary>
    public IEnumerator<Wait> AnimateVisible(bool visible)
    {
        var calculator = new EasyKeyframeCalculator(visible ? 0f : 1f);
        calculator.AddKeyframe(EasingMode.EaseOut, visible ? 1f : 0f, SlideDuration);
        return KeyframeAnimation.Run(Time, calculator, applyBlend, visible ? openFinished : closeFinished);
    }

    protected override void Awake()
    {
        VisiblePos = panel.AnchoredPosition;
        InvisiblePos = VisiblePos - new Vector2(0f, panel.Rect.Height);
    }

    protected override void Update()
    {
        // Settled here rather than as the panel wakes, because deactivating it is queued to the frame's
        // settling point like any other change made during the frame.
        if (interrupted is { } open)
        {
            interrupted = null;
            if (open)
            {
                panel.AnchoredPosition = VisiblePos;
            }
            else
            {
                DeactivatePanel();
            }
        }
    }

    protected override void OnDisable()
    {
        // The slide's task stops with the object; its end state is kept for when the panel shows again.
        interrupted = sliding;
        sliding = null;
    }

    private void ApplyBlend(float p) => panel.AnchoredPosition = Vector2.Lerp(InvisiblePos, VisiblePos, p);

    private void OpenFinished()
    {
        // A close pressed mid-opening is still sliding, and ends later.
        if (sliding == true)
        {
            sliding = null;
        }
    }

    private void CloseFinished()
    {
        sliding = null;
        DeactivatePanel();
    }

    private void DeactivatePanel()
    {
        SceneObject.SetActive(false);
        BlockingCover.SetActive(false);
    }
}
