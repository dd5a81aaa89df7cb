namespace Vantaworks.Platform;

/// <summary>
/// Settings assets, templates and text files loaded by resource path: "Vantaworks/AdmobIds" is
/// resources/Vantaworks/AdmobIds.yaml in the loaded content. Results are kept; a missing
/// resource is null and a warning.
/// </summary>
public static class Resources
{
    /// <summary>The data asset, the template (or a component of its root) at <paramref name="path"/>, or null.</summary>
    public static T? Load<T>(string path) where T : EngineObject => (T?)Load(path, typeof(T));

    public static EngineObject? Load(string path) => Load(path, typeof(EngineObject));

    public static EngineObject? Load(string path, Type type)
    {
        var db = ContentDatabase.current;
        if (db is not null) return db.LoadResource(path, type);
        Log.Warning($"Resource '{path}' cannot be loaded: no content is loaded.");
        return null;
    }

    /// <summary>Whether a data asset or template exists at <paramref name="path"/>; asks quietly, for optional resources.</summary>
    public static bool Exists(string path) => ContentDatabase.current?.HasResource(path) ?? false;

    /// <summary>The text of the file at <paramref name="path"/> under resources/ (with or without its extension), or null.</summary>
    public static string? LoadText(string path)
    {
        var db = ContentDatabase.current;
        if (db is not null) return db.LoadText(path);
        Log.Warning($"Text resource '{path}' cannot be loaded: no content is loaded.");
        return null;
    }

    /// <summary>Forgets loaded resources (and other built templates and assets): the next load makes them afresh.</summary>
    public static void UnloadAll() => ContentDatabase.current?.UnloadAll();
}
