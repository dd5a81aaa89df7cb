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
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (!document.RootElement.TryGetProperty("owned", out var owned) || owned.ValueKind != JsonValueKind.Array)
                throw new JsonException("no \"owned\" list");
            foreach (var entry in owned.EnumerateArray())
            {
                var id = entry.ValueKind == JsonValueKind.String ? entry.GetString() : null;
                if (!string.IsNullOrEmpty(id) && _owned.Add(id)) _order.Add(id);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            _unreadable = true;
            Log.Error($"Purchase record {path} could not be read ({e.Message}); owned products are not restored.");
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
                File.Move(path, path + ".unreadable", overwrite: true);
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
