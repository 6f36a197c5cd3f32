using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;

namespace Tidefinder.Desktop.Services;

/// <summary>
/// The SQLite file of saved progress: one row per key with its type, value and seal. Every write is
/// committed before it returns (write-ahead log, synchronous=FULL), so an acknowledged write survives a
/// crash or a power cut. Faults surface as <see cref="SqliteException"/>; <see cref="IsDamage"/> tells a
/// damaged file from a passing trouble (a lock, a full disk, a read-only folder).
/// </summary>
internal sealed class ProgressDatabase : IDisposable
{
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;
    private const int PrimaryCodeMask = 0xFF;

    // The driver retries a locked write for this many seconds (its smallest step) before giving up. The
    // game waits on the write, so the wait stays short; a lock held longer is a passing trouble.
    private const int LockWaitSeconds = 1;

    private const string CreateTable =
        "CREATE TABLE IF NOT EXISTS progress (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, " +
        "value INTEGER NOT NULL, mac BLOB NOT NULL) WITHOUT ROWID;";

    // The typeof test keeps a hand-edited cell of the wrong type from being coerced into a valid-looking one.
    private const string SelectRows =
        "SELECT key, type, value, mac, " +
        "typeof(type) = 'integer' AND typeof(value) = 'integer' AND typeof(mac) = 'blob' FROM progress;";

    private const string UpsertRow =
        "INSERT INTO progress (key, type, value, mac) VALUES ($key, $type, $value, $mac) " +
        "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value, mac = excluded.mac;";

    private readonly SqliteConnection connection;
    private readonly byte[] installKey;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter keyParameter;
    private readonly SqliteParameter typeParameter;
    private readonly SqliteParameter valueParameter;
    private readonly SqliteParameter sealParameter;

    // The driver copies a blob when it binds it, so one buffer serves every write.
    private readonly byte[] seal = new byte[RowSeal.Length];

    private ProgressDatabase(SqliteConnection connection, byte[] installKey)
    {
        this.connection = connection;
        this.installKey = installKey;
        upsert = connection.CreateCommand();
        upsert.CommandText = UpsertRow;
        keyParameter = upsert.Parameters.Add("$key", SqliteType.Text);
        typeParameter = upsert.Parameters.Add("$type", SqliteType.Integer);
        valueParameter = upsert.Parameters.Add("$value", SqliteType.Integer);
        sealParameter = upsert.Parameters.Add("$mac", SqliteType.Blob);
        sealParameter.Value = seal;
    }

    /// <summary>
    /// Opens (or creates) the file for reading and writing and checks it: a file that is not a database,
    /// or fails SQLite's quick check, throws a damage error.
    /// </summary>
    public static ProgressDatabase OpenWritable(string path, byte[] installKey)
    {
        CreateOwnerOnly(path);

        // No pooling: a pooled connection keeps the file open after Dispose, and a damaged file must be
        // free to be renamed aside.
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = LockWaitSeconds,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode = WAL;");
            Execute(connection, "PRAGMA synchronous = FULL;");
            CheckIntact(connection);
            Execute(connection, CreateTable);
            return new ProgressDatabase(connection, installKey);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the file read-only as an unchanging snapshot, for a folder where SQLite cannot create its
    /// lock companions. Only sound when no write-ahead log holds changes beyond the file itself.
    /// </summary>
    public static ProgressDatabase OpenSnapshot(string path, byte[] installKey)
    {
        var uri = FileUri(Path.GetFullPath(path)) + "?immutable=1";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = uri,
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            CheckIntact(connection);
            return new ProgressDatabase(connection, installKey);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static bool IsDamage(SqliteException e) =>
        (e.SqliteErrorCode & PrimaryCodeMask) is SqliteCorrupt or SqliteNotADatabase;

    public static bool IsLockContention(SqliteException e) =>
        (e.SqliteErrorCode & PrimaryCodeMask) is SqliteBusy or SqliteLocked;

    /// <summary>Adds every row whose seal verifies to <paramref name="values"/>; names the others in <paramref name="rejected"/>.</summary>
    public void ReadRows(Dictionary<string, StoredValue> values, List<string> rejected)
    {
        using var select = connection.CreateCommand();
        select.CommandText = SelectRows;
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (TryReadVerified(reader, key, out var value))
            {
                values[key] = value;
            }
            else
            {
                rejected.Add(key);
            }
        }
    }

    /// <summary>Writes the rows: one alone in its own statement, several in one transaction.</summary>
    public void Write(Dictionary<string, StoredValue> rows)
    {
        if (rows.Count == 1)
        {
            foreach (var (key, value) in rows)
            {
                WriteRow(key, value);
            }

            return;
        }

        using var transaction = connection.BeginTransaction();
        upsert.Transaction = transaction;
        try
        {
            foreach (var (key, value) in rows)
            {
                WriteRow(key, value);
            }

            transaction.Commit();
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    /// <summary>A compact, consistent copy of the whole file, written to a path that must not exist yet.</summary>
    public void BackupTo(string path)
    {
        using var vacuum = connection.CreateCommand();
        vacuum.CommandText = "VACUUM INTO $path;";
        vacuum.Parameters.AddWithValue("$path", path);
        vacuum.ExecuteNonQuery();
    }

    public void Dispose()
    {
        upsert.Dispose();
        connection.Dispose();
    }

    private void WriteRow(string key, StoredValue value)
    {
        RowSeal.Compute(installKey, key, value, seal);
        keyParameter.Value = key;
        typeParameter.Value = (long)value.Kind;
        valueParameter.Value = (long)value.Value;
        upsert.ExecuteNonQuery();
    }

    private bool TryReadVerified(SqliteDataReader reader, string key, out StoredValue value)
    {
        value = default;
        if (!reader.GetBoolean(4))
        {
            return false;
        }

        var kind = reader.GetInt64(1);
        var number = reader.GetInt64(2);
        if (kind is not ((long)StoredKind.Int or (long)StoredKind.Bool) || number is < int.MinValue or > int.MaxValue)
        {
            return false;
        }

        if (kind == (long)StoredKind.Bool && number is not (0 or 1))
        {
            return false;
        }

        var candidate = new StoredValue((StoredKind)kind, (int)number);
        var stored = (byte[])reader.GetValue(3);
        if (!RowSeal.Verify(installKey, key, candidate, stored))
        {
            return false;
        }

        value = candidate;
        return true;
    }

    /// <summary>
    /// A file URI for SQLite with every byte but the unreserved ones, "/" and ":" escaped. Built by hand: the
    /// framework's Uri reads a "%41" already in a folder's name as an escaped "A" and names another file.
    /// </summary>
    internal static string FileUri(string fullPath)
    {
        var path = fullPath.Replace('\\', '/');
        var text = new StringBuilder(path.Length + 16).Append("file://");
        if (!path.StartsWith('/'))
        {
            // A Windows drive path: file:///C:/...
            text.Append('/');
        }

        foreach (var b in Encoding.UTF8.GetBytes(path))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '/' or ':' or '-' or '.' or '_' or '~')
            {
                text.Append(c);
            }
            else
            {
                text.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
            }
        }

        return text.ToString();
    }

    /// <summary>
    /// A new database starts as an empty owner-only file: SQLite would create it under the umask, and its
    /// write-ahead log and shared-memory companions take the database's own permissions.
    /// </summary>
    private static void CreateOwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || File.Exists(path))
        {
            return;
        }

        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = DataFolder.FileMode };
            using var _ = new FileStream(path, options);
        }
        catch (IOException) when (File.Exists(path))
        {
            // Made meanwhile by someone else; the open below takes it as it is.
        }
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static void CheckIntact(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check;";
        var verdict = command.ExecuteScalar() as string;
        if (!string.Equals(verdict, "ok", StringComparison.Ordinal))
        {
            throw new SqliteException($"The file failed SQLite's integrity check: {verdict}", SqliteCorrupt);
        }
    }
}
