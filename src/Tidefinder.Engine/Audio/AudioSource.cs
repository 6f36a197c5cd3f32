namespace Tidefinder.Engine.Audio;

/// <summary>
/// Plays one clip through the scene's output, with its own volume and loop flag. One voice per source:
/// playing again restarts the clip instead of layering a second copy. A delayed play waits in game time,
/// so a paused or stepped scene delays it exactly as much as everything else.
/// </summary>
/// <remarks>
/// The voice is made on first play, on the output <see cref="AudioSystem.For"/> gives for this scene, and
/// made again when the clip changes. Disabling the source stops it and drops a pending delayed play,
/// as deactivating its object would.
/// </remarks>
public sealed class AudioSource : Component
{
    private AudioClip? _clip;
    private float _volume = 1f;
    private AudioVoice? voice;
    private FrameTask? pendingPlay;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value))
            {
                return;
            }

            CancelPendingPlay();
            ReleaseVoice();
            _clip = value;
        }
    }

    /// <summary>0 to 1; applies at once, also to a clip that is already playing.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioLevel.Clamp(value);
            if (voice is not null)
            {
                voice.Volume = _volume;
            }
        }
    }

    /// <summary>Whether the clip repeats until stopped; takes effect from the next play.</summary>
    public bool Loop { get; set; }

    public bool IsPlaying => voice?.IsPlaying ?? false;

    /// <summary>Starts the clip now, from its beginning; does nothing without a clip or while inactive.</summary>
    public void Play()
    {
        CancelPendingPlay();
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        AudioVoice current = voice ??= AudioSystem.For(Scene).Output.CreateVoice(_clip);
        current.Volume = _volume;
        current.Loop = Loop;
        current.Play();
    }

    /// <summary>Starts the clip after <paramref name="seconds"/> of game time (at once for 0 or less); a newer play or a stop replaces it.</summary>
    public void PlayDelayed(float seconds)
    {
        if (!(seconds > 0f))
        {
            Play();
            return;
        }

        CancelPendingPlay();
        if (_clip is null || !IsActiveAndEnabled)
        {
            return;
        }

        pendingPlay = StartTask(PlayAfter(seconds));
    }

    public void Stop()
    {
        CancelPendingPlay();
        voice?.Stop();
    }

    protected override void OnDisable() => Stop();

    protected override void OnDestroy()
    {
        CancelPendingPlay();
        ReleaseVoice();
    }

    private IEnumerator<Wait> PlayAfter(float seconds)
    {
        yield return Wait.Seconds(seconds);

        // Play() cancels whatever is pending, which is this very task: forget it first.
        pendingPlay = null;
        Play();
    }

    private void CancelPendingPlay()
    {
        FrameTask? task = pendingPlay;
        pendingPlay = null;
        task?.Stop();
    }

    private void ReleaseVoice()
    {
        voice?.Dispose();
        voice = null;
    }
}
