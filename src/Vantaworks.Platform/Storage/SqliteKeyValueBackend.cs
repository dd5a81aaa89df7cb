using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Vantaworks.Platform;

/// <summary>
/// Keeps the key-value store in one SQLite file (WAL journal, one transaction per batch), so a crash
/// loses at most the batch under way and never leaves the file half-written.
/// </summary>
public sealed class SqliteKeyValueBackend : IKeyValueBackend
{
    /// <summary>Name of the store's file in the data directory.</summary>
    public const string DefaultFileName = "prefs.db";

    private const string KindInt = "int";
    private const string KindFloat = "float";
    private const string KindText = "text";

    // SQLite primary result codes that mean the file's contents cannot be trusted.
    private const int SqliteError = 1;
    private const int SqliteCorrupt = 11;
    private const int SqliteCantOpen = 14;
    private const int SqliteFormat = 24;
    private const int SqliteNotADatabase = 26;

    private readonly SqliteConnection _connection;
    private readonly SqliteCommand _upsert;
    private readonly SqliteParameter _upsertKey;
    private readonly SqliteParameter _upsertKind;
    private readonly SqliteParameter _upsertValue;
    private readonly SqliteCommand _delete;
    private readonly SqliteParameter _deleteKey;
    private readonly SqliteCommand _clear;
    private bool _disposed;

    private SqliteKeyValueBackend(string path, SqliteConnection connection)
    {
        this.path = path;
        _connection = connection;

        _upsert = connection.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO entries (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsertKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _upsertKind = _upsert.Parameters.Add("$kind", SqliteType.Text);
        _upsertValue = _upsert.CreateParameter();
        _upsertValue.ParameterName = "$value";
        _upsert.Parameters.Add(_upsertValue);

        _delete = connection.CreateCommand();
        _delete.CommandText = "DELETE FROM entries WHERE key = $key";
        _deleteKey = _delete.Parameters.Add("$key", SqliteType.Text);

        _clear = connection.CreateCommand();
        _clear.CommandText = "DELETE FROM entries";
    }

    public string path { get; }

    /// <summary>
    /// Opens the store at <paramref name="path"/>, creating it when absent. A file that is not a
    /// readable store is moved aside (with its journal files) and a fresh one is made; if no file can
    /// be used at all the store lives in memory for this run. Either case writes one error line.
    /// </summary>
    public static IKeyValueBackend Open(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(fullPath)!);
        }
        catch (Exception e)
        {
            Log.Error($"Settings store {path} cannot be used ({OneLine(e.Message)}); settings will not be kept after this run.");
            return new MemoryKeyValueBackend();
        }

        try
        {
            return OpenVerified(fullPath);
        }
        catch (Exception e) when (IsDamage(e, fullPath))
        {
            string movedTo;
            try
            {
                movedTo = MoveAside(fullPath);
            }
            catch (Exception moveError)
            {
                Log.Error($"Settings store {fullPath} is unreadable ({OneLine(e.Message)}) and could not be moved aside ({OneLine(moveError.Message)}); settings will not be kept after this run.");
                return new MemoryKeyValueBackend();
            }

            try
            {
                var fresh = OpenVerified(fullPath);
                Log.Error($"Settings store {fullPath} was unreadable ({OneLine(e.Message)}); moved it to {movedTo} and started a fresh store.");
                return fresh;
            }
            catch (Exception freshError)
            {
                Log.Error($"Settings store {fullPath} was unreadable ({OneLine(e.Message)}) and was moved to {movedTo}, but a fresh store could not be made ({OneLine(freshError.Message)}); settings will not be kept after this run.");
                return new MemoryKeyValueBackend();
            }
        }
        catch (Exception e)
        {
            // Busy, read-only, disk errors: the file may be fine, so it stays where it is.
            Log.Error($"Settings store {fullPath} cannot be opened ({OneLine(e.Message)}); settings will not be kept after this run.");
            return new MemoryKeyValueBackend();
        }
    }

    public void LoadAll(Dictionary<string, KeyValueEntry> into)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        into.Clear();
        var skipped = 0;
        using (var select = _connection.CreateCommand())
        {
            select.CommandText = "SELECT key, kind, value FROM entries";
            using var reader = select.ExecuteReader();
            while (reader.Read())
            {
                if (TryReadRow(reader, out var key, out var entry)) into[key] = entry;
                else skipped++;
            }
        }
        if (skipped > 0) Log.Warning($"Settings store {path}: skipped {skipped} unreadable entries.");
    }

    public void Apply(bool clearAll, IReadOnlyList<KeyValueChange> changes)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        using var transaction = _connection.BeginTransaction();
        _upsert.Transaction = transaction;
        _delete.Transaction = transaction;
        _clear.Transaction = transaction;

        if (clearAll) _clear.ExecuteNonQuery();
        for (var i = 0; i < changes.Count; i++)
        {
            var change = changes[i];
            if (change.isDelete)
            {
                _deleteKey.Value = change.key;
                _delete.ExecuteNonQuery();
                continue;
            }

            _upsertKey.Value = change.key;
            switch (change.entry.kind)
            {
                case KeyValueKind.Int:
                    _upsertKind.Value = KindInt;
                    _upsertValue.Value = (long)change.entry.intValue;
                    break;
                case KeyValueKind.Float:
                    // Bits, not REAL: SQLite turns NaN into NULL and may drop the sign of -0.
                    _upsertKind.Value = KindFloat;
                    _upsertValue.Value = (long)BitConverter.SingleToInt32Bits(change.entry.floatValue);
                    break;
                default:
                    _upsertKind.Value = KindText;
                    _upsertValue.Value = change.entry.textValue;
                    break;
            }
            _upsert.ExecuteNonQuery();
        }

        transaction.Commit();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _upsert.Dispose();
        _delete.Dispose();
        _clear.Dispose();
        _connection.Dispose();
    }

    private static SqliteKeyValueBackend OpenVerified(string fullPath)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = fullPath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, and a damaged file must
            // be closed before it can be moved aside.
            Pooling = false,
            DefaultTimeout = 5,
        }.ToString();

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            var check = Scalar(connection, "PRAGMA integrity_check(1)");
            if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("integrity check failed: " + check);

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Settings store {fullPath}: write-ahead journal unavailable (journal mode is {mode}).");

            // FULL syncs the journal on every commit, so a committed frame survives a power cut too.
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID");
            // Fails on a table of that name with other columns, which is not ours to read.
            Execute(connection, "SELECT key, kind, value FROM entries LIMIT 0");

            return new SqliteKeyValueBackend(fullPath, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static bool TryReadRow(SqliteDataReader reader, out string key, out KeyValueEntry entry)
    {
        key = "";
        entry = default;
        if (reader.IsDBNull(0) || reader.IsDBNull(1) || reader.IsDBNull(2)) return false;
        if (reader.GetFieldType(0) != typeof(string) || reader.GetFieldType(1) != typeof(string)) return false;

        key = reader.GetString(0);
        var valueType = reader.GetFieldType(2);
        switch (reader.GetString(1))
        {
            case KindInt:
                if (valueType != typeof(long)) return false;
                var number = reader.GetInt64(2);
                if (number < int.MinValue || number > int.MaxValue) return false;
                entry = KeyValueEntry.FromInt((int)number);
                return true;
            case KindFloat:
                if (valueType != typeof(long)) return false;
                var bits = reader.GetInt64(2);
                if (bits < int.MinValue || bits > int.MaxValue) return false;
                entry = KeyValueEntry.FromFloat(BitConverter.Int32BitsToSingle((int)bits));
                return true;
            case KindText:
                if (valueType != typeof(string)) return false;
                entry = KeyValueEntry.FromText(reader.GetString(2));
                return true;
            default:
                return false;
        }
    }

    private static bool IsDamage(Exception e, string fullPath)
    {
        if (e is InvalidDataException) return true;
        if (e is not SqliteException sqlite) return false;
        return (sqlite.SqliteErrorCode & 0xFF) switch
        {
            SqliteCorrupt or SqliteNotADatabase or SqliteFormat or SqliteError => true,
            // Also raised when the directory is missing or unwritable; only an existing file is suspect.
            SqliteCantOpen => File.Exists(fullPath),
            _ => false,
        };
    }

    private static string MoveAside(string fullPath)
    {
        var stamp = DateTime.Now.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        var target = fullPath + ".corrupt-" + stamp;
        for (var n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = fullPath + ".corrupt-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        File.Move(fullPath, target);
        foreach (var suffix in (ReadOnlySpan<string>)["-wal", "-shm"])
        {
            var side = fullPath + suffix;
            if (!File.Exists(side)) continue;
            try
            {
                File.Move(side, target + suffix);
            }
            catch (IOException)
            {
                // A journal left beside the fresh file would be replayed into it.
                File.Delete(side);
            }
        }
        return target;
    }

    private static string? Scalar(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
