namespace Vantaworks.Platform;

/// <summary>
/// The game's key-value store of small settings: integers, floats and text by key. Reads come from
/// a cache loaded once from the attached backend; writes land in the cache at once and reach the
/// backend together, in one batch, at the end of the frame (<see cref="CommitFrame"/>), on
/// <see cref="Save"/> and on <see cref="Shutdown"/>. Until a backend is attached the store lives in
/// memory. A key holds one type; reading it as another type gives the default.
/// </summary>
public static class KeyValueStore
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, KeyValueEntry> Cache = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, KeyValueChange> Pending = new(StringComparer.Ordinal);
    private static readonly List<KeyValueChange> Batch = [];
    private static IKeyValueBackend _backend = new MemoryKeyValueBackend();
    private static bool _pendingClear;
    private static bool _commitFailing;
    // Set with every write, under the gate: the end of a frame with nothing written takes no lock.
    private static volatile bool _dirty;
    private static readonly HashSet<string> NonFiniteWarned = new(StringComparer.Ordinal);

    /// <summary>True when writes are waiting for the next commit.</summary>
    public static bool hasPendingWrites
    {
        get { lock (Gate) return _pendingClear || Pending.Count > 0; }
    }

    /// <summary>
    /// Attaches <paramref name="backend"/> and loads every entry from it. Pending writes go to the
    /// previous backend first, which is then disposed; the store owns the new one.
    /// </summary>
    public static void Use(IKeyValueBackend backend)
    {
        if (backend is null)
        {
            Log.Error("KeyValueStore.Use: no backend given; the store keeps its current one.");
            return;
        }

        lock (Gate)
        {
            CommitLocked();
            if (!ReferenceEquals(backend, _backend))
            {
                DisposeLocked();
                _backend = backend;
            }
            Pending.Clear();
            _pendingClear = false;
            _commitFailing = false;
            NonFiniteWarned.Clear();
            try
            {
                backend.LoadAll(Cache);
            }
            catch (Exception e)
            {
                Cache.Clear();
                Log.Error($"KeyValueStore: could not load the stored settings ({e.Message.ReplaceLineEndings(" ")}); starting empty.");
            }
        }
    }

    /// <summary>Commits this frame's writes in one batch; called by the frame loop at the end of every frame.</summary>
    public static void CommitFrame()
    {
        if (!_dirty) return;
        lock (Gate) CommitLocked();
    }

    /// <summary>Commits pending writes now.</summary>
    public static void Save()
    {
        lock (Gate) CommitLocked();
    }

    /// <summary>Commits pending writes and closes the backend; the store goes on in memory afterwards.</summary>
    public static void Shutdown()
    {
        lock (Gate)
        {
            CommitLocked();
            DisposeLocked();
            _backend = new MemoryKeyValueBackend();
            Pending.Clear();
            _pendingClear = false;
            _commitFailing = false;
        }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Lookup(key, KeyValueKind.Int, out var entry)) return defaultValue;
        return entry.intValue;
    }

    public static void SetInt(string key, int value) => Write(key, KeyValueEntry.FromInt(value));

    /// <summary>The stored float; one that is not a finite number (an edited or damaged file) gives the default, with a warning once per key.</summary>
    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Lookup(key, KeyValueKind.Float, out var entry)) return defaultValue;
        if (float.IsFinite(entry.floatValue)) return entry.floatValue;
        bool first;
        lock (Gate) first = NonFiniteWarned.Add(key);
        if (first) Log.Warning($"KeyValueStore: the float stored under '{key}' is {entry.floatValue.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not a number a game can use; reading {defaultValue.ToString(System.Globalization.CultureInfo.InvariantCulture)} instead.");
        return defaultValue;
    }

    public static void SetFloat(string key, float value) => Write(key, KeyValueEntry.FromFloat(value));

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Lookup(key, KeyValueKind.Text, out var entry)) return defaultValue;
        return entry.textValue;
    }

    public static void SetString(string key, string value) => Write(key, KeyValueEntry.FromText(value ?? ""));

    public static bool HasKey(string key)
    {
        if (!CheckKey(key, nameof(HasKey))) return false;
        lock (Gate) return Cache.ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        if (!CheckKey(key, nameof(DeleteKey))) return;
        lock (Gate)
        {
            // The cache mirrors storage plus pending writes, so an absent key needs no write.
            if (!Cache.Remove(key)) return;
            Pending[key] = KeyValueChange.Delete(key);
            _dirty = true;
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            Cache.Clear();
            Pending.Clear();
            _pendingClear = true;
            _dirty = true;
        }
    }

    private static bool Lookup(string key, KeyValueKind kind, out KeyValueEntry entry)
    {
        entry = default;
        if (!CheckKey(key, "Get")) return false;
        lock (Gate) return Cache.TryGetValue(key, out entry) && entry.kind == kind;
    }

    private static void Write(string key, KeyValueEntry entry)
    {
        if (!CheckKey(key, "Set")) return;
        lock (Gate)
        {
            // Rewriting the same value every frame must not touch the disk.
            if (Cache.TryGetValue(key, out var current) && current == entry) return;
            Cache[key] = entry;
            Pending[key] = KeyValueChange.Set(key, entry);
            _dirty = true;
        }
    }

    private static bool CheckKey(string key, string operation)
    {
        if (key is not null) return true;
        Log.Error($"KeyValueStore.{operation}: the key is null; nothing done.");
        return false;
    }

    private static void CommitLocked()
    {
        if (!_pendingClear && Pending.Count == 0)
        {
            _dirty = false;
            return;
        }

        foreach (var pair in Pending) Batch.Add(pair.Value);
        try
        {
            _backend.Apply(_pendingClear, Batch);
            Pending.Clear();
            _pendingClear = false;
            _commitFailing = false;
            _dirty = false;
        }
        catch (Exception e)
        {
            // The writes stay pending and the next commit retries; one line per run of failures.
            if (!_commitFailing)
                Log.Error($"KeyValueStore: could not save {Batch.Count} setting(s) ({e.Message.ReplaceLineEndings(" ")}); will retry.");
            _commitFailing = true;
        }
        finally
        {
            Batch.Clear();
        }
    }

    private static void DisposeLocked()
    {
        try
        {
            _backend.Dispose();
        }
        catch (Exception e)
        {
            Log.Error($"KeyValueStore: could not close the settings backend ({e.Message.ReplaceLineEndings(" ")}).");
        }
    }
}
