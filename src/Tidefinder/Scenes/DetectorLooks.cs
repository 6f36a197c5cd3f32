using Tidefinder.Engine;
using Tidefinder.Engine.Rendering;
using Tidefinder.Progression;
using Tidefinder.State;

namespace Tidefinder.Scenes;

/// <summary>
/// Shows how battered the detector is: one of four pictures by the lives left, counting only the last
/// three, so a heavily armoured detector looks whole until its last three hits.
/// </summary>
public sealed class DetectorLooks : Component
{
    /// <summary>Damage shows over this many of the last lives.</summary>
    public const int ShownLives = 3;

    private readonly Action<int> livesChanged;
    private Lives? subscribed;

    public DetectorLooks() => livesChanged = LivesChanged;

    public Lives? Lives { get; set; }

    public Armor? Armor { get; set; }

    public SpriteRenderer? SpriteRenderer { get; set; }

    /// <summary>Whole, damaged once, damaged twice, destroyed.</summary>
    public Sprite?[] Looks { get; } = new Sprite?[4];

    /// <summary>0 whole to 3 destroyed, as last shown.</summary>
    public int Health { get; private set; }

    public void LivesChanged(int amount)
    {
        int top = Math.Min((int)(Armor?.CurrentValue ?? ShownLives), ShownLives);
        int lost = Math.Max(top - amount, 0);
        if (amount <= 0)
        {
            Health = Looks.Length - 1;
        }
        else if (lost < Looks.Length - 1)
        {
            Health = lost;
        }

        if (SpriteRenderer is not null && Looks[Health] is { } look)
        {
            SpriteRenderer.Sprite = look;
        }
    }

    protected override void Start()
    {
        subscribed = Lives ?? throw new InvalidOperationException("The detector's looks have no lives to follow.");
        subscribed.OnAmountChanged += livesChanged;
        LivesChanged(subscribed.Amount > 0 ? subscribed.Amount : (int)(Armor?.CurrentValue ?? 1f));
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.OnAmountChanged -= livesChanged;
            subscribed = null;
        }
    }
}
