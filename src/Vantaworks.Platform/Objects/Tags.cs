namespace Vantaworks.Platform;

/// <summary>The tags content may use: the built-in ones plus those listed in content.</summary>
public static class Tags
{
    private static readonly HashSet<string> Known = new(StringComparer.Ordinal);

    static Tags() => Reset();

    public static IReadOnlyCollection<string> all => Known;

    public static bool IsKnown(string tag) => Known.Contains(tag);

    public static void Add(string tag)
    {
        if (!string.IsNullOrWhiteSpace(tag)) Known.Add(tag);
    }

    public static void Reset()
    {
        Known.Clear();
        foreach (var t in new[] { "Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController" }) Known.Add(t);
    }
}
