/*
 * Plays the assigned sound from Start, or nothing when none is set.
 */
using Tidefinder.Audio;
using Tidefinder.Engine;

namespace Tidefinder.Showcase;

internal sealed class PlayOnStart : Component
{
    public SoundEffect? Sound { get; set; }

    protected override void Start() => Sound?.Play();
}
