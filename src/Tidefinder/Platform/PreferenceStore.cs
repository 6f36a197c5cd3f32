namespace Tidefinder.Platform;

/// <summary>
/// The persistent, tamper-resistant key-value store of saved progress: integers and booleans,
/// each read naming the default for a missing key. Every write is handed to storage at once.
/// </summary>
public abstract class PreferenceStore
{
    public abstract int GetInt(string key, int defaultValue = 0);

    public abstract void SetInt(string key, int value);

    public abstract bool GetBool(string key, bool defaultValue = false);

    public abstract void SetBool(string key, bool value);

    public abstract bool HasKey(string key);
}
