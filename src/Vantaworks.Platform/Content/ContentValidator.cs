namespace Vantaworks.Platform;

/// <summary>
/// Checks content without running it: every file of a content folder, or a single file, against
/// the game's component and data types. The running engine (layers, tags, scenes) is not touched.
/// </summary>
public static class ContentValidator
{
    private static readonly string[] KindFolders = ["scenes", "templates", "data", "resources"];

    /// <summary>Every problem as "path:line: message", the path relative to the content folder; empty when all is well.</summary>
    public static IReadOnlyList<string> Validate(string path)
    {
        if (Directory.Exists(path)) return new ContentDatabase(path, live: false).Validate();
        if (!File.Exists(path)) return [$"{path}:1: no such file or folder"];
        var full = Path.GetFullPath(path);
        var root = FindContentRoot(full);
        return new ContentDatabase(root, live: false).ValidateFile(Path.GetRelativePath(root, full));
    }

    /// <summary>The folder holding build.yaml above the file, else the one above its scenes/, templates/, data/ or resources/ folder.</summary>
    private static string FindContentRoot(string file)
    {
        var start = Path.GetDirectoryName(file)!;
        for (var dir = start; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, ContentSettings.BuildFile))) return dir;
        }
        for (var dir = start; dir is not null; dir = Path.GetDirectoryName(dir))
        {
            if (KindFolders.Contains(Path.GetFileName(dir)) && Path.GetDirectoryName(dir) is { } parent) return parent;
        }
        return start;
    }
}
