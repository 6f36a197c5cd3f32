using Tidefinder.Platform;

namespace Tidefinder.Testing;

/// <summary>
/// Saved progress that lives only as long as the process, for headless runs and tests.
/// Like the disk store, a key holds one value of one kind: reading it as the other kind gives the
/// default, and writing it as the other kind replaces it.
/// </summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    private readonly Dictionary<string, Entry> values = new(StringComparer.Ordinal);

    public override int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, isBool: false, out int value) ? value : defaultValue;

    public override void SetInt(string key, int value) => Store(key, new Entry(false, value));

    public override bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, isBool: true, out int value) ? value != 0 : defaultValue;

    public override void SetBool(string key, bool value) => Store(key, new Entry(true, value ? 1 : 0));

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    private bool TryGet(string key, bool isBool, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.TryGetValue(key, out Entry entry) && entry.IsBool == isBool)
        {
            value = entry.Value;
            return true;
        }

        value = 0;
        return false;
    }

    private void Store(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = entry;
    }

    private readonly record struct Entry(bool IsBool, int Value);
}
