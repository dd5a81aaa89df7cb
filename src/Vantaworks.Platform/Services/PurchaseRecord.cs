using System.Text.Json;

namespace Vantaworks.Platform;

/// <summary>
/// The store's own record of the products a player owns for good, kept in a small file apart from
/// the game's settings so that clearing those does not take a bought product away.
/// </summary>
public sealed class PurchaseRecord
{
    public const string FileName = "purchases.json";

    private readonly HashSet<string> _owned = new(StringComparer.Ordinal);
    private readonly List<string> _order = [];
    private bool _unreadable;

    public PurchaseRecord(string path)
    {
        this.path = path;
        Load();
    }

    /// <summary>The record in the game's data folder.</summary>
    public static PurchaseRecord OpenDefault() => new(Path.Combine(Application.persistentDataPath, FileName));

    public string path { get; }

    /// <summary>Owned product ids, in the order they were bought.</summary>
    public IReadOnlyList<string> owned => _order;

    public bool Owns(string productId) => productId is not null && _owned.Contains(productId);

    /// <summary>Records a product as owned and writes the file; false when the file could not be written.</summary>
    public bool Add(string productId)
    {
        if (string.IsNullOrEmpty(productId) || !_owned.Add(productId)) return true;
        _order.Add(productId);
        return Write();
    }

    private void Load()
    {
        if (!File.Exists(path)) return;
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be sound (locked, no permission): it is kept, and moved aside only before a new record is written.
            _unreadable = true;
            Log.Error($"Purchase record {path} could not be read ({e.Message}); owned products are not restored.");
            return;
        }
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException($"the file holds {Describe(document.RootElement.ValueKind)}, not an object with an \"owned\" list");
            if (!document.RootElement.TryGetProperty("owned", out var owned) || owned.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"owned\" list");
            foreach (var entry in owned.EnumerateArray())
            {
                var id = entry.ValueKind == JsonValueKind.String ? entry.GetString() : null;
                if (!string.IsNullOrEmpty(id) && _owned.Add(id)) _order.Add(id);
            }
        }
        catch (JsonException e)
        {
            _owned.Clear();
            _order.Clear();
            // Damaged for certain: out of the way now, kept for whoever wants to look at it.
            var kept = MoveAside();
            Log.Error(kept is null
                ? $"Purchase record {path} could not be read ({e.Message}) nor moved aside; owned products are not restored."
                : $"Purchase record {path} could not be read ({e.Message}); moved it to {kept} and started a new record. Owned products are not restored.");
        }
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        _ => "null",
    };

    /// <summary>Moves the record to the first free <c>.unreadable</c> name beside it; null when it cannot be moved.</summary>
    private string? MoveAside()
    {
        try
        {
            var target = SideFile.FreeName(path + ".unreadable");
            File.Move(path, target);
            _unreadable = false;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            return null;
        }
    }

    private bool Write()
    {
        var temporary = path + ".tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            if (_unreadable && File.Exists(path))
            {
                // Keep the unreadable record beside the new one rather than writing over it.
                File.Move(path, SideFile.FreeName(path + ".unreadable"));
                _unreadable = false;
            }
            File.WriteAllText(temporary, JsonSerializer.Serialize(new Dictionary<string, List<string>> { ["owned"] = _order }));
            // Replace in one step so a crash leaves either the old record or the new one.
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Purchase record {path} could not be written ({e.Message}); the purchase will not be restored at the next start.");
            return false;
        }
    }
}
