using System.Diagnostics;
using Tidefinder.State;
using Tidefinder.Testing;

namespace Tidefinder.Bench;

/// <summary>
/// The mean cost of a frame while a run plays one stretch of the world. Each run is skimmed forward to
/// the stretch with the coil off, as the world-end tests reach the end, so nothing on the way is dug up or
/// struck; there the coil is switched on and the scripted hand plays. A run that leaves the stretch is
/// given up through the pause screen; one that ends inside it goes through the results, and the next run
/// is skimmed there again. Only frames that begin inside the stretch and end still playing are timed, and
/// only once the warm-up frames inside it are played and the JIT has settled.
/// </summary>
internal sealed class WorldStretch(HeadlessGame game, Func<bool> inStretch)
{
    // Less than a tile a frame, so the scroller rebuilds every tile on the way, zone by zone.
    private const float SkimStride = 5f;

    // Far more than any stretch needs; a stretch the runs never reach fails instead of spinning.
    private const int MaxFrames = 500_000;

    /// <summary>Passes through the stretch the last measurement took, the first included.</summary>
    public int Passes { get; private set; }

    public double MeanMicroseconds(int warmUpFrames, int measuredFrames)
    {
        var hand = new Hand(game);
        var jit = new JitSettling();
        Position position = game.Main.Content.Position;
        bool reached = false;
        int warmed = 0;
        int measured = 0;
        long ticks = 0;
        Passes = 0;
        for (int frame = 0; measured < measuredFrames; frame++)
        {
            if (frame == MaxFrames)
            {
                throw new InvalidOperationException($"After {MaxFrames} frames only {measured} of {measuredFrames} were played inside the stretch.");
            }

            if (!game.IsPlaying || hand.Leaving)
            {
                if (game.Game.CurrentState != Game.State.Paused)
                {
                    reached = false;
                }

                hand.Move(frame);
                game.Harness.Step();
                continue;
            }

            if (!inStretch())
            {
                if (reached)
                {
                    hand.Leaving = true;
                    hand.Move(frame);
                }
                else
                {
                    game.Main.Coil.Enabled = false;
                    hand.Rest();
                    position.Value += SkimStride;
                }

                game.Harness.Step();
                continue;
            }

            if (!reached)
            {
                reached = true;
                Passes++;
                game.Main.Coil.Enabled = true;
            }

            hand.Move(frame);
            long start = Stopwatch.GetTimestamp();
            game.Harness.Step();
            long elapsed = Stopwatch.GetTimestamp() - start;
            if (!game.IsPlaying)
            {
                continue;
            }

            if (warmed < warmUpFrames || !jit.Settled)
            {
                warmed++;
                continue;
            }

            ticks += elapsed;
            measured++;
        }

        return ticks * 1e6 / Stopwatch.Frequency / measured;
    }
}
