using Microsoft.Data.Sqlite;
using Tidefinder.Desktop.Services;

namespace Tidefinder.Desktop.Tests.Store;

/// <summary>A data folder of its own for one test, with the store's files at hand and a raw way into them.</summary>
internal sealed class StoreFolder : IDisposable
{
    public StoreFolder()
    {
        Path = Directory.CreateTempSubdirectory("tidefinder-store-").FullName;
    }

    public string Path { get; }

    public RecordingLog Log { get; } = new();

    public string DatabasePath => System.IO.Path.Combine(Path, SaveFolder.DatabaseFileName);

    public string KeyPath => System.IO.Path.Combine(Path, SaveFolder.KeyFileName);

    public string BackupPath => System.IO.Path.Combine(Path, SaveFolder.BackupFileName);

    public SqlitePreferenceStore Open() => new(Path, Log);

    /// <summary>One run of the game: open, play, quit.</summary>
    public void Session(Action<SqlitePreferenceStore> play)
    {
        using var store = Open();
        play(store);
    }

    /// <summary>Databases set aside as damaged (their SQLite companions not counted).</summary>
    public string[] DamagedDatabases() => Directory.GetFiles(Path, $"progress{SaveFolder.DamagedMarker}*.db");

    /// <summary>A connection that goes round the store, as a player editing the file would.</summary>
    public SqliteConnection OpenRaw()
    {
        var connection = new SqliteConnection($"Data Source={DatabasePath};Pooling=False");
        connection.Open();
        return connection;
    }

    public void Execute(string sql)
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public object? Scalar(string sql)
    {
        using var connection = OpenRaw();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    public void Dispose()
    {
        try
        {
            if (!OperatingSystem.IsWindows())
            {
                // A test may have taken write permission away; give it back so the folder can go.
                File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                foreach (var file in Directory.GetFiles(Path))
                {
                    File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                }
            }

            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder; the operating system clears it.
        }
    }
}
