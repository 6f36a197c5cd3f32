using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;
using Tidefinder.Progression;

namespace Tidefinder.UI;

/// <summary>
/// One skin of the trophy room's detectors grid: its icon and title once unlocked, the requirement
/// under a lock until then, a frame while it is worn and a badge while it is new. Tapping an unlocked
/// skin that is not worn puts it on.
/// </summary>
/// <remarks>
/// A refresh lays the view out again only when the skin's unlock state differs from the one it was laid
/// out for; otherwise only the change of the worn skin (the frame) and the trophy's own tap (the badge)
/// touch it.
/// </remarks>
public sealed class DetectorTrophy : Component, IPointerClickHandler, IFocusable
{
    public const string LockedTitle = "???";

    private const int SelectedPriority = 10;

    private readonly Action<Skin> activeSkinChanged;
    private Skins? subscribed;
    private Skin? _skin;
    private bool isUnlocked;
    private bool _isSelected;

    public DetectorTrophy(
        Skins skins,
        Image detectorIcon,
        Image lockedCover,
        Image lockIcon,
        SceneObject newBadge,
        Label titleLabel,
        Label requirementLabel,
        SceneObject selectionView,
        SoundEffect clickSound)
    {
        Skins = skins;
        DetectorIcon = detectorIcon;
        LockedCover = lockedCover;
        LockIcon = lockIcon;
        NewBadge = newBadge;
        TitleLabel = titleLabel;
        RequirementLabel = requirementLabel;
        SelectionView = selectionView;
        ClickSound = clickSound;

        // Made once, so the subscription and the unsubscription pass the same delegate.
        activeSkinChanged = ActiveSkinChanged;
    }

    public Skins Skins { get; }

    public Image DetectorIcon { get; }

    /// <summary>Drawn over the cell while the skin is locked; switched on and off rather than hidden.</summary>
    public Image LockedCover { get; }

    public Image LockIcon { get; }

    public SceneObject NewBadge { get; }

    public Label TitleLabel { get; }

    public Label RequirementLabel { get; }

    /// <summary>Shown exactly while this trophy's skin is the one worn.</summary>
    public SceneObject SelectionView { get; }

    public SoundEffect ClickSound { get; }

    /// <summary>The skin shown; null before <see cref="Setup"/>.</summary>
    public Skin? Skin => _skin;

    public bool IsSelected => _isSelected;

    /// <summary>Only a skin the player owns can be put on, so only its card takes the focus.</summary>
    public bool CanFocus => _skin is { Unlocked: true };

    /// <summary>The room opens on the skin being worn.</summary>
    public int FocusPriority => _isSelected ? SelectedPriority : 0;

    public void Setup(Skin item)
    {
        ArgumentNullException.ThrowIfNull(item);
        _skin = item;
        SetupView(item);
        Unsubscribe();
        subscribed = Skins;
        subscribed.OnActiveSkinChanged += activeSkinChanged;
        ActiveSkinChanged(subscribed.Active);
    }

    public void Refresh()
    {
        if (_skin is null)
        {
            SceneObject.SetActive(false);
            return;
        }

        RefreshView(_skin);
        SceneObject.SetActive(true);
    }

    public void OnPointerClick(in PointerEvent pointer)
    {
        if (_skin is null || !_skin.Unlocked || _isSelected)
        {
            return;
        }

        ClickSound.Play();

        // The change of skin it raises moves the selection frame and closes the room.
        Skins.SetActiveSkin(_skin);
        NewBadge.SetActive(false);
    }

    /// <summary>
    /// Drops the subscription to the skins. A trophy in a grid that was never shown never wakes, so its own
    /// destruction does not run; the room lets go of its trophies itself.
    /// </summary>
    public void Release() => Unsubscribe();

    protected override void OnDestroy() => Unsubscribe();

    private void SetupView(Skin item)
    {
        if (item.Unlocked)
        {
            SetupUnlocked(item);
        }
        else
        {
            SetupLocked(item);
        }

        isUnlocked = item.Unlocked;
    }

    private void RefreshView(Skin item)
    {
        if (item.Unlocked != isUnlocked)
        {
            SetupView(item);
        }
    }

    private void SetupUnlocked(Skin item)
    {
        TitleLabel.Text = item.Title;
        RequirementLabel.SceneObject.SetActive(false);
        LockIcon.SceneObject.SetActive(false);
        Image icon = DetectorIcon;
        icon.Sprite = item.Icon;
        icon.SetNativeSize();
        icon.SceneObject.SetActive(true);
        LockedCover.Enabled = false;
        NewBadge.SetActive(item.New);
    }

    private void SetupLocked(Skin item)
    {
        TitleLabel.Text = LockedTitle;
        Label requirement = RequirementLabel;
        requirement.Text = item.Requirement;
        requirement.SceneObject.SetActive(true);
        LockedCover.Enabled = true;
        LockIcon.SceneObject.SetActive(true);
        DetectorIcon.SceneObject.SetActive(false);
        NewBadge.SetActive(false);
    }

    private void ActiveSkinChanged(Skin active)
    {
        _isSelected = ReferenceEquals(_skin, active);
        SelectionView.SetActive(_isSelected);
    }

    private void Unsubscribe()
    {
        if (subscribed is not null)
        {
            subscribed.OnActiveSkinChanged -= activeSkinChanged;
            subscribed = null;
        }
    }
}
