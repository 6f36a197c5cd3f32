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
/// - a row whose seal fails is taken from the start-up backup when the backup's copy verifies, else it
///   reads as its default (that key only);
/// - a missing file is restored from the backup; a damaged one is renamed aside and the backup
///   restored, else fresh progress begins;
/// - the backup only moves forward: a start replaces it only when the file read whole, every seal
///   verified, under the key that sealed the backup, with nothing the backup holds gone missing;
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
    private bool keyUnsaved;
    private bool backupDue;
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
            DataFolder.CreatePrivate(files.Path);
            files.DiscardRestoreTemp();
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot create the data folder {files.Path} ({e.Message}); this session's progress is kept in memory only.");
            return;
        }

        var databaseExisted = File.Exists(files.DatabasePath) || Directory.Exists(files.DatabasePath);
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
            if (databaseExisted || files.HasBackup || File.Exists(files.KeyPath))
            {
                Report(LogLevel.Warning, $"cannot read or make the key file {SaveFolder.KeyFileName} ({e.Message}); this session's progress is kept in memory only and the saved files are left as they are.");
                return;
            }

            // Nothing saved yet (a first start on a full disk): a key held in memory seals this session's
            // progress, and key and rows reach the disk together once it takes them.
            installKey = InstallKey.CreateInMemory();
            keyUnsaved = true;
            persistent = true;
            EnterTrouble($"cannot make the key file {SaveFolder.KeyFileName} ({e.Message}); play goes on, changes are kept in memory and saved once that works.");
            return;
        }

        persistent = Load(origin, databaseExisted);
        if (database is not null && backupDue)
        {
            TakeBackup(database);
        }

        // Values taken from the backup go back into the file, so it verifies whole at the next start.
        if (persistent)
        {
            SavePending();
        }
    }

    private SqlitePreferenceStore(ILog log)
    {
        // Never touched: a store without a folder is never persistent.
        this.log = log;
        files = new SaveFolder(string.Empty);
    }

    /// <summary>A store for a session with no data folder at all: progress lives in memory, nothing is logged.</summary>
    public static SqlitePreferenceStore InMemory(ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        return new SqlitePreferenceStore(log);
    }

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
    /// Opens the file and fills memory from it: a missing file is restored from the backup, a damaged one
    /// set aside and the backup tried, then a fresh file begins; a value that fails its seal is taken from
    /// the backup where the backup's copy verifies. Decides whether this start may replace the backup.
    /// False when nothing could be read, so the session must leave the files alone.
    /// </summary>
    private bool Load(InstallKeyOrigin origin, bool databaseExisted)
    {
        // A key made anew while a database existed cannot verify what was saved before; the backup, sealed
        // under the lost key, is the only copy that may still be read once that key turns up.
        var keyIsNew = origin != InstallKeyOrigin.Loaded && databaseExisted;
        if (!ClearDatabasePlace())
        {
            return LoadBackupInMemory();
        }

        var restored = false;
        if (!File.Exists(files.DatabasePath))
        {
            if (files.HasBackup)
            {
                restored = TryRestoreBackup($"{SaveFolder.DatabaseFileName} is missing");
            }
            else if (origin == InstallKeyOrigin.Loaded)
            {
                Report(LogLevel.Warning, $"{SaveFolder.DatabaseFileName} is missing and there is no backup; fresh progress begins.");
            }
        }

        var triedBackup = restored;
        var fresh = false;
        while (true)
        {
            try
            {
                database = ProgressDatabase.OpenWritable(files.DatabasePath, installKey);
                var rejected = ReadVerified(database);
                Settle(rejected, keyIsNew && !fresh, restored, backupMayAdvance: !keyIsNew);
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

                if (!triedBackup && files.HasBackup)
                {
                    triedBackup = true;
                    restored = TryRestoreBackup(why: null);
                    if (restored)
                    {
                        continue;
                    }
                }

                restored = false;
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

    /// <summary>A folder where the database should be is set aside; false when it cannot be.</summary>
    private bool ClearDatabasePlace()
    {
        if (!Directory.Exists(files.DatabasePath))
        {
            return true;
        }

        try
        {
            var aside = files.MoveDatabaseFolderAside();
            Report(LogLevel.Error, $"{SaveFolder.DatabaseFileName} is a folder, not a saved file; it is kept as {Path.GetFileName(aside)}.");
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Error, $"{SaveFolder.DatabaseFileName} is a folder, not a saved file, and cannot be set aside ({e.Message}).");
            return false;
        }
    }

    /// <summary>Nowhere to save: the backup's values, if any, are played in memory and the files left alone.</summary>
    private bool LoadBackupInMemory()
    {
        values.Clear();
        if (ReadBackup(out _) is { Count: > 0 } rows)
        {
            foreach (var (key, value) in rows)
            {
                values[key] = value;
            }

            Report(LogLevel.Warning, $"the values of the backup {SaveFolder.BackupFileName} are loaded; this session's progress is kept in memory only.");
        }
        else
        {
            Report(LogLevel.Warning, "this session's progress is kept in memory only.");
        }

        return false;
    }

    /// <summary>The file cannot be opened for writing: load what it holds, and save once that works.</summary>
    private bool LoadReadOnly(Exception cause, bool keyIsNew)
    {
        if (!File.Exists(files.DatabasePath) || new FileInfo(files.DatabasePath).Length == 0)
        {
            // Nothing saved yet (or only the empty file a failed first open leaves), so nothing to
            // protect: later writes may create the file once they can.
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
            Settle(ReadVerified(snapshot), keyIsNew, restored: false, backupMayAdvance: false);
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

    private List<string> ReadVerified(ProgressDatabase source)
    {
        values.Clear();
        var rejected = new List<string>();
        source.ReadRows(values, rejected);
        return rejected;
    }

    /// <summary>
    /// After a read: what failed its seal, or went missing since the backup, is taken from the backup
    /// where the backup's copy verifies (and written back); the rest reads as its default. The backup
    /// moves forward only from a file that read whole and lost nothing the backup holds, so it is never
    /// replaced by a copy that has lost progress.
    /// </summary>
    private void Settle(List<string> rejected, bool keyIsNew, bool restored, bool backupMayAdvance)
    {
        if (keyIsNew && rejected.Count > 0)
        {
            Report(LogLevel.Warning, $"the key file {SaveFolder.KeyFileName} was missing or unusable, so the {rejected.Count} value(s) saved before cannot be verified and read as their defaults; they stay in the file.");
        }

        // A restored file is a copy of the backup: nothing in the backup to recover, nothing new to back up.
        var backupDamaged = false;
        var backup = restored ? null : ReadBackup(out backupDamaged);
        var recovered = 0;
        foreach (var key in rejected)
        {
            if (backup is not null && backup.TryGetValue(key, out var good))
            {
                Recover(key, good);
                recovered++;
                Report(LogLevel.Warning, $"the value under \"{Shorten(key)}\" failed its integrity check; the value of the backup {SaveFolder.BackupFileName} is used.");
            }
            else if (!keyIsNew)
            {
                Report(LogLevel.Warning, $"the value under \"{Shorten(key)}\" failed its integrity check and reads as its default.");
            }
        }

        foreach (var (key, good) in backup ?? [])
        {
            if (!values.ContainsKey(key))
            {
                Recover(key, good);
                recovered++;
                Report(LogLevel.Warning, $"the value under \"{Shorten(key)}\" is missing from {SaveFolder.DatabaseFileName}; the value of the backup {SaveFolder.BackupFileName} is used.");
            }
        }

        var backupReadable = backup is not null || !files.HasBackup || (backupDamaged && TrySetBackupAside());
        backupDue = backupMayAdvance && !restored && backupReadable && rejected.Count == 0 && recovered == 0;
    }

    private void Recover(string key, StoredValue good)
    {
        values[key] = good;
        pending[key] = good;
    }

    /// <summary>
    /// The backup's rows that verify; an empty set when there is no backup, null when it cannot be read
    /// (<paramref name="damaged"/> when SQLite calls it damaged rather than out of reach).
    /// </summary>
    private Dictionary<string, StoredValue>? ReadBackup(out bool damaged)
    {
        damaged = false;
        var rows = new Dictionary<string, StoredValue>(StringComparer.Ordinal);
        if (!files.HasBackup)
        {
            return rows;
        }

        try
        {
            using var backup = ProgressDatabase.OpenSnapshot(files.BackupPath, installKey);
            backup.ReadRows(rows, []);
            return rows;
        }
        catch (SqliteException e) when (ProgressDatabase.IsDamage(e))
        {
            damaged = true;
            return null;
        }
        catch (Exception e) when (e is SqliteException || IsFileFault(e))
        {
            Report(LogLevel.Warning, $"cannot read the backup {SaveFolder.BackupFileName} ({e.Message}); it is left as it is.");
            return null;
        }
    }

    private bool TrySetBackupAside()
    {
        try
        {
            var aside = files.MoveBackupAside();
            Report(LogLevel.Error, $"the backup {SaveFolder.BackupFileName} was found damaged; it is kept as {Path.GetFileName(aside)}.");
            return true;
        }
        catch (Exception e) when (IsFileFault(e))
        {
            Report(LogLevel.Error, $"the backup {SaveFolder.BackupFileName} was found damaged and cannot be set aside ({e.Message}).");
            return false;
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

    private bool TryRestoreBackup(string? why)
    {
        try
        {
            files.RestoreBackup();
            var restoredLine = $"restored the backup taken at an earlier start ({SaveFolder.BackupFileName}).";
            Report(LogLevel.Warning, why is null ? restoredLine : $"{why}; {restoredLine}");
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
            files.PrepareBackupTemp();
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
            if (keyUnsaved)
            {
                InstallKey.Save(files.KeyPath, installKey);
                keyUnsaved = false;
            }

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
