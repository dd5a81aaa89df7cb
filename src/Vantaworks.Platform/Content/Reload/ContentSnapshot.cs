using System.Security.Cryptography;

namespace Vantaworks.Platform;

/// <summary>
/// What a content folder held at one moment: a digest of every file by its path relative to the
/// folder. Two snapshots tell which files a save changed, so a touch that changed nothing reloads nothing.
/// </summary>
internal sealed class ContentSnapshot
{
    private readonly Dictionary<string, byte[]?> _digests = new(StringComparer.Ordinal);

    private ContentSnapshot()
    {
    }

    public int count => _digests.Count;

    private static (string folder, Task<(ContentSnapshot snapshot, long takenAt)> taking)? _early;

    /// <summary>
    /// Starts taking a snapshot of <paramref name="folder"/> on a pool thread as the game starts to read
    /// it, for the reloader that starts once the first scene is up (<see cref="TakeOrAdopt"/>).
    /// </summary>
    public static void StartTaking(string folder) =>
        _early = (folder, Task.Run(() => (Take(folder), System.Diagnostics.Stopwatch.GetTimestamp())));

    /// <summary>
    /// The snapshot started for <paramref name="folder"/> at start, once; else one taken now. Each
    /// comes with when it was taken (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).
    /// </summary>
    public static Task<(ContentSnapshot snapshot, long takenAt)> TakeOrAdopt(string folder)
    {
        var early = _early;
        _early = null;
        if (early is { } e && e.folder == folder) return e.taking;
        return Task.FromResult((Take(folder), System.Diagnostics.Stopwatch.GetTimestamp()));
    }

    public static ContentSnapshot Take(string folder)
    {
        var snapshot = new ContentSnapshot();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden };
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(folder, "*", options).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return snapshot;
        }
        foreach (var full in files)
        {
            var rel = Path.GetRelativePath(folder, full).Replace('\\', '/');
            if (IsEditorScratch(rel)) continue;
            byte[]? digest;
            try
            {
                digest = SHA256.HashData(File.ReadAllBytes(full));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Still being written: it counts as changed, and its next event looks again.
                digest = null;
            }
            snapshot._digests[rel] = digest;
        }
        return snapshot;
    }

    /// <summary>The files added, changed or removed since <paramref name="before"/>.</summary>
    public HashSet<string> ChangedSince(ContentSnapshot before)
    {
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (rel, digest) in _digests)
        {
            if (digest is null || !before._digests.TryGetValue(rel, out var old) || old is null || !digest.AsSpan().SequenceEqual(old)) changed.Add(rel);
        }
        foreach (var rel in before._digests.Keys)
        {
            if (!_digests.ContainsKey(rel)) changed.Add(rel);
        }
        return changed;
    }

    /// <summary>Every file of the snapshot.</summary>
    public IEnumerable<string> files => _digests.Keys;

    // Editors' own files beside the one being saved: hidden ones, backups and swap files.
    private static bool IsEditorScratch(string rel)
    {
        var name = Path.GetFileName(rel);
        return name.StartsWith('.') || name.StartsWith('#') || name.EndsWith('~')
            || name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase) || name.EndsWith(".swp", StringComparison.Ordinal) || name.EndsWith(".swx", StringComparison.Ordinal);
    }
}
