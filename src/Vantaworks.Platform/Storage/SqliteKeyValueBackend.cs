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

    private static readonly string[] JournalSuffixes = ["-wal", "-shm"];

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

    private static string ConnectionString(string fullPath, SqliteOpenMode mode) => new SqliteConnectionStringBuilder
    {
        DataSource = fullPath,
        Mode = mode,
        // A pooled connection would keep the file open after Dispose, and a damaged file must
        // be closed before it can be moved aside.
        Pooling = false,
        DefaultTimeout = 5,
    }.ToString();

    private static SqliteKeyValueBackend OpenVerified(string fullPath)
    {
        var connectionString = ConnectionString(fullPath, SqliteOpenMode.ReadWriteCreate);

        // Nothing is written to a file until it is known to be ours: another program's database
        // must not be switched to our journal or given our table.
        if (new FileInfo(fullPath) is { Exists: true, Length: > 0 }) CheckIsOurs(fullPath);

        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();

            var mode = Scalar(connection, "PRAGMA journal_mode = WAL");
            if (!string.Equals(mode, "wal", StringComparison.OrdinalIgnoreCase))
                Log.Warning($"Settings store {fullPath}: write-ahead journal unavailable (journal mode is {mode}).");

            // FULL syncs the journal on every commit, so a committed frame survives a power cut too.
            Execute(connection, "PRAGMA synchronous = FULL");
            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID");

            return new SqliteKeyValueBackend(fullPath, connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Reads an existing file without writing to it and throws <see cref="InvalidDataException"/>
    /// unless it is sound and is either empty of tables or holds an <c>entries</c> table this store
    /// can read and write: a real table, keyed by a text primary key, with text kinds and values
    /// stored as given.
    /// </summary>
    private static void CheckIsOurs(string fullPath)
    {
        using var connection = new SqliteConnection(ConnectionString(fullPath, SqliteOpenMode.ReadOnly));
        connection.Open();

        var check = Scalar(connection, "PRAGMA integrity_check(1)");
        if (!string.Equals(check, "ok", StringComparison.OrdinalIgnoreCase))
            throw new InvalidDataException("integrity check failed: " + check);

        string? entriesType = null;
        var others = new List<string>();
        using (var schema = connection.CreateCommand())
        {
            schema.CommandText = "SELECT type, name FROM sqlite_schema WHERE type IN ('table', 'view') AND name NOT LIKE 'sqlite\\_%' ESCAPE '\\' ORDER BY name";
            using var reader = schema.ExecuteReader();
            while (reader.Read())
            {
                var name = reader.GetString(1);
                if (name == "entries") entriesType = reader.GetString(0);
                else others.Add(name);
            }
        }
        if (entriesType is null)
        {
            if (others.Count == 0) return;
            throw new InvalidDataException($"not a settings store: it holds {Shorten(others)} and no entries table");
        }
        if (entriesType != "table") throw new InvalidDataException($"its entries are a {entriesType}, not a table");

        var columns = new Dictionary<string, (string type, long pk)>(StringComparer.OrdinalIgnoreCase);
        using (var info = connection.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(entries)";
            using var reader = info.ExecuteReader();
            while (reader.Read()) columns[reader.GetString(1)] = (reader.IsDBNull(2) ? "" : reader.GetString(2), reader.GetInt64(5));
        }
        if (columns.Count != 3 || !columns.TryGetValue("key", out var key) || !columns.TryGetValue("kind", out var kind) || !columns.TryGetValue("value", out var value))
            throw new InvalidDataException($"its entries table has the columns ({string.Join(", ", columns.Keys)}), not (key, kind, value)");
        if (key.pk != 1) throw new InvalidDataException("its entries table has no primary key on key");
        // Column affinity would turn the text "12" into a number, which then reads back as another kind.
        if (!IsTextAffinity(key.type) || !IsTextAffinity(kind.type) || !IsBlobAffinity(value.type))
            throw new InvalidDataException($"its entries columns have the types (key {Named(key.type)}, kind {Named(kind.type)}, value {Named(value.type)}), not (text, text, untyped)");
    }

    // SQLite's own rules for a declared type's affinity, in its order: INT first, then text, then blob.
    private static bool IsTextAffinity(string type)
    {
        var t = type.ToUpperInvariant();
        return !t.Contains("INT", StringComparison.Ordinal) && (t.Contains("CHAR", StringComparison.Ordinal) || t.Contains("CLOB", StringComparison.Ordinal) || t.Contains("TEXT", StringComparison.Ordinal));
    }

    private static bool IsBlobAffinity(string type)
    {
        var t = type.ToUpperInvariant();
        return t.Length == 0 || (t.Contains("BLOB", StringComparison.Ordinal) && !t.Contains("INT", StringComparison.Ordinal) && !IsTextAffinity(t));
    }

    private static string Named(string type) => type.Length == 0 ? "untyped" : type;

    private static string Shorten(List<string> names) =>
        names.Count <= 3 ? "the tables " + string.Join(", ", names) : $"the tables {string.Join(", ", names.GetRange(0, 3))} and {names.Count - 3} more";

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
        var target = SideFile.FreeName(fullPath + ".corrupt-" + stamp, JournalSuffixes);

        File.Move(fullPath, target);
        foreach (var suffix in JournalSuffixes)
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
