using Microsoft.Data.Sqlite;
using Tidefinder.Engine;
using Tidefinder.Platform;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// Saved progress on the desktop: a SQLite file in the data folder, each row sealed under a per-install
/// key. Reads come from memory, filled at open with the rows that verify; every write goes to the file at
/// once, as its own committed transaction.
///
/// Whatever the disk does, the game starts and plays on:
/// - a row whose seal fails reads as its default (that key only);
/// - a damaged file is renamed aside and the start-up backup restored, else fresh progress begins;
/// - a write that fails for a passing reason (a lock, a full disk, a read-only folder) is kept in memory,
///   where reads see it, and retried on a later write or on <see cref="Flush"/>;
/// - when the saved files cannot be read at all, the session runs in memory and leaves them untouched,
///   so an unreadable save is never overwritten with a fresh one.
/// Each of these is one line in the log, and a run of failing writes is one line, not one per write.
/// </summary>
public sealed class SqlitePreferenceStore : PreferenceStore, IDisposable
{
    private const string Subject = "Saved progress: ";
    private const int MaxLoggedKeyLength = 80;

    // After a failed write, further writes retry at most this often: a locked file makes every attempt
    // wait, and the game must not stall on every coin while the trouble lasts. Flush always retries.
    private const long RetryPauseMilliseconds = 2000;

    private readonly object gate = new();
    private readonly ILog log;
    private readonly SaveFolder files;
    private readonly Dictionary<string, StoredValue> values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, StoredValue> pending = new(StringComparer.Ordinal);
    private readonly byte[] installKey = [];
    private ProgressDatabase? database;
    private bool persistent;
    private bool inTrouble;
    private long nextRetryAt;
    private bool disposed;

    public SqlitePreferenceStore(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        this.log = log;
        files = new SaveFolder(Path.GetFullPath(folder));
        try
        {
            Directory.CreateDirectory(files.Path);
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot create the data folder {files.Path} ({e.Message}); this session's progress is kept in memory only.");
            return;
        }

        var databaseExisted = File.Exists(files.DatabasePath);
        InstallKeyOrigin origin;
        try
        {
            installKey = InstallKey.LoadOrCreate(files.KeyPath, out origin, out var keyAside);
            if (keyAside is not null)
            {
                Report(LogLevel.Warning, $"the key file {SaveFolder.KeyFileName} was damaged; it is kept as {Path.GetFileName(keyAside)} and a new key is made.");
            }
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot read or make the key file {SaveFolder.KeyFileName} ({e.Message}); this session's progress is kept in memory only and the saved files are left as they are.");
            return;
        }

        persistent = Load(keyIsNew: origin != InstallKeyOrigin.Loaded && databaseExisted);
        if (database is not null)
        {
            TakeBackup(database);
        }
    }

    /// <summary>The store of this user's data folder.</summary>
    public static SqlitePreferenceStore OpenDefault(ILog log) => new(DataFolder.Resolve(), log);

    /// <summary>False when this session's progress lives in memory only and will not be saved.</summary>
    public bool IsPersistent
    {
        get
        {
            lock (gate)
            {
                return persistent;
            }
        }
    }

    /// <summary>Writes taken in memory that have not reached the file yet.</summary>
    public int PendingWriteCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    public override int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, StoredKind.Int, out var value) ? value : defaultValue;

    public override void SetInt(string key, int value) => Store(key, StoredValue.FromInt(value));

    public override bool GetBool(string key, bool defaultValue = false) =>
        TryGet(key, StoredKind.Bool, out var value) ? value != 0 : defaultValue;

    public override void SetBool(string key, bool value) => Store(key, StoredValue.FromBool(value));

    public override bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            return values.ContainsKey(key);
        }
    }

    /// <summary>
    /// Retries the writes that could not be saved yet, now. True when nothing is left unsaved; false also
    /// for a store that runs in memory only. The host may call it when the player pauses or quits.
    /// </summary>
    public bool Flush()
    {
        lock (gate)
        {
            return persistent && !disposed && SavePending();
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            if (persistent && !SavePending())
            {
                Report(LogLevel.Error, $"{pending.Count} change(s) could not be saved before closing and are lost.");
            }

            database?.Dispose();
            database = null;
        }
    }

    private bool TryGet(string key, StoredKind kind, out int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            // A key read as the other type than it was saved as reads as the default, as a missing one.
            if (values.TryGetValue(key, out var stored) && stored.Kind == kind)
            {
                value = stored.Value;
                return true;
            }
        }

        value = 0;
        return false;
    }

    private void Store(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            values[key] = value;
            if (!persistent)
            {
                return;
            }

            pending[key] = value;
            if (inTrouble && System.Environment.TickCount64 < nextRetryAt)
            {
                return;
            }

            SavePending();
        }
    }

    /// <summary>
    /// Opens the file and fills memory from it; a damaged file is set aside, the backup tried, then a fresh
    /// file. False when nothing could be read, so the session must leave the files alone.
    /// </summary>
    private bool Load(bool keyIsNew)
    {
        var restored = false;
        var fresh = false;
        while (true)
        {
            try
            {
                database = ProgressDatabase.OpenWritable(files.DatabasePath, installKey);
                ReadVerified(database, keyIsNew && !fresh);
                return true;
            }
            catch (SqliteException e) when (ProgressDatabase.IsDamage(e))
            {
                CloseAndForget();
                if (fresh || !TrySetDamagedAside(e, "at start"))
                {
                    Report(LogLevel.Warning, "this session's progress is kept in memory only.");
                    return false;
                }

                if (!restored && TryRestoreBackup())
                {
                    restored = true;
                    continue;
                }

                fresh = true;
                Report(LogLevel.Warning, "no usable backup; fresh progress begins.");
            }
            catch (Exception e) when (e is SqliteException || IsFileFault(e))
            {
                CloseAndForget();
                return LoadReadOnly(e, keyIsNew);
            }
        }
    }

    /// <summary>The file cannot be opened for writing: load what it holds, and save once that works.</summary>
    private bool LoadReadOnly(Exception cause, bool keyIsNew)
    {
        if (!File.Exists(files.DatabasePath))
        {
            // Nothing saved yet, so nothing to protect: later writes may create the file once they can.
            EnterTrouble($"cannot create {SaveFolder.DatabaseFileName} ({cause.Message}); play goes on, changes are kept in memory and saved once that works.");
            return true;
        }

        var writeAheadLog = files.WriteAheadLogPath;
        if (File.Exists(writeAheadLog) && new FileInfo(writeAheadLog).Length > 0)
        {
            // The latest changes are in the write-ahead log, which only a writable open can read.
            Report(LogLevel.Warning, $"cannot open {SaveFolder.DatabaseFileName} ({cause.Message}); this session's progress is kept in memory only and the saved files are left as they are.");
            return false;
        }

        try
        {
            using var snapshot = ProgressDatabase.OpenSnapshot(files.DatabasePath, installKey);
            ReadVerified(snapshot, keyIsNew);
        }
        catch (Exception e) when (e is SqliteException || IsFileFault(e))
        {
            values.Clear();
            Report(LogLevel.Warning, $"cannot read {SaveFolder.DatabaseFileName} ({e.Message}); this session's progress is kept in memory only and the saved files are left as they are.");
            return false;
        }

        EnterTrouble($"cannot open {SaveFolder.DatabaseFileName} for writing ({cause.Message}); saved values are loaded, changes are kept in memory and saved once that works.");
        return true;
    }

    private void ReadVerified(ProgressDatabase source, bool keyIsNew)
    {
        values.Clear();
        var rejected = new List<string>();
        source.ReadRows(values, rejected);
        if (rejected.Count == 0)
        {
            return;
        }

        if (keyIsNew)
        {
            Report(LogLevel.Warning, $"the key file {SaveFolder.KeyFileName} was missing or unusable, so the {rejected.Count} value(s) saved before cannot be verified and read as their defaults; they stay in the file.");
            return;
        }

        foreach (var key in rejected)
        {
            Report(LogLevel.Warning, $"the value under \"{Shorten(key)}\" failed its integrity check and reads as its default.");
        }
    }

    private bool TrySetDamagedAside(SqliteException cause, string when)
    {
        try
        {
            var aside = files.MoveDatabaseAside();
            Report(LogLevel.Error, $"{SaveFolder.DatabaseFileName} was found damaged {when} ({cause.Message}); it is kept as {Path.GetFileName(aside)}.");
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Error, $"{SaveFolder.DatabaseFileName} was found damaged {when} ({cause.Message}) and cannot be set aside ({e.Message}).");
            return false;
        }
    }

    private bool TryRestoreBackup()
    {
        if (!files.HasBackup)
        {
            return false;
        }

        try
        {
            files.RestoreBackup();
            Report(LogLevel.Warning, $"restored the backup taken at the last start ({SaveFolder.BackupFileName}).");
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot restore the backup {SaveFolder.BackupFileName} ({e.Message}).");
            return false;
        }
    }

    /// <summary>
    /// Copies the file as it stands at start-up, after it opened and checked well, so a file damaged
    /// later in this session can be replaced by a sound one next time.
    /// </summary>
    private void TakeBackup(ProgressDatabase source)
    {
        try
        {
            files.DiscardBackupTemp();
            source.BackupTo(files.BackupTempPath);
            files.CommitBackup();
        }
        catch (Exception e) when (e is SqliteException || IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot take the start-up backup ({e.Message}); the previous backup, if any, stays.");
            try
            {
                files.DiscardBackupTemp();
            }
            catch (Exception cleanup) when (IsFileFault(cleanup))
            {
                // A stray temporary copy is replaced at the next start.
            }
        }
    }

    /// <summary>Writes everything pending; true when nothing is left unsaved.</summary>
    private bool SavePending()
    {
        if (pending.Count == 0)
        {
            return true;
        }

        try
        {
            database ??= ProgressDatabase.OpenWritable(files.DatabasePath, installKey);
            database.Write(pending);
            pending.Clear();
            if (inTrouble)
            {
                inTrouble = false;
                Report(LogLevel.Info, "saving works again; the changes kept in memory are stored.");
            }

            return true;
        }
        catch (SqliteException e) when (ProgressDatabase.IsDamage(e))
        {
            return RebuildFromMemory(e);
        }
        catch (Exception e) when (e is SqliteException || IsFileFault(e))
        {
            Falter(e);
            return false;
        }
    }

    /// <summary>
    /// The file went bad during play. Memory holds every verified value plus every change since, so a new
    /// file written from it loses nothing that the damaged one could still give.
    /// </summary>
    private bool RebuildFromMemory(SqliteException cause)
    {
        CloseAndForget();
        if (!TrySetDamagedAside(cause, "during play"))
        {
            Falter(cause);
            return false;
        }

        foreach (var (key, value) in values)
        {
            pending[key] = value;
        }

        try
        {
            database = ProgressDatabase.OpenWritable(files.DatabasePath, installKey);
            database.Write(pending);
            pending.Clear();
            inTrouble = false;
            Report(LogLevel.Warning, $"a new {SaveFolder.DatabaseFileName} is written from the progress in memory.");
            return true;
        }
        catch (Exception e) when (e is SqliteException || IsFileFault(e))
        {
            Falter(e);
            return false;
        }
    }

    private void Falter(Exception e)
    {
        // A lock passes with the same connection; any other fault may have left the handle unusable, so
        // the next attempt opens afresh.
        if (e is not SqliteException sqlite || !ProgressDatabase.IsLockContention(sqlite))
        {
            CloseAndForget();
        }

        EnterTrouble($"cannot save right now ({e.Message}); play goes on, unsaved changes are kept in memory and retried.");
    }

    private void EnterTrouble(string message)
    {
        nextRetryAt = System.Environment.TickCount64 + RetryPauseMilliseconds;
        if (inTrouble)
        {
            return;
        }

        inTrouble = true;
        Report(LogLevel.Warning, message);
    }

    private void CloseAndForget()
    {
        database?.Dispose();
        database = null;
    }

    private void Report(LogLevel level, string message) => log.Write(level, Subject + message);

    private static string Shorten(string key) =>
        key.Length <= MaxLoggedKeyLength ? key : string.Concat(key.AsSpan(0, MaxLoggedKeyLength), "…");

    private static bool IsFileFault(Exception e) => e is IOException or UnauthorizedAccessException;
}
