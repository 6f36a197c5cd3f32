/*
 * Checks how the game announces its state and how it counts finished runs. State writes go to the
 * subscribers in order, and SetGameOver also records the cause of death, raises the count and
 * saves it. The recording store separates what the game writes, listed in Writes, from the saved
 * data in Backing, which tests can seed or hand to a second Game to imitate the next launch.
 */
using Tidefinder.State;
using Tidefinder.Tests.Fixtures;

namespace Tidefinder.Tests.State;

public sealed class GameTests
{
    [Fact]
    public void EveryStateWriteIsAnnouncedToAllSubscribersInSubscriptionOrderEvenWhenUnchanged()
    {
        var game = new Game("Game", new RecordingStore());
        var trace = new EventTrace();
        game.OnStateChanged += trace.Record<Game.State>("screens");
        game.OnStateChanged += trace.Record<Game.State>("detector");
        game.OnStateChanged += trace.Record<Game.State>("run");

        game.SetPlaying();
        // Writes the same state again: unlike the detector, the game announces this too.
        game.CurrentState = Game.State.Playing;
        game.SetPaused();
        game.Reset();

        Assert.Equal(
            [
                "screens:Playing", "detector:Playing", "run:Playing",
                "screens:Playing", "detector:Playing", "run:Playing",
                "screens:Paused", "detector:Paused", "run:Paused",
                "screens:None", "detector:None", "run:None",
            ],
            trace.Entries);
        Assert.Equal(Game.State.None, game.CurrentState);
    }

    [Theory]
    [InlineData(Game.Death.None)]
    [InlineData(Game.Death.BagFull)]
    [InlineData(Game.Death.BatteryEmpty)]
    [InlineData(Game.Death.DetectorBroken)]
    public void GameOverIsAnnouncedWithTheCauseSetAndTheRunCountedAndSavedOnlyAfterwards(Game.Death death)
    {
        var store = new RecordingStore();
        // Seeding through Backing keeps Writes empty, so the only entry later is the game's own
        // save.
        store.Backing.SetInt(Game.SaveKey, 7);
        var game = new Game("Game", store);
        game.Load();
        var trace = new EventTrace();
        // The handler captures the moment of the event: the cause is already set, while the count
        // is still 7 and nothing has been saved.
        game.OnStateChanged += trace.Record<Game.State>(
            "state", state => $"{state} {game.LastDeath} runs={game.NumberOfRuns} saved={store.Writes.Count}");

        game.SetGameOver(death);

        Assert.Equal([$"state:GameOver {death} runs=7 saved=0"], trace.Entries);
        Assert.Equal(8, game.NumberOfRuns);
        Assert.Equal(["game.runs=8"], store.Writes);
    }

    [Fact]
    public void TheRunCountSurvivesALaunchWhilePlainWritesAreNotSaved()
    {
        var store = new RecordingStore();
        var game = new Game("Game", store);
        game.Load();
        Assert.Equal(0, game.NumberOfRuns);

        game.SetGameOver(Game.Death.BagFull);
        game.SetGameOver(Game.Death.BatteryEmpty);
        // A plain write changes memory only, so the next launch loads 2, not 50.
        game.NumberOfRuns = 50;
        game.LastDeath = Game.Death.None;

        Assert.Equal(["game.runs=1", "game.runs=2"], store.Writes);
        var nextLaunch = new Game("Game", store.Backing);
        nextLaunch.Load();
        Assert.Equal(2, nextLaunch.NumberOfRuns);
        Assert.Equal(Game.State.None, nextLaunch.CurrentState);
    }
}
