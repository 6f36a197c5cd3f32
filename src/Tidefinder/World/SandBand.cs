namespace Tidefinder.World;

/// <summary>
/// Where things may stand across one background, in world units from the view's centre line: the sand
/// (or the jungle floor) between the water and the undergrowth, read off that background's own art. A
/// tile's entities are laid out around the band's centre, so the world's symmetric walks, lanes and rolls
/// keep to the sand on a beach whose sea takes one side.
/// </summary>
public readonly record struct SandBand(float Left, float Right)
{
    public float Centre => (Left + Right) / 2f;

    public float HalfWidth => (Right - Left) / 2f;

    /// <summary>Whether a point <paramref name="local"/> units from the band's centre lies on the sand, edges included.</summary>
    public bool HoldsLocal(float local) => MathF.Abs(local) <= HalfWidth;
}
