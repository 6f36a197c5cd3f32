using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>
/// A remote configuration that never goes to the network: its values are given up front (or changed
/// by <see cref="Set"/> and <see cref="Remove"/>) and its completion fires only when <see cref="Complete"/>
/// is called. For headless runs and tests, where "the server answered" must happen at a chosen moment.
/// </summary>
public sealed class OfflineRemoteConfig : RemoteConfig
{
    private readonly Dictionary<string, float> values = new(StringComparer.Ordinal);

    public OfflineRemoteConfig()
    {
    }

    public OfflineRemoteConfig(IEnumerable<KeyValuePair<string, float>> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        foreach (KeyValuePair<string, float> pair in values)
        {
            Set(pair.Key, pair.Value);
        }
    }

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    public override float GetFloat(string key, float fallback)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out float value) ? value : fallback;
    }

    /// <summary>A value that is not a finite number counts as no value, as an unusable server answer would.</summary>
    public void Set(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (float.IsFinite(value))
        {
            values[key] = value;
        }
        else
        {
            values.Remove(key);
        }
    }

    public void Remove(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        values.Remove(key);
    }

    /// <summary>Fires the completion with the given arguments, as an answer from the server would.</summary>
    public void Complete(bool wasUpdatedFromServer = true, bool settingsChanged = true, int serverResponse = 200) =>
        RaiseCompleted(wasUpdatedFromServer, settingsChanged, serverResponse);
}
