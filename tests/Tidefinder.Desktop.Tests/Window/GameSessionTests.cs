/*
 * Checks that a window losing focus pauses the game once and stops its time. Each character of the
 * activity string is one frame: the session is told whether the window is active, then advanced,
 * so a change counts in that same frame. PauseListener, a component in the scene, records what the
 * game itself hears and how often it updates.
 */
using Tidefinder.Desktop.Host;
using Tidefinder.Desktop.Tests.Ads;
using Tidefinder.Engine;

namespace Tidefinder.Desktop.Tests.Window;

public sealed class GameSessionTests
{
    private const float Frame = 1f / 60f;

    // Each step: whether the window is active that frame. Expected: the pause notifications the scene's
    // components heard, in order, and how many frames ran.
    [Theory]
    [InlineData("++++", "", 4)]
    [InlineData("++--++", "paused,resumed", 4)]
    [InlineData("-+", "paused,resumed", 1)] // opened behind another window
    [InlineData("+---", "paused", 1)]
    [InlineData("+-+-+", "paused,resumed,paused,resumed", 3)]
    public void ThePauseIsHeardOnceAndStopsGameTime(string activity, string expectedNotifications, int expectedFrames)
    {
        var scene = new Scene(new SeededRandom(1));
        PauseListener listener = scene.CreateObject("listener").AddComponent<PauseListener>();
        var session = new GameSession(scene);
        var input = new ScriptedPlayerInput();

        foreach (char frame in activity)
        {
            session.NotifyWindowActive(frame == '+');
            session.Advance(Frame, input);
            Assert.Equal(frame == '-', session.IsPaused);
        }

        // A session starts unpaused, so a leading '+' is silent, and a repeated '-' adds nothing:
        // "++--++" gives one pause and one resume, with 4 of its 6 frames run.
        Assert.Equal(expectedNotifications, string.Join(',', listener.Heard));
        Assert.Equal(expectedFrames, listener.Updates);
        Assert.Equal(expectedFrames, scene.Time.FrameCount);
        Assert.Equal(expectedFrames, input.FramesWritten); // a window in the background hears nothing
        Assert.Equal(expectedFrames * Frame, scene.Time.TimeSinceStart, 4);
    }

    private sealed class PauseListener : Component
    {
        public List<string> Heard { get; } = [];

        public int Updates { get; private set; }

        protected override void Update() => Updates++;

        protected override void OnApplicationPause(bool paused) => Heard.Add(paused ? "paused" : "resumed");
    }
}
