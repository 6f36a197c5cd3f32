namespace Tidefinder.World;

/// <summary>Where a triggerable obstacle stands in its showing.</summary>
public enum TriggerState
{
    /// <summary>Not showing.</summary>
    None = 0,

    /// <summary>Showing, waiting for the detector.</summary>
    Untriggered = 1,

    /// <summary>The detector came near; the reaction is running or done.</summary>
    Triggered = 2,
}
