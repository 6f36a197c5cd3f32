using System.Globalization;
using Tidefinder.Platform;

namespace Tidefinder.Tests.Fixtures;

/// <summary>
/// An in-memory store that also lists every write as "key=value", in order, so a test can say exactly
/// what was saved and how often. A second instance over the same backing store stands for the next launch.
/// </summary>
internal sealed class RecordingStore : PreferenceStore
{
    private readonly PreferenceStore _backing;

    public RecordingStore(PreferenceStore? backing = null) => this._backing = backing ?? new MemoryPreferenceStore();

    public List<string> Writes { get; } = [];

    public PreferenceStore Backing => _backing;

    public override int GetInt(string key, int defaultValue = 0) => _backing.GetInt(key, defaultValue);

    public override void SetInt(string key, int value)
    {
        Writes.Add(key + "=" + value.ToString(CultureInfo.InvariantCulture));
        _backing.SetInt(key, value);
    }

    public override bool GetBool(string key, bool defaultValue = false) => _backing.GetBool(key, defaultValue);

    public override void SetBool(string key, bool value)
    {
        Writes.Add(key + "=" + (value ? "true" : "false"));
        _backing.SetBool(key, value);
    }

    public override bool HasKey(string key) => _backing.HasKey(key);
}
