using Tidefinder.Animation;
using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Engine.UI;

namespace Tidefinder.UI;

/// <summary>
/// Flips an image through a list of pictures, one every <see cref="FrameTime"/> seconds, while shown: the
/// pointing-finger hint. Each showing carries on from the picture the last one stopped at.
/// </summary>
public sealed class FingerDisplay : Component
{
    private readonly IntervalRoutine flip;
    private int _index;

    public FingerDisplay(float frameTime, Image image)
    {
        FrameTime = frameTime;
        Image = image;
        flip = new IntervalRoutine(NextPicture);
    }

    /// <summary>Seconds each picture stays up.</summary>
    public float FrameTime { get; }

    public Image Image { get; }

    public List<Sprite> Sprites { get; } = [];

    /// <summary>The picture last shown; starts at 0 and is never reset.</summary>
    public int Index => _index;

    protected override void OnEnable()
    {
        // Disabling the component alone leaves its task running; two flippers would double the pace.
        StopAllTasks();
        flip.Play(this);
    }

    /// <summary>One picture on; a frame time of 0 or less flips every frame.</summary>
    private float NextPicture()
    {
        // Read again each turn: the list is project data and may be filled after the first showing.
        if (Sprites.Count > 0)
        {
            _index = (_index + 1) % Sprites.Count;
            if (Image is { } image)
            {
                image.Sprite = Sprites[_index];
            }
        }

        return MathF.Max(FrameTime, 0f);
    }
}
