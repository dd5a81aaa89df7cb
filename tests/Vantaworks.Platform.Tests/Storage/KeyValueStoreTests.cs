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
        KeyValueStore.Shutdown();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        Log.SetSinks(new ConsoleLogSink());
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void TypedValuesSurviveReopeningTheFile()
    {
        float[] floats = [0.1f, -0f, float.NaN, float.PositiveInfinity, float.Epsilon, float.MaxValue, 123456.79f];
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
        KeyValueStore.Save();
        KeyValueStore.DeleteKey("gone");
        KeyValueStore.SetFloat("retyped", 2.5f);
        KeyValueStore.Shutdown();

        KeyValueStore.SetInt("coins", 99); // after shutdown: memory only, never reaches the file
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        Assert.Equal(7, KeyValueStore.GetInt("coins"));
        Assert.Equal(int.MinValue, KeyValueStore.GetInt("min"));
        Assert.Equal(int.MaxValue, KeyValueStore.GetInt("max"));
        for (var i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(KeyValueStore.GetFloat("f" + i)));
        Assert.Equal("Ação \"ü\" 日本 \n line", KeyValueStore.GetString("name"));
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

        KeyValueStore.CommitFrame();
        reader.LoadAll(onDisk);
        Assert.Equal(KeyValueEntry.FromInt(2), onDisk["a"]);
        Assert.Equal(KeyValueEntry.FromText("x"), onDisk["b"]);
        Assert.Equal(2, onDisk.Count);
        Assert.False(KeyValueStore.hasPendingWrites);

        // Clearing and writing in one frame keeps only what came after the clear.
        KeyValueStore.DeleteAll();
        KeyValueStore.SetInt("c", 5);
        Assert.False(KeyValueStore.HasKey("a"));
        reader.LoadAll(onDisk);
        Assert.Equal(2, onDisk.Count);

        KeyValueStore.Save();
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
        KeyValueStore.CommitFrame();

        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 1000; i++)
        {
            sum += KeyValueStore.GetInt("level") + KeyValueStore.GetString("name").Length;
            KeyValueStore.SetInt("level", 3); // same value: not a write
            KeyValueStore.CommitFrame();
        }
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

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
        KeyValueStore.CommitFrame();
        Assert.Single(_log.errors);
        Assert.Equal(10, KeyValueStore.GetInt("coins"));

        backend.failing = false;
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
            new System.Random(5).NextBytes(bytes);
        }
        File.WriteAllBytes(StorePath, bytes);
        if (damage == "garbage with journal") File.WriteAllBytes(StorePath + "-wal", [1, 2, 3, 4]);

        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));

        var error = Assert.Single(_log.errors);
        var moved = Assert.Single(Directory.GetFiles(_dir, SqliteKeyValueBackend.DefaultFileName + ".corrupt-*"),
            f => !f.EndsWith("-wal", StringComparison.Ordinal) && !f.EndsWith("-shm", StringComparison.Ordinal));
        Assert.Matches(@"\.corrupt-\d{14}$", moved);
        Assert.Contains(StorePath, error);
        Assert.Contains(moved, error);
        Assert.Equal(bytes, File.ReadAllBytes(moved));

        KeyValueStore.SetInt("coins", 4);
        KeyValueStore.Shutdown();
        KeyValueStore.Use(SqliteKeyValueBackend.Open(StorePath));
        Assert.Equal(4, KeyValueStore.GetInt("coins"));
        Assert.Single(_log.errors);
    }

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
