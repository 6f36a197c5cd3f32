using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.State;

/// <summary>
/// The game's state machine, the cause of the last game over and the number of runs ever finished.
/// Only the run count outlives a launch.
/// </summary>
public sealed class Game : SharedAsset
{
    public const string SaveKey = "game.runs";

    private readonly PreferenceStore store;
    private State _currentState;
    private Death _lastDeath;
    private int numRuns;

    public Game(string name, PreferenceStore store)
        : base(name)
    {
        ArgumentNullException.ThrowIfNull(store);
        this.store = store;
    }

    public enum State
    {
        /// <summary>The main menu; no run.</summary>
        None = 0,
        Playing = 1,
        Paused = 2,
        GameOver = 3,
    }

    /// <summary>Why a run ended. The names also travel as text in the game-over statistics.</summary>
    public enum Death
    {
        /// <summary>The run reached the end of the world.</summary>
        None = 0,
        BagFull = 1,
        BatteryEmpty = 2,
        DetectorBroken = 3,
    }

    /// <summary>Raised on every write of <see cref="CurrentState"/>, also when the state is unchanged.</summary>
    public event Action<State>? OnStateChanged;

    public State CurrentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            OnStateChanged?.Invoke(value);
        }
    }

    public Death LastDeath
    {
        get => _lastDeath;
        set => _lastDeath = value;
    }

    /// <summary>A plain write: nothing saved. <see cref="SetGameOver"/> is what counts and saves a run.</summary>
    public int NumberOfRuns
    {
        get => numRuns;
        set => numRuns = value;
    }

    public void SetPlaying() => CurrentState = State.Playing;

    public void SetPaused() => CurrentState = State.Paused;

    public void Reset() => CurrentState = State.None;

    public void SetGameOver(Death death)
    {
        // The run is counted only after the game-over listeners have run: during the event they
        // still read the count before this run.
        _lastDeath = death;
        CurrentState = State.GameOver;
        numRuns++;
        store.SetInt(SaveKey, numRuns);
    }

    protected override void OnLoaded() => numRuns = store.GetInt(SaveKey, 0);
}
