/*
 * Checks the static KeyValueStore over three backends: SQLite files in a temporary folder, plain
 * memory, and a backend that fails on demand. Writes go to memory first and reach the backend with
 * CommitFrame, Save or Shutdown, so many tests shut down and reopen the file to see what was
 * really stored. Damaged or foreign files must be moved aside unchanged, with one logged error and
 * a fresh store in their place, while usable ones must be kept. Store and log sinks are static, so
 * Dispose resets both for the next test.
 */
namespace Vantaworks.Platform.Tests.Storage;

public sealed class KeyValueStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kvstore-" + Guid.NewGuid().ToString("N"));
    private readonly CaptureLogSink _log = new();

    public KeyValueStoreTests()
    {
        Directory.CreateDirectory(_dir);
        Log.SetSinks(_log);
    }

    private string StorePath => Path.Combine(_dir, SqliteKeyValueBackend.DefaultFileName);

    public void Dispose()
    {
        // Shutdown comes first so that the SQLite file is released before its folder is deleted;
        // the memory backend then keeps later calls away from that path.
        KeyValueStore.Shutdown();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TypedValuesSurviveReopeningTheFile()
    {
        // Values that a detour through text or rounding could change: negative zero, the smallest
        // positive float, both extremes and one that uses the full precision.
        float[] floats = [0.1f, -0f, float.Epsilon, float.MaxValue, float.MinValue, 123456.79f];
        // Would break out of an SQL string if keys were pasted into statements; it has to behave
        // as an ordinary key.
        const string hostileKey = "k'); DROP TABLE entries; --";

        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        KeyValueStore.SetInt("coins", 7);
        KeyValueStore.SetInt("min", int.MinValue);
        KeyValueStore.SetInt("max", int.MaxValue);
        for (var i = 0; i < floats.Length; i++) KeyValueStore.SetFloat("f" + i, floats[i]);
        KeyValueStore.SetString("name", "Ação \"ü\" 日本 \n line");
        KeyValueStore.SetString("empty", "");
        KeyValueStore.SetString(hostileKey, "safe");
        KeyValueStore.SetInt("gone", 1);
        KeyValueStore.SetInt("retyped", 5);
        // Commits before the delete and the change of type, so those two have to alter rows
        // already in the file and not merely pending writes.
        KeyValueStore.Save();
        KeyValueStore.DeleteKey("gone");
        KeyValueStore.SetFloat("retyped", 2.5f);
        // No Save follows the last two changes, so their presence after reopening shows that
        // Shutdown commits what is pending.
        KeyValueStore.Shutdown();

        KeyValueStore.SetInt("coins", 99); // after shutdown: memory only, never reaches the file
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        Assert.Equal(7, KeyValueStore.GetInt("coins"));
        Assert.Equal(int.MinValue, KeyValueStore.GetInt("min"));
        Assert.Equal(int.MaxValue, KeyValueStore.GetInt("max"));
        // Compares bit patterns, because negative zero equals zero as a number and a lost sign
        // would go unnoticed.
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(KeyValueStore.GetFloat("f" + i)));
        Assert.Equal("Ação \"ü\" 日本 \n line", KeyValueStore.GetString("name"));
        // An empty string counts as a stored value: the key exists and the caller's default is not
        // used.
        Assert.True(KeyValueStore.HasKey("empty"));
        Assert.Equal("", KeyValueStore.GetString("empty", "default"));
        Assert.Equal("safe", KeyValueStore.GetString(hostileKey));
        Assert.False(KeyValueStore.HasKey("gone"));
        Assert.Equal(-1, KeyValueStore.GetInt("gone", -1));

        // A key answers only to its own type; other reads give the caller's default.
        Assert.True(KeyValueStore.HasKey("retyped"));
        Assert.Equal(2.5f, KeyValueStore.GetFloat("retyped"));
        Assert.Equal(-1, KeyValueStore.GetInt("retyped", -1));
        Assert.Equal("none", KeyValueStore.GetString("retyped", "none"));
        Assert.Equal(3f, KeyValueStore.GetFloat("coins", 3f));
        Assert.Equal(4, KeyValueStore.GetInt("missing", 4));
        Assert.False(KeyValueStore.HasKey("missing"));
        Assert.Empty(_log.errors);
    }

    [Fact]
    public void WritesReachTheFileOnlyWhenCommitted()
    {
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        // A second backend on the same file sees only committed data, which separates the file's
        // state from the store's memory.
        using var reader = SqliteKeyValueBackend.Open(StorePath);
        var onDisk = new Dictionary<string, KeyValueEntry>();

        KeyValueStore.SetInt("a", 1);
        KeyValueStore.SetInt("a", 2);
        KeyValueStore.SetString("b", "x");
        KeyValueStore.SetInt("temp", 3);
        KeyValueStore.DeleteKey("temp");
        Assert.Equal(2, KeyValueStore.GetInt("a"));
        reader.LoadAll(onDisk);
        Assert.Empty(onDisk);

        // One commit writes the net result of the five calls: a is 2, b is x, and temp, set and
        // deleted in the same frame, never appears.
        KeyValueStore.CommitFrame();
        reader.LoadAll(onDisk);
        Assert.Equal(KeyValueEntry.FromInt(2), onDisk["a"]);
        Assert.Equal(KeyValueEntry.FromText("x"), onDisk["b"]);
        Assert.Equal(2, onDisk.Count);
        Assert.False(KeyValueStore.hasPendingWrites);

        // Clearing and writing in one frame keeps only what came after the clear.
        KeyValueStore.DeleteAll();
        KeyValueStore.SetInt("c", 5);
        // The clear shows in memory at once, while the reader below still finds the two old rows
        // until Save.
        Assert.False(KeyValueStore.HasKey("a"));
        reader.LoadAll(onDisk);
        Assert.Equal(2, onDisk.Count);

        KeyValueStore.Save();
        // The dictionary still holds a and b from the previous read, so finding a single entry
        // also requires LoadAll to empty it first.
        reader.LoadAll(onDisk);
        Assert.Equal(KeyValueEntry.FromInt(5), Assert.Single(onDisk).Value);
        Assert.Empty(_log.errors);
    }

    [Fact]
    public void IdleFramesAndReadsAllocateNothing()
    {
        var backend = new MemoryKeyValueBackend();
        KeyValueStore.Use(backend);
        KeyValueStore.SetInt("level", 3);
        KeyValueStore.SetString("name", "p");
        KeyValueStore.CommitFrame();
        // Has nothing to write, like the commits in the loop; the final commit count of 1 covers
        // them all.
        KeyValueStore.CommitFrame();

        // Counts this thread's allocations only, so work on other threads doesn't disturb the
        // zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 1000; i++)
        {
            sum += KeyValueStore.GetInt("level") + KeyValueStore.GetString("name").Length;
            KeyValueStore.SetInt("level", 3); // same value: not a write
            KeyValueStore.CommitFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Each round adds 3 for the level and 1 for the length of the name, so 1000 rounds give
        // 4000.
        Assert.Equal(4000, sum);
        Assert.Equal(0, allocated);
        Assert.Equal(1, backend.commitCount);
    }

    [Fact]
    public void FailedCommitKeepsTheWritesAndRetries()
    {
        var backend = new FlakyBackend();
        KeyValueStore.Use(backend);
        KeyValueStore.SetInt("coins", 10);

        backend.failing = true;
        KeyValueStore.CommitFrame();
        KeyValueStore.SetInt("gems", 2);
        // The second failure in a row must not log again: two failed commits, one error.
        KeyValueStore.CommitFrame();
        Assert.Single(_log.errors);
        // Reads come from memory, so the value is available although it was never stored.
        Assert.Equal(10, KeyValueStore.GetInt("coins"));

        backend.failing = false;
        // A single successful commit must deliver both the write from before the first failure and
        // the one made between the failures.
        KeyValueStore.CommitFrame();
        Assert.True(backend.inner.TryGet("coins", out var coins) && coins.intValue == 10);
        Assert.True(backend.inner.TryGet("gems", out var gems) && gems.intValue == 2);
        Assert.False(KeyValueStore.hasPendingWrites);
    }

    public static TheoryData<string> DamagedFiles => ["garbage", "truncated", "text", "garbage with journal"];

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void UnreadableFileIsMovedAsideAndAFreshStoreStarts(string damage)
    {
        byte[] bytes;
        if (damage == "truncated")
        {
            // Writes a real store with 40,000 characters of values and closes it, then keeps the
            // first half of the file. The result starts like a proper database but lacks part of
            // its content.
            using (var store = SqliteKeyValueBackend.Open(StorePath))
            {
                var changes = new List<KeyValueChange>();
                for (var i = 0; i < 400; i++) changes.Add(KeyValueChange.Set("key" + i, KeyValueEntry.FromText(new string('v', 100))));
                store.Apply(false, changes);
            }
            var whole = File.ReadAllBytes(StorePath);
            bytes = whole[..(whole.Length / 2)];
        }
        else if (damage == "text")
        {
            bytes = "coins=10\ngems=3\n"u8.ToArray();
        }
        else
        {
            bytes = new byte[10000];
            // The fixed seed gives the same bytes on each run. Both garbage cases come through
            // here.
            new System.Random(5).NextBytes(bytes);
        }
        File.WriteAllBytes(StorePath, bytes);
        // Leaves a four byte journal beside the damaged file, so that the store has to cope with a
        // stray companion as well.
        if (damage == "garbage with journal") File.WriteAllBytes(StorePath + "-wal", [1, 2, 3, 4]);

        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        var error = Assert.Single(_log.errors);
        // Journal companions may be moved along under the same prefix, so they are left out and
        // exactly one main file must remain.
        var moved = Assert.Single(Directory.GetFiles(_dir, SqliteKeyValueBackend.DefaultFileName + ".corrupt-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        // The fourteen digits are a local time as yyyyMMddHHmmss, the format used for the earlier
        // names in AMovedAsideFileNeverReplacesOneKeptEarlier.
        Assert.Matches(@"\.corrupt-\d{14}$", moved);
        Assert.Contains(StorePath, error);
        Assert.Contains(moved, error);
        Assert.Equal(bytes, File.ReadAllBytes(moved));

        KeyValueStore.SetInt("coins", 4);
        KeyValueStore.Shutdown();
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        Assert.Equal(4, KeyValueStore.GetInt("coins"));
        // The count is unchanged after a write and a reopening, so the fresh store is itself
        // readable.
        Assert.Single(_log.errors);
    }

    private static void MakeDatabase(string path, string sql)
    {
        // Without pooling, disposing really closes the file; a pooled connection would keep it
        // open while the test reads it and the store moves it.
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    // Bytes 18 and 19 of a database header are 2 in write-ahead mode and 1 otherwise.
    private static bool InWalMode(byte[] file) => file[18] == 2;

    /// <summary>
    /// These are sound SQLite databases, so only their schema can rule them out. A view can't take
    /// plain inserts, a table without a primary key admits duplicates, an integer key can't hold
    /// text, and a NUMERIC column would turn text such as 007 into the number 7. The extra NOT NULL
    /// column has no default, so inserts that don't name it would fail.
    /// </summary>
    public static TheoryData<string, string> ForeignOrMisshapenFiles => new()
    {
        { "another program's database", "CREATE TABLE users (id INTEGER PRIMARY KEY, name TEXT); CREATE TABLE orders (id INTEGER); INSERT INTO users VALUES (1, 'ann');" },
        { "entries is a view", "CREATE TABLE t (key TEXT PRIMARY KEY, kind TEXT, value); CREATE VIEW entries AS SELECT key, kind, value FROM t;" },
        { "entries has no primary key", "CREATE TABLE entries (key TEXT NOT NULL, kind TEXT NOT NULL, value);" },
        { "entries keys are integers", "CREATE TABLE entries (key INTEGER PRIMARY KEY, kind TEXT, value);" },
        { "entries values are numeric", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind TEXT, value NUMERIC);" },
        { "entries has other columns", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind TEXT, value, extra TEXT NOT NULL);" },
        { "entries lacks a column", "CREATE TABLE entries (key TEXT PRIMARY KEY, value);" },
    };

    [Theory]
    [MemberData(nameof(ForeignOrMisshapenFiles))]
    public void AFileThatIsNotOurStoreIsMovedAsideUntouchedAndAFreshStoreSaves(string what, string sql)
    {
        MakeDatabase(StorePath, sql);
        var before = File.ReadAllBytes(StorePath);
        // Makes sure the file starts outside write-ahead mode; only then would a switch of mode
        // show up in the byte comparison below.
        Assert.False(InWalMode(before));

        // Opening has to inspect the schema without writing, since even a changed header byte
        // would fail the comparison.
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        var error = Assert.Single(_log.errors);
        var moved = Assert.Single(Directory.GetFiles(_dir, SqliteKeyValueBackend.DefaultFileName + ".corrupt-*"));
        Assert.Contains(moved, error);
        // Not switched to our journal, not given our table: the same bytes, only somewhere else.
        Assert.True(before.AsSpan().SequenceEqual(File.ReadAllBytes(moved)), what);

        KeyValueStore.SetInt("coins", 4);
        KeyValueStore.Shutdown();
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        Assert.Equal(4, KeyValueStore.GetInt("coins"));
        Assert.Single(_log.errors);
    }

    /// <summary>
    /// Shapes the store has to accept without moving the file. The first two contain no table, so
    /// one has to be made; the others vary in row id, declared column types and an additional
    /// index. VARCHAR(64) is fine for keys because SQLite treats it as text and doesn't enforce the
    /// length.
    /// </summary>
    public static TheoryData<string, string> FilesThatWorkToday => new()
    {
        { "an empty database", "PRAGMA user_version = 0;" },
        { "a database with only an index-free empty schema", "CREATE TABLE x (a); DROP TABLE x;" },
        { "the table as first made", "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID; INSERT INTO entries VALUES ('coins', 'int', 9);" },
        { "the table with a row id", "CREATE TABLE entries (key TEXT PRIMARY KEY, kind TEXT, value BLOB); INSERT INTO entries VALUES ('coins', 'int', 9);" },
        { "the table beside an index of its own", "CREATE TABLE entries (key VARCHAR(64) PRIMARY KEY, kind TEXT, value); CREATE INDEX by_kind ON entries (kind); INSERT INTO entries VALUES ('coins', 'int', 9);" },
    };

    [Theory]
    [MemberData(nameof(FilesThatWorkToday))]
    public void AFileThisStoreCanUseIsKept(string what, string sql)
    {
        MakeDatabase(StorePath, sql);

        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        // Writes and reopens, because a file could open without complaint and still refuse
        // inserts.
        KeyValueStore.SetString("name", "ann");
        KeyValueStore.Shutdown();
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        Assert.True(_log.errors.Count == 0, what + ": " + string.Join(" | ", _log.errors));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
        Assert.Equal("ann", KeyValueStore.GetString("name"));
        // Only the cases that insert a row contain coins; it must still read 9, so the old data
        // was kept and not replaced by a fresh table.
        if (sql.Contains("INSERT", StringComparison.Ordinal)) Assert.Equal(9, KeyValueStore.GetInt("coins"));
    }

    [Fact]
    public void AStoredFloatThatIsNotANumberReadsAsTheDefaultWithOneWarning()
    {
        // Floats are stored as the integer of their bit pattern, so the test can plant values by
        // hand. 0.5 becomes 1056964608 and serves as the healthy entry beside the two bad ones.
        var nan = BitConverter.SingleToInt32Bits(float.NaN);
        var inf = BitConverter.SingleToInt32Bits(float.NegativeInfinity);
        MakeDatabase(StorePath, "CREATE TABLE entries (key TEXT NOT NULL PRIMARY KEY, kind TEXT NOT NULL, value) WITHOUT ROWID; " +
            $"INSERT INTO entries VALUES ('speed', 'float', {nan}), ('scale', 'float', {inf}), ('volume', 'float', {BitConverter.SingleToInt32Bits(0.5f)});");

        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        Assert.Equal(1f, KeyValueStore.GetFloat("speed", 1f));
        // Repeats the read on purpose: speed warns once however often it is read, so with scale
        // the total is 2.
        Assert.Equal(1f, KeyValueStore.GetFloat("speed", 1f));
        Assert.Equal(2f, KeyValueStore.GetFloat("scale", 2f));
        Assert.Equal(0.5f, KeyValueStore.GetFloat("volume", 1f));
        Assert.Equal(2, _log.warnings.Count);
        Assert.Contains("'speed'", _log.warnings[0]);
        Assert.Empty(_log.errors);
        // The same for one set in this run.
        KeyValueStore.SetFloat("fresh", float.PositiveInfinity);
        // This check comes after the warning count, so it covers only the returned default.
        Assert.Equal(3f, KeyValueStore.GetFloat("fresh", 3f));
    }

    [Fact]
    public void AMovedAsideFileNeverReplacesOneKeptEarlier()
    {
        var now = DateTime.Now;
        // Earlier files under the names this second and the next would take.
        var earlier = new List<string>();
        // Two names are taken because the clock may reach the next second before the store is
        // opened.
        foreach (var t in (DateTime[])[now, now.AddSeconds(1)])
        {
            var name = StorePath + ".corrupt-" + t.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.WriteAllText(name, "earlier " + t.Second);
            earlier.Add(name);
        }
        for (var round = 0; round < 2; round++)
        {
            // Overwrites whatever is at the store path, in the second round the fresh store from
            // the first, with text that is no database.
            File.WriteAllText(StorePath, "damaged " + round);
            KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
            // Closes the file so that the next round can overwrite it. Both rounds can fall within
            // one second, so the second must also avoid the name the first has just used.
            KeyValueStore.Shutdown();
        }

        foreach (var name in earlier) Assert.StartsWith("earlier ", File.ReadAllText(name));
        var kept = Directory.GetFiles(_dir, SqliteKeyValueBackend.DefaultFileName + ".corrupt-*").Select(File.ReadAllText).Order().ToArray();
        // Two earlier files and two damaged ones: a name reused anywhere would leave fewer than
        // four. Sorting by content keeps the comparison below independent of how the files were
        // named.
        Assert.Equal(4, kept.Length);
        Assert.Equal(["damaged 0", "damaged 1"], kept.Where(k => k.StartsWith("damaged", StringComparison.Ordinal)));
        Assert.Equal(2, _log.errors.Count);
    }

    /// <summary>
    /// Wraps a memory backend and refuses commits while failing is set. The exception comes before
    /// anything is forwarded, so a failed commit leaves inner unchanged, and tests read inner
    /// directly to see what arrived.
    /// </summary>
    private sealed class FlakyBackend : IKeyValueBackend
    {
        public readonly MemoryKeyValueBackend inner = new();
        public bool failing;

        public void LoadAll(Dictionary<string, KeyValueEntry> into) => inner.LoadAll(into);

        public void Apply(bool clearAll, IReadOnlyList<KeyValueChange> changes)
        {
            if (failing) throw new IOException("disk full");
            inner.Apply(clearAll, changes);
        }

        public void Dispose()
        {
        }
    }
}
