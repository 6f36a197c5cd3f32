using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// One tab of the trophy room. It reacts as soon as the finger lands, and only when it is not already
/// the current tab, so tapping the open tab again neither clicks nor rebuilds anything.
/// </summary>
public sealed class TabButton : Component, IPointerDownHandler, IFocusable
{
    // A room opened on this tab's page focuses the tab itself, unless the page offers something better.
    private const int CurrentTabPriority = 2;

    private bool _active;

    public TabButton(SceneObject activeContent, SoundEffect selectSound)
    {
        ActiveContent = activeContent;
        SelectSound = selectSound;
    }

    /// <summary>Shown exactly while this tab is the current one (the raised tab's art).</summary>
    public SceneObject ActiveContent { get; }

    public SoundEffect SelectSound { get; }

    /// <summary>Called in order when a tab that is not the current one is pressed, after the select sound.</summary>
    public List<Action> OnTabSelected { get; } = [];

    public bool Active
    {
        get => _active;
        set
        {
            _active = value;
            ActiveContent.SetActive(value);
        }
    }

    public bool CanFocus => true;

    public int FocusPriority => _active ? CurrentTabPriority : 0;

    public void OnPointerDown(in PointerEvent pointer)
    {
        if (_active)
        {
            return;
        }

        SelectSound.Play();

        // By index over a snapshot of the count: a listener that adds another does not call it this press.
        int count = OnTabSelected.Count;
        for (int i = 0; i < count && i < OnTabSelected.Count; i++)
        {
            OnTabSelected[i]();
        }
    }

    protected override void Start() => ActiveContent.SetActive(_active);
}
