using System.Globalization;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The files of saved progress inside the data folder, and the moves that keep a damaged one: a damaged
/// file is renamed aside with a timestamp and never deleted, so a player's progress can still be dug out
/// of it by hand.
/// </summary>
internal sealed class SaveFolder
{
    internal const string DatabaseFileName = "progress.db";
    internal const string KeyFileName = "progress.key";
    internal const string BackupFileName = "progress.backup.db";
    internal const string DamagedMarker = "-damaged-";

    private const string WriteAheadLogSuffix = "-wal";

    // SQLite's companions of a database file: a stale write-ahead log left beside a restored backup would
    // be replayed onto it, so they move with the database, all or nothing.
    private static readonly string[] CompanionSuffixes = [WriteAheadLogSuffix, "-shm", "-journal"];

    public SaveFolder(string path)
    {
        Path = path;
        DatabasePath = System.IO.Path.Combine(path, DatabaseFileName);
        KeyPath = System.IO.Path.Combine(path, KeyFileName);
        BackupPath = System.IO.Path.Combine(path, BackupFileName);
    }

    public string Path { get; }

    public string DatabasePath { get; }

    public string KeyPath { get; }

    public string BackupPath { get; }

    public string BackupTempPath => BackupPath + ".tmp";

    /// <summary>Where a restore copies the backup before it takes the database's place.</summary>
    public string RestoreTempPath => DatabasePath + ".restore.tmp";

    /// <summary>Where SQLite keeps the database's latest committed changes until it folds them into the file.</summary>
    public string WriteAheadLogPath => DatabasePath + WriteAheadLogSuffix;

    public bool HasBackup => File.Exists(BackupPath);

    /// <summary>"progress.db" becomes "progress-damaged-20250114-093512.db" (with "-2" and so on when taken).</summary>
    public static string AsideNameFor(string path)
    {
        var folder = System.IO.Path.GetDirectoryName(path) ?? string.Empty;
        var stem = System.IO.Path.GetFileNameWithoutExtension(path);
        var extension = System.IO.Path.GetExtension(path);
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var candidate = System.IO.Path.Combine(folder, $"{stem}{DamagedMarker}{stamp}{extension}");
        for (var n = 2; File.Exists(candidate); n++)
        {
            candidate = System.IO.Path.Combine(folder, $"{stem}{DamagedMarker}{stamp}-{n}{extension}");
        }

        return candidate;
    }

    /// <summary>Renames the database and its companions aside; returns the new name of the database.</summary>
    public string MoveDatabaseAside()
    {
        var aside = AsideNameFor(DatabasePath);
        File.Move(DatabasePath, aside);
        foreach (var suffix in CompanionSuffixes)
        {
            if (File.Exists(DatabasePath + suffix))
            {
                File.Move(DatabasePath + suffix, aside + suffix);
            }
        }

        return aside;
    }

    /// <summary>
    /// Sets aside a folder that stands where the database should be (made by hand, or by a tool gone
    /// wrong): nothing can be saved while it is there, and its contents are not ours to delete.
    /// </summary>
    public string MoveDatabaseFolderAside()
    {
        var aside = AsideNameFor(DatabasePath);
        Directory.Move(DatabasePath, aside);
        return aside;
    }

    /// <summary>Renames a damaged backup aside, so a sound copy can take its place without deleting it.</summary>
    public string MoveBackupAside()
    {
        var aside = AsideNameFor(BackupPath);
        File.Move(BackupPath, aside);
        return aside;
    }

    /// <summary>
    /// Puts a copy of the backup where the database was; the backup itself stays. A restore cut short
    /// leaves at most its temporary copy, and the database still missing, so the next start restores again.
    /// </summary>
    public void RestoreBackup()
    {
        File.Copy(BackupPath, RestoreTempPath, overwrite: true);
        RestrictToOwner(RestoreTempPath);
        AtomicFile.ReplaceWith(RestoreTempPath, DatabasePath);
    }

    /// <summary>
    /// An empty, owner-only file for the backup to be written into: SQLite would create it with
    /// permissions of its own choosing, and it takes an empty file as a new database.
    /// </summary>
    public void PrepareBackupTemp()
    {
        DiscardBackupTemp();
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = DataFolder.FileMode;
        }

        using var _ = new FileStream(BackupTempPath, options);
    }

    /// <summary>Makes a finished backup copy the current one.</summary>
    public void CommitBackup() => AtomicFile.ReplaceWith(BackupTempPath, BackupPath);

    public void DiscardBackupTemp() => DeleteIfPresent(BackupTempPath);

    /// <summary>The copy of an interrupted restore; the backup it came from is still whole.</summary>
    public void DiscardRestoreTemp() => DeleteIfPresent(RestoreTempPath);

    private static void DeleteIfPresent(string path)
    {
        if (File.Exists(path))
        {
            File.Delete(path);
        }
    }

    private static void RestrictToOwner(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, DataFolder.FileMode);
        }
    }
}
