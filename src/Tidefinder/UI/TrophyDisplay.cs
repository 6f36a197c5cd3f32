using System.Numerics;
using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;

namespace Tidefinder.UI;

/// <summary>
/// The trophy room's panel: it slides up into view when opened and back down when closed, shows one of
/// two tabs (treasures or detector skins), and closes by itself whenever the worn skin changes, a choice
/// made in the room included. The grids are built on the first opening and refreshed on every one.
/// </summary>
/// <remarks>
/// The open place is the anchored position the panel was laid out with when this component woke; the
/// closed place lies one design height below it. Waking subscribes to the skins. The room starts closed: its first start deactivates it
/// unless it was opened before then. Slides are never stopped by a later open or close; both run, and
/// the later one, which ends later, leaves its end state.
/// </remarks>
public sealed class TrophyDisplay : Component
{
    /// <summary>Seconds either slide lasts.</summary>
    public const float SlideDuration = 0.3f;

    /// <summary>Design units the closed panel sits below the open one (for a panel placed at y = 0).</summary>
    public const float HiddenDrop = 2400f;

    private readonly Action<Skin> skinChanged;
    private readonly Action<float> applyBlend;
    private readonly Action showFinished;
    private readonly Action hideFinished;
    private readonly RectTransform panel;
    private Skins? subscribed;
    private TrophyType _selectedType = TrophyType.None;

    // What the last Show or Hide asked for: a closing slide that ends after a reopening leaves the panel up.
    private bool shown;

    /// <param name="panel">The panel's own rectangle, which slides.</param>
    public TrophyDisplay(
        RectTransform panel,
        Skins skins,
        SceneObject openButton,
        SceneObject closeButton,
        TabButton treasuresTab,
        TabButton detectorsTab,
        TreasuresTrophyDisplay treasuresDisplay,
        DetectorsTrophyDisplay detectorsDisplay,
        SceneObject blockingCover)
    {
        this.panel = panel;
        Skins = skins;
        OpenButton = openButton;
        CloseButton = closeButton;
        TreasuresTab = treasuresTab;
        DetectorsTab = detectorsTab;
        TreasuresDisplay = treasuresDisplay;
        DetectorsDisplay = detectorsDisplay;
        BlockingCover = blockingCover;

        // Made once, so every slide hands the loop the same delegates and allocates only its calculator.
        skinChanged = SkinChanged;
        applyBlend = ApplyBlend;
        showFinished = static () => { };
        hideFinished = HideFinished;
    }

    /// <summary>Which tab shows; <see cref="None"/> only while the room has never been opened.</summary>
    public enum TrophyType
    {
        None = 0,
        Treasures = 1,
        Detectors = 2,
    }

    public Skins Skins { get; }

    /// <summary>The button that opens the room; hidden while it is open.</summary>
    public SceneObject OpenButton { get; }

    /// <summary>The button that closes the room; shown only while it is open.</summary>
    public SceneObject CloseButton { get; }

    public TabButton TreasuresTab { get; }

    public TabButton DetectorsTab { get; }

    public TreasuresTrophyDisplay TreasuresDisplay { get; }

    public DetectorsTrophyDisplay DetectorsDisplay { get; }

    /// <summary>Dims the screen behind the room and takes its presses while the panel is up or sliding; may be absent.</summary>
    public SceneObject BlockingCover { get; }

    /// <summary>The panel's anchored position when open.</summary>
    public Vector2 VisiblePos { get; private set; }

    /// <summary>The panel's anchored position when closed.</summary>
    public Vector2 InvisiblePos { get; private set; }

    public TrophyType SelectedType => _selectedType;

    /// <summary>The open button's press.</summary>
    public void Show()
    {
        if (_selectedType == TrophyType.None)
        {
            SetupViews();
        }

        shown = true;
        CloseButton.SetActive(true);
        OpenButton.SetActive(false);
        RefreshViews();
        BlockingCover.SetActive(true);
        SceneObject.SetActive(true);
        if (SceneObject.ActiveInHierarchy)
        {
            StartTask(AnimateVisible(true));
        }
    }

    /// <summary>The close button's press, and every change of the worn skin.</summary>
    public void Hide()
    {
        shown = false;
        CloseButton.SetActive(false);
        OpenButton.SetActive(true);
        if (SceneObject.ActiveInHierarchy)
        {
            StartTask(AnimateVisible(false));
        }
        else
        {
            Deactivate();
        }
    }

    /// <summary>Bound to the tabs: 1 shows the treasures, 2 the detectors.</summary>
    public void TabSelected(int tabIndex) => SetTrophyType((TrophyType)tabIndex);

    protected override void Awake()
    {
        subscribed = Skins;
        subscribed.OnActiveSkinChanged += skinChanged;
        VisiblePos = panel.AnchoredPosition;
        InvisiblePos = VisiblePos + new Vector2(0f, VisiblePos.Y - HiddenDrop);
        SetSafeSize();
    }

    protected override void Start()
    {
        if (_selectedType == TrophyType.None)
        {
            SceneObject.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        DetectorsDisplay.Release();
        if (subscribed is not null)
        {
            subscribed.OnActiveSkinChanged -= skinChanged;
            subscribed = null;
        }
    }

    private void SetTrophyType(TrophyType type)
    {
        _selectedType = type;
        TreasuresTab.Active = type == TrophyType.Treasures;
        DetectorsTab.Active = type == TrophyType.Detectors;
        TreasuresDisplay.SceneObject.SetActive(type == TrophyType.Treasures);
        DetectorsDisplay.SceneObject.SetActive(type == TrophyType.Detectors);
    }

    private void SetupViews()
    {
        TreasuresDisplay.Setup();
        DetectorsDisplay.Setup();
        SetTrophyType(TrophyType.Treasures);
    }

    private void RefreshViews()
    {
        TreasuresDisplay.Refresh();
        DetectorsDisplay.Refresh();
    }

    private void SkinChanged(Skin skin) => Hide();

    /// <summary>The panel's top stops at the safe area's top edge, under any notch.</summary>
    private void SetSafeSize()
    {
        // The safe area is kept with y down from the view's top, so its y is the strip the notch takes.
        ScreenState screen = Scene.Screen;
        float height = screen.Height;
        float safeTop = height - screen.SafeArea.Y;
        panel.AnchorMax = new Vector2(0.5f, 1f - ((height - safeTop) / height));
    }

    /// <summary>The slide: a blend factor from closed (0) to open (1), eased out in both directions.</summary>
    private IEnumerator<Wait> AnimateVisible(bool visible)
    {
        var calculator = new EasyKeyframeCalculator(visible ? 0f : 1f);
        calculator.AddKeyframe(EasingMode.EaseOut, visible ? 1f : 0f, SlideDuration);
        return KeyframeAnimation.Run(Time, calculator, applyBlend, visible ? showFinished : hideFinished);
    }

    private void ApplyBlend(float value) => panel.AnchoredPosition = InvisiblePos + ((VisiblePos - InvisiblePos) * value);

    private void HideFinished()
    {
        if (!shown)
        {
            Deactivate();
        }
    }

    private void Deactivate()
    {
        SceneObject.SetActive(false);
        BlockingCover.SetActive(false);
    }
}
