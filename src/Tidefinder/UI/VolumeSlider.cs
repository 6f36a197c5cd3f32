using System.Globalization;
using System.Numerics;
using Tidefinder.Audio;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// A volume from 0 to 100 %: pressed or dragged along its track, or stepped by the sideways keys while it
/// has the focus. It reads and writes the value through the two delegates it is given, so it holds no
/// volume of its own and always shows what is saved.
/// </summary>
public sealed class VolumeSlider : Component, IPointerDownHandler, IDragHandler, IMoveHandler, IFocusable
{
    /// <summary>Percent per press of a sideways key.</summary>
    public const int KeyStep = 10;

    private int shown = -1;

    public VolumeSlider(
        RectTransform track,
        Image fill,
        RectTransform knob,
        Label label,
        string title,
        Func<int> read,
        Action<int> write,
        SoundEffect stepSound)
    {
        Track = track;
        Fill = fill;
        Knob = knob;
        Label = label;
        Title = title;
        Read = read;
        Write = write;
        StepSound = stepSound;
    }

    /// <summary>The track the pointer is measured along; its left end is 0 %, its right end 100 %.</summary>
    public RectTransform Track { get; }

    /// <summary>The filled part of the track, drawn from the left.</summary>
    public Image Fill { get; }

    /// <summary>The knob, placed along the track by its anchors.</summary>
    public RectTransform Knob { get; }

    /// <summary>Names the volume and says its percent.</summary>
    public Label Label { get; }

    public string Title { get; }

    public Func<int> Read { get; }

    public Action<int> Write { get; }

    /// <summary>Played at each step the keys or a press make, so the change is heard.</summary>
    public SoundEffect StepSound { get; }

    public bool CanFocus => true;

    public int FocusPriority { get; set; }

    public int Value => Read();

    public void OnPointerDown(in PointerEvent pointer) => SetFromPointer(pointer);

    public void OnDrag(in PointerEvent pointer) => SetFromPointer(pointer);

    public bool OnMove(int direction)
    {
        Set(Value + (direction * KeyStep));
        StepSound.Play();
        return true;
    }

    protected override void OnEnable() => Refresh();

    protected override void Update() => Refresh();

    private void SetFromPointer(in PointerEvent pointer)
    {
        Rect track = Track.ViewRect;
        if (track.Width <= 0f)
        {
            return;
        }

        float share = Math.Clamp((pointer.Position.X - track.X) / track.Width, 0f, 1f);
        Set((int)MathF.Round(share * 100f));
    }

    private void Set(int percent)
    {
        Write(Math.Clamp(percent, 0, 100));
        Refresh();
    }

    /// <summary>Redraws only on a change, so a slider at rest costs a read a frame and allocates nothing.</summary>
    private void Refresh()
    {
        int value = Value;
        if (value == shown)
        {
            return;
        }

        shown = value;
        float share = value / 100f;
        Fill.FillAmount = share;
        RectTransform knob = Knob;
        knob.AnchorMin = new Vector2(share, 0.5f);
        knob.AnchorMax = knob.AnchorMin;
        Label.Text = string.Create(CultureInfo.InvariantCulture, $"{Title}  {value}%");
    }
}
