/*
 * Pins how the run controller reacts to state changes, collected items, lives, frame steps and
 * application pauses. Tests build a RunRig, act through its shared state objects, then compare
 * those objects or the ordered trace from a mark onwards. A mark is taken after the set-up, so
 * only entries caused by the action are compared. Handlers run in subscription order, so the order
 * of the trace is part of what is checked.
 */
using System.Numerics;
using Tidefinder.Catalogue;
using Tidefinder.Engine;
using Tidefinder.Run;
using Tidefinder.State;
using Tidefinder.Tests.Catalogue;

namespace Tidefinder.Tests.Run;

public sealed class GameControllerTests
{
    [Fact]
    public void StartingSetsUpTheScreensSizesTheWorldAndResetsTheRunBeforeTheWavesPlay()
    {
        var rig = new RunRig(new RunData { ZoneTiles = [4, 6], Armor = "3" });
        // Both are moved off their expected values, so the size and the 0 checked below have to
        // come from the start. For 4 + 6 tiles the length is 10 × 11.99 + 1.5 = 121.4 units.
        rig.Position.MaxValue = 1f;
        rig.Position.Value = 1f;
        rig.TraceLives();

        rig.Start();

        Assert.Equal(["screens:setup", "screens:None", "lives:3", "sound:background_waves"], rig.Trace.Entries);
        Assert.Equal((10 * Position.TileSize) + Position.FinalTreasureOffset, rig.Position.MaxValue, 3);
        Assert.Equal(0f, rig.Position.Value);
        Assert.Equal(Game.State.None, rig.Game.CurrentState);
        Assert.Equal(1, rig.Screens.SetupCalls);
    }

    [Fact]
    public void AWorldComponentThatStartsAfterTheRunControllerFindsTheDistanceAt0WhenTheMenuReturns()
    {
        var rig = new RunRig();
        // Added after the rig has built its controller, the probe starts later in the first frame
        // and subscribes behind it. It therefore reads a distance already set to 0, once in its
        // own Start and once on the return to the menu.
        var world = rig.Harness.Scene.CreateObject("Tiles").AddComponent<DistanceProbe>();
        world.Game = rig.Game;
        world.Position = rig.Position;
        rig.StartPlaying();
        rig.Harness.Step(20);
        Assert.True(rig.Position.Value > 1f);

        rig.Game.CurrentState = Game.State.None;

        Assert.Equal([0f, 0f], world.DistancesSeenOnNone);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void PlayResetsTheRunThenPlaysAndReportsAndMarksTheTutorialOnlyOnceSomethingWasBought(int batteryLevel, bool completed)
    {
        var rig = new RunRig(new RunData { BatteryLevel = batteryLevel, Armor = "2" }).Start();
        rig.Collection.AddItem(rig.Treasure("coin"), default);
        // Changed before the tracing begins, so the first entry is the refill from 1 to the
        // armour's 2.
        rig.Lives.Amount = 1;
        rig.TraceStates();
        rig.TraceLives();
        int mark = rig.Mark;

        rig.Controller.Play();

        // The lives are refilled before the state turns to Playing, and the start is reported
        // last, with no run counted yet.
        Assert.Equal(
            ["lives:2", "screens:Playing", "state:Playing", "sound:game_start", "stats:start runs=0"],
            rig.Since(mark));
        Assert.Empty(rig.Collection.Items);
        Assert.Equal(0f, rig.Position.Value);
        Assert.Equal(completed, rig.Tutorial.Completed);
    }

    [Theory]
    [InlineData(Game.State.Playing, true)]
    [InlineData(Game.State.Paused, false)]
    [InlineData(Game.State.GameOver, false)]
    [InlineData(Game.State.None, false)]
    public void TheDistanceGrowsBySpeedTimesFrameTimeOnlyWhilePlaying(Game.State state, bool advances)
    {
        var rig = new RunRig(frame: 0.05f).StartPlaying();
        rig.Game.CurrentState = state;
        // Written after the state, because a return to None sets the distance to 0. Ten frames of
        // 0.05 s at 2 units a second take a playing run from 3 to 4.
        rig.Position.Value = 3f;

        rig.Harness.Step(10);

        Assert.Equal(advances ? 3f + (RunRig.MoveSpeed * 0.5f) : 3f, rig.Position.Value, 4);
    }

    [Fact]
    public void AnEmptyBatteryEndsTheRunOnceCountedAndReportedAfterTheScreensHeardIt()
    {
        var rig = new RunRig(new RunData { Battery = "1" }, frame: 0.05f).StartPlaying();
        int mark = rig.Mark;

        // 19 frames make 0.95 s of the one-second battery; two more carry it past the end with
        // room for float rounding. The distance must still be 2 units, not the 2.1 that 21 frames
        // would cover.
        rig.Harness.Step(19);
        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
        rig.Harness.Step(2);

        Assert.Equal(["screens:GameOver", "stats:over BatteryEmpty state=GameOver runs=1"], rig.Since(mark));
        Assert.Equal(RunRig.MoveSpeed * 1f, rig.Position.Value, 4);
        Assert.Equal(Game.Death.BatteryEmpty, rig.Game.LastDeath);
        Assert.Contains("game.runs=1", rig.Store.Writes);
    }

    [Fact]
    public void ABatteryThatOutlastsTheWorldNeverEndsTheRun()
    {
        // One tile makes a world of 11.99 + 1.5 = 13.49 units, crossed in under 7 s, so the
        // distance has to stay at its maximum for the rest of the minute.
        var rig = new RunRig(new RunData { Battery = "1000", ZoneTiles = [1] }, frame: 0.1f).StartPlaying();

        rig.Harness.StepSeconds(60f);

        Assert.Equal(Game.State.Playing, rig.Game.CurrentState);
        Assert.Equal(rig.Position.MaxValue, rig.Position.Value);
    }

    /// <summary>Each draw is the integer handed out for a pickup; expected is the pool entry heard.</summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 }, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 0, 1, 1 }, new[] { 1, 0, 1, 0 })]
    [InlineData(3, new[] { 0, 1, 1, 2, 0 }, new[] { 1, 2, 1, 2, 0 })]
    public void PickupSoundsFollowTheCollectSoundAndNeverRepeatBackToBack(int pool, int[] draws, int[] heard)
    {
        // The rows follow one rule: a draw equal to the last entry moves on to the next, wrapping
        // at the end, with entry 0 counted as last at the start. For a pool of 2, draws 0 0 1 1
        // give 1, 0, 1, 0. A pool of 1 has nowhere to move, so it repeats.
        var random = new ScriptedRandom(ints: draws);
        var rig = new RunRig(new RunData { PickupSounds = pool, BagSize = "100" }, random).StartPlaying();
        int mark = rig.Mark;

        for (int i = 0; i < draws.Length; i++)
        {
            rig.Collection.AddItem(rig.Treasure("shell"), default);
        }

        var expected = new List<string>();
        foreach (int entry in heard)
        {
            expected.Add("sound:collect");
            expected.Add("sound:pickup_" + entry);
        }

        Assert.Equal(expected, rig.Since(mark));
        Assert.All(random.Requests, request => Assert.Equal($"i[0,{pool})", request));
    }

    /// <summary>Items collected in order; the last one decides. A bag of 5.9 holds 5.</summary>
    [Theory]
    [InlineData("5.9", "shell shell shell shell", Game.State.Playing, Game.Death.None)]
    [InlineData("5.9", "shell shell shell shell shell", Game.State.GameOver, Game.Death.BagFull)]
    [InlineData("5", "shell shell shell shell end_chest", Game.State.GameOver, Game.Death.None)]
    [InlineData("5", "shell end_chest", Game.State.GameOver, Game.Death.None)]
    public void TheEndItemEndsTheRunAsCompletedBeforeAFullBagIsLookedAt(string bag, string items, Game.State state, Game.Death death)
    {
        var rig = new RunRig(new RunData { BagSize = bag }).StartPlaying();
        // Planted so that a completed run has to write None over it.
        rig.Game.LastDeath = Game.Death.DetectorBroken;
        int mark = rig.Mark;

        // With a bag of 5, four shells and the chest fill it exactly, so both endings apply at
        // once and a cause of None shows that the chest was looked at first.
        foreach (string item in items.Split(' '))
        {
            rig.Collection.AddItem(rig.Treasure(item), new CollectionLayout(null, Vector3.Zero, 0f));
        }

        Assert.Equal(state, rig.Game.CurrentState);
        int overs = rig.Since(mark).Count(entry => entry.StartsWith("stats:over", StringComparison.Ordinal));
        Assert.Equal(state == Game.State.GameOver ? 1 : 0, overs);
        if (state == Game.State.GameOver)
        {
            Assert.Equal(death, rig.Game.LastDeath);
        }
    }

    [Theory]
    [InlineData(1, Game.State.Playing)]
    [InlineData(0, Game.State.GameOver)]
    [InlineData(-1, Game.State.GameOver)]
    public void LivesAtZeroOrBelowBreakTheDetector(int lives, Game.State expected)
    {
        var rig = new RunRig().StartPlaying();

        // No frame is stepped afterwards, so the run has to end while the amount is being set.
        rig.Lives.Amount = lives;

        Assert.Equal(expected, rig.Game.CurrentState);
        Assert.Equal(expected == Game.State.GameOver ? Game.Death.DetectorBroken : Game.Death.None, rig.Game.LastDeath);
    }

    [Theory]
    [InlineData(Game.State.Playing, true, Game.State.Paused)]
    [InlineData(Game.State.Playing, false, Game.State.Playing)]
    [InlineData(Game.State.None, true, Game.State.None)]
    [InlineData(Game.State.GameOver, true, Game.State.GameOver)]
    [InlineData(Game.State.Paused, false, Game.State.Paused)]
    public void TheApplicationGoingToTheBackgroundPausesOnlyAPlayingRun(Game.State state, bool paused, Game.State expected)
    {
        var rig = new RunRig().StartPlaying();
        rig.Game.CurrentState = state;

        rig.Harness.Scene.NotifyApplicationPause(paused);

        Assert.Equal(expected, rig.Game.CurrentState);
    }

    [Fact]
    public void ADestroyedRunControllerNoLongerReactsToStatesItemsOrLives()
    {
        var rig = new RunRig().StartPlaying();
        rig.Harness.Scene.Destroy(rig.Root);
        rig.Lives.Amount = 5;
        int mark = rig.Mark;

        rig.Game.CurrentState = Game.State.Playing;
        rig.Collection.AddItem(rig.Treasure(Treasures.EndItemName), default);
        rig.Lives.Amount = 0;
        rig.Game.CurrentState = Game.State.None;

        // Only the screens' own subscription still answers: no sound, no statistics, and neither
        // the end item nor 0 lives brings a GameOver. The lives and the item stay as written, so
        // nothing reset the run either.
        Assert.Equal(["screens:Playing", "screens:None"], rig.Since(mark));
        Assert.Equal(0, rig.Lives.Amount);
        Assert.Single(rig.Collection.Items);
    }

    /// <summary>Stands for the tile scroller: it subscribes when it starts and notes the distance on each return to the menu.</summary>
    private sealed class DistanceProbe : Component
    {
        public Game? Game { get; set; }

        public Position? Position { get; set; }

        public List<float> DistancesSeenOnNone { get; } = [];

        protected override void Start()
        {
            Game!.OnStateChanged += Changed;
            // The controller has already announced None earlier in the first frame, before this
            // subscription, so the current state is read as well.
            if (Game.CurrentState == Game.State.None)
            {
                DistancesSeenOnNone.Add(Position!.Value);
            }
        }

        private void Changed(Game.State state)
        {
            if (state == Game.State.None)
            {
                DistancesSeenOnNone.Add(Position!.Value);
            }
        }
    }
}
