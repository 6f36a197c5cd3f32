using System.Numerics;
using Tidefinder.Engine.Physics;
using Tidefinder.Engine.Rendering;
using Tidefinder.State;
using Tidefinder.Testing;
using Tidefinder.World;

namespace Tidefinder.Sim;

/// <summary>
/// Names what hit the detector: each lost life is put down to the showing entity whose collider lies
/// nearest the coil at that moment, so the report can say which obstacles break the bot's detector.
/// </summary>
internal sealed class HitWitness : IDisposable
{
    private readonly HeadlessGame game;
    private readonly Action<int> amountChanged;
    private readonly List<Collider2D> colliders = [];
    private List<string>? hits;
    private int lives;

    public HitWitness(HeadlessGame game)
    {
        ArgumentNullException.ThrowIfNull(game);
        this.game = game;
        amountChanged = AmountChanged;
        game.Main.Assets.Lives.OnAmountChanged += amountChanged;
    }

    /// <summary>Hits from now on are written to <paramref name="list"/>; the run's lives are counted from their current amount.</summary>
    public void Watch(List<string> list)
    {
        hits = list;
        lives = game.Main.Assets.Lives.Amount;
    }

    public void Dispose() => game.Main.Assets.Lives.OnAmountChanged -= amountChanged;

    private void AmountChanged(int amount)
    {
        if (hits is not null && amount < lives && game.Game.CurrentState is Game.State.Playing or Game.State.GameOver)
        {
            hits.Add(Culprit());
        }

        lives = amount;
    }

    private string Culprit()
    {
        Vector2 coil = game.CoilCentre;
        string nearest = "unknown";
        float best = float.MaxValue;
        foreach (TileDisplay display in game.Main.Tiles.Displays)
        {
            foreach (EntityController entity in display.EntityList!.Entities)
            {
                if (!entity.Activated || !entity.SceneObject.ActiveInHierarchy || entity is TreasureController)
                {
                    continue;
                }

                colliders.Clear();
                entity.SceneObject.GetComponentsInChildren(colliders, includeInactive: true);
                foreach (Collider2D collider in colliders)
                {
                    // Trigger areas only wake things up; a bomb's area is the bomb itself. The collider that
                    // took the hit has just been switched off, so switched-off ones count.
                    if (collider.IsTrigger && entity is not BombController)
                    {
                        continue;
                    }

                    float distance = Distance(collider.Bounds, coil);
                    if (distance < best)
                    {
                        best = distance;
                        nearest = entity.Entity.ToString();
                    }
                }
            }
        }

        return nearest;
    }

    private static float Distance(Rect box, Vector2 point)
    {
        float dx = MathF.Max(0f, MathF.Max(box.Min.X - point.X, point.X - box.Max.X));
        float dy = MathF.Max(0f, MathF.Max(box.Min.Y - point.Y, point.Y - box.Max.Y));
        return MathF.Sqrt((dx * dx) + (dy * dy));
    }
}
