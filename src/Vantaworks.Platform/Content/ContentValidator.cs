namespace Vantaworks.Platform;

/// <summary>
/// Checks content without running it: every file of a content folder, or a single file, against
/// the game's component and data types. The running engine (layers, tags, scenes) is not touched.
/// </summary>
public static class ContentValidator
{
    private static readonly string[] KindFolders = ["scenes", "templates", "data", "resources"];
    private static readonly string[] ProjectFiles = [ContentSettings.BuildFile, ContentSettings.LayersFile, ContentSettings.TagsFile];

    /// <summary>Every problem as "path:line: message", the path relative to the content folder; empty when all is well.</summary>
    public static IReadOnlyList<string> Validate(string path) =>
        TryValidate(path, out var problems, out var refusal) ? problems : [ProblemSink.Line(path, 1, refusal!)];

    /// <summary>
    /// Checks the content folder, or the file or folder inside one, at <paramref name="path"/>. False
    /// (and why, in <paramref name="refusal"/>) when the path is no content at all: missing, or
    /// outside every content folder. Nothing above the content folder is read, and no link out of it is followed.
    /// </summary>
    public static bool TryValidate(string path, out IReadOnlyList<string> problems, out string? refusal)
    {
        problems = [];
        refusal = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            refusal = "no path given";
            return false;
        }
        var full = Path.GetFullPath(path);
        if (IsContentFolder(full))
        {
            CheckFolder(full, out problems);
            return true;
        }
        var isFolder = Directory.Exists(full);
        if (!isFolder && !File.Exists(full))
        {
            refusal = "no such file or folder";
            return false;
        }
        var root = FindContentRoot(full, isFolder);
        if (root is null)
        {
            refusal = "is not a content folder (one with build.yaml) nor inside one";
            return false;
        }
        var db = new ContentDatabase(root, live: false);
        if (!isFolder)
        {
            problems = db.ValidateFile(Path.GetRelativePath(root, full));
            return true;
        }
        var all = new List<string>();
        foreach (var rel in db.FilesUnder(Path.GetRelativePath(root, full).Replace('\\', '/')))
        {
            foreach (var p in db.ValidateFile(rel))
            {
                if (!all.Contains(p)) all.Add(p);
            }
        }
        problems = all;
        return true;
    }

    /// <summary>Reads and checks a whole content folder; the result holds every file compiled, ready to run once <paramref name="problems"/> is empty.</summary>
    internal static ContentDatabase CheckFolder(string folder, out IReadOnlyList<string> problems)
    {
        var db = new ContentDatabase(folder, live: false);
        problems = db.Validate();
        return db;
    }

    // build.yaml marks a content folder: a folder that merely holds a data/ or scenes/ folder (the temp folder, a home) is not walked.
    private static bool IsContentFolder(string dir) => File.Exists(Path.Combine(dir, ContentSettings.BuildFile));

    /// <summary>
    /// The content folder of a file or folder: its own folder when that holds build.yaml, layers.yaml or
    /// tags.yaml, else the parent of the scenes/, templates/, data/ or resources/ folder it is in
    /// (the outermost such whose parent holds build.yaml, else the nearest). Only the path's own
    /// ancestors are looked at, never further up than that parent; null when there is none.
    /// </summary>
    private static string? FindContentRoot(string full, bool isFolder)
    {
        var own = isFolder ? full : Path.GetDirectoryName(full)!;
        if (!isFolder && ProjectFiles.Any(f => File.Exists(Path.Combine(own, f)))) return own;
        string? nearest = null, withBuild = null;
        for (var dir = own; Path.GetDirectoryName(dir) is { } parent; dir = parent)
        {
            if (!KindFolders.Contains(Path.GetFileName(dir))) continue;
            nearest ??= parent;
            if (File.Exists(Path.Combine(parent, ContentSettings.BuildFile))) withBuild = parent;
        }
        return withBuild ?? nearest;
    }
}
