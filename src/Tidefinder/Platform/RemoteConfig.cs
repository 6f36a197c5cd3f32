namespace Tidefinder.Platform;

/// <summary>
/// Remote tuning values by key. <see cref="OnCompleted"/> may fire any number of times, always on
/// the main thread; readers take the values afresh each time.
/// </summary>
public abstract class RemoteConfig
{
    /// <summary>(wasUpdatedFromServer, settingsChanged, serverResponse).</summary>
    public event Action<bool, bool, int>? OnCompleted;

    /// <summary>True when the configuration in force has a finite number under the key.</summary>
    public abstract bool HasKey(string key);

    /// <summary>The number under the key, or <paramref name="fallback"/> when there is none.</summary>
    public abstract float GetFloat(string key, float fallback);

    protected void RaiseCompleted(bool wasUpdatedFromServer, bool settingsChanged, int serverResponse) =>
        OnCompleted?.Invoke(wasUpdatedFromServer, settingsChanged, serverResponse);
}
