using Tidefinder.State;

namespace Tidefinder.Run;

/// <summary>
/// Where the run controller reports each run's start and end. The reporter reads whatever it needs from
/// the shared assets at the moment it is called; the run controller neither waits for it nor looks at
/// what it did.
/// </summary>
public interface IRunStatistics
{
    /// <summary>Called last in a run's start, once the state is Playing and the start sound has played.</summary>
    void GameStarted();

    /// <summary>Called last in a run's end, after the cause is stored, the screens heard it and the run was counted.</summary>
    void GameOver(Game.Death death);
}
