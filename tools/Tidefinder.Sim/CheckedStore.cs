using Tidefinder.Desktop.Services;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Sim;

/// <summary>
/// The desktop's real saved-progress file, in a folder of its own, with a copy of every value written
/// kept aside. <see cref="Verify"/> closes the file and opens it afresh, as the next launch would: each
/// key must come back sealed (a row whose seal fails reads as its default, and is logged) and with the
/// last value written.
/// </summary>
internal sealed class CheckedStore : PreferenceStore, IDisposable
{
    private readonly string folder;
    private readonly StoreLog log = new();
    private readonly Dictionary<string, (bool IsBool, int Value)> written = new(StringComparer.Ordinal);
    private SqlitePreferenceStore file;

    public CheckedStore(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        this.folder = folder;
        file = Open();
    }

    /// <summary>How many keys the last <see cref="Verify"/> read back.</summary>
    public int KeysChecked { get; private set; }

    public override int GetInt(string key, int defaultValue = 0) => file.GetInt(key, defaultValue);

    public override void SetInt(string key, int value)
    {
        file.SetInt(key, value);
        written[key] = (false, value);
    }

    public override bool GetBool(string key, bool defaultValue = false) => file.GetBool(key, defaultValue);

    public override void SetBool(string key, bool value)
    {
        file.SetBool(key, value);
        written[key] = (true, value ? 1 : 0);
    }

    public override bool HasKey(string key) => file.HasKey(key);

    /// <summary>Reopens the file and returns what does not read back as written; empty when all is well.</summary>
    public List<string> Verify()
    {
        var problems = new List<string>();
        if (!file.Flush())
        {
            problems.Add($"{file.PendingWriteCount} writes never reached the file");
        }

        file.Dispose();
        file = Open();
        foreach ((string key, (bool isBool, int value)) in written)
        {
            int read = isBool ? (file.GetBool(key) ? 1 : 0) : file.GetInt(key);
            if (!file.HasKey(key) || read != value)
            {
                problems.Add($"'{key}' reads back as {(file.HasKey(key) ? read : "missing")}, not {value}");
            }
        }

        KeysChecked = written.Count;
        problems.AddRange(log.TakeComplaints());
        return problems;
    }

    public void Dispose() => file.Dispose();

    private SqlitePreferenceStore Open()
    {
        var opened = new SqlitePreferenceStore(folder, log);
        if (!opened.IsPersistent)
        {
            opened.Dispose();
            throw new InvalidOperationException($"The saved progress in {folder} could not be opened: {string.Join(" ", log.TakeComplaints())}");
        }

        return opened;
    }

    /// <summary>The store reports a failed seal, a damaged file or a failed write as a warning or an error.</summary>
    private sealed class StoreLog : ILog
    {
        private readonly List<string> complaints = [];

        public void Write(LogLevel level, string message)
        {
            if (level is LogLevel.Warning or LogLevel.Error)
            {
                lock (complaints)
                {
                    complaints.Add(message);
                }
            }
        }

        public List<string> TakeComplaints()
        {
            lock (complaints)
            {
                List<string> taken = [.. complaints];
                complaints.Clear();
                return taken;
            }
        }
    }
}
