/*
 * Tests the trigger logic that TriggerableController gives its subclasses: showing sets
 * Untriggered, the detector's entry sets Triggered, and hiding returns to None. TriggerRig puts a
 * LookRecorder on a trigger area and carries a tagged body over it, while the recorder logs each
 * look it is asked to play. The tests compare that log with the state, so a look played twice or
 * out of order is caught even where the final state is right.
 */
using System.Numerics;
using Tidefinder.Engine;
using Tidefinder.Engine.Physics;
using Tidefinder.State;
using Tidefinder.World;

namespace Tidefinder.Tests.World;

public sealed class TriggerableControllerTests
{
    private static readonly Vector2 Away = new(10f, 0f);

    [Fact]
    public void ShowingWaitsUntriggeredAndOnlyTheDetectorsFirstEntryPlaysTheReaction()
    {
        var rig = new TriggerRig(Detector.Tag);

        rig.Show();
        // Read before the passes, because the first one changes the state.
        TriggerState shown = rig.Obstacle.State;
        rig.Pass();
        // The second pass enters the area again, yet the log must hold a single "triggered".
        rig.Pass();

        Assert.Equal(TriggerState.Untriggered, shown);
        Assert.Equal(TriggerState.Triggered, rig.Obstacle.State);
        Assert.Equal(["untriggered", "triggered"], rig.Obstacle.Looks);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("Crab")]
    public void OtherCollidersNeverTrigger(string tag)
    {
        var rig = new TriggerRig(tag);

        rig.Show();
        rig.Pass();

        Assert.Equal(TriggerState.Untriggered, rig.Obstacle.State);
        Assert.Equal(["untriggered"], rig.Obstacle.Looks);
    }

    /// <summary>
    /// The state is already Triggered when the value is written. Writing Triggered again must still
    /// add a second "triggered", so the setter cannot skip equal values, while None plays nothing.
    /// </summary>
    [Theory]
    [InlineData(TriggerState.Untriggered, "untriggered")]
    [InlineData(TriggerState.Triggered, "triggered")]
    [InlineData(TriggerState.None, null)]
    public void WritingTheStateReplaysTheMatchingLook(TriggerState written, string? look)
    {
        var rig = new TriggerRig(Detector.Tag);
        rig.Show();
        rig.Pass();

        rig.Obstacle.State = written;

        Assert.Equal(written, rig.Obstacle.State);
        Assert.Equal(look is null ? ["untriggered", "triggered"] : ["untriggered", "triggered", look], rig.Obstacle.Looks);
    }

    [Fact]
    public void HidingClearsTheStateAndTheNextShowingCanTriggerAgain()
    {
        var rig = new TriggerRig(Detector.Tag);
        rig.Show();
        rig.Pass();

        rig.Obstacle.Deactivate();
        // Read between hiding and the next showing, since showing sets the state to Untriggered
        // again.
        TriggerState hidden = rig.Obstacle.State;
        rig.Show();
        rig.Pass();

        Assert.Equal(TriggerState.None, hidden);
        Assert.Equal(["untriggered", "triggered", "untriggered", "triggered"], rig.Obstacle.Looks);
    }

    /// <summary>A trigger area at the origin and a mover that the test carries onto it and away again.</summary>
    private sealed class TriggerRig
    {
        private readonly SceneHarness harness = new(Time.FixedDeltaTime);
        private readonly Rigidbody2D mover;

        public TriggerRig(string moverTag)
        {
            SceneObject area = harness.Scene.CreateObject("ball");
            BoxCollider2D trigger = area.AddComponent<BoxCollider2D>();
            trigger.Size = Vector2.One;
            trigger.IsTrigger = true;
            Obstacle = area.AddComponent(new LookRecorder());
            // Hidden until a test calls Show, so the settling steps below leave the log empty.
            Obstacle.Deactivate();

            SceneObject other = harness.Scene.CreateObject("mover");
            other.Tag = moverTag;
            other.Transform.LocalPosition = new Vector3(Away, 0f);
            mover = other.AddComponent<Rigidbody2D>();
            other.AddComponent<BoxCollider2D>().Size = Vector2.One;
            harness.Step(2);
        }

        public LookRecorder Obstacle { get; }

        public void Show() => Obstacle.Activate(new EntitySpawn(EntityType.BeachBall, Vector3.Zero));

        /// <summary>Onto the area for a few steps, then off it again.</summary>
        public void Pass()
        {
            // The mover has to reach the area and leave it within one pass, or a second pass would
            // bring no new entry.
            mover.MovePosition(Vector2.Zero);
            harness.Step(3);
            mover.MovePosition(Away);
            harness.Step(3);
        }
    }

    /// <summary>
    /// Stands for a concrete obstacle: it logs the two look hooks in call order instead of drawing
    /// anything.
    /// </summary>
    private sealed class LookRecorder() : TriggerableController(EntityType.BeachBall)
    {
        public List<string> Looks { get; } = [];

        protected override void ShowUntriggered() => Looks.Add("untriggered");

        protected override void ShowTriggered() => Looks.Add("triggered");
    }
}
