namespace Tidefinder.Engine.Audio;

/// <summary>
/// The one rule for every volume the audio side takes: 0 to 1, and NaN (a broken fade, a bad setting)
/// counts as silence rather than reaching a device that may treat it as full scale.
/// </summary>
internal static class AudioLevel
{
    public static float Clamp(float value) => float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);

    /// <summary>One sample's step of a level gliding towards <paramref name="to"/>, never overshooting it.</summary>
    public static float Glide(float from, float to, float most) =>
        from < to ? MathF.Min(to, from + most) : MathF.Max(to, from - most);
}
