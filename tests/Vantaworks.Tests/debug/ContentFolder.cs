/*
 * Writes a set of files to a uniquely named temporary folder and loads it as content until
 * disposal.
 */
namespace Vantaworks.Tests.debug;

/// <summary>A throwaway content folder loaded as the game's content; disposing unloads and deletes it.</summary>
internal sealed class ContentFolder : IDisposable
{
    public ContentFolder(params (string path, string text)[] files)
    {
        path = Path.Combine(Path.GetTempPath(), "vantaworks-content-" + Guid.NewGuid().ToString("N"));
        // Written first, so a caller can replace it by passing its own build.yaml.
        Write("build.yaml", "scenes: []\n");
        foreach (var (file, text) in files) Write(file, text);
        ContentDatabase.Load(path);
    }

    public string path { get; }

    public void Dispose()
    {
        // Unloaded before the folder goes, so the database does not stay loaded on deleted files.
        ContentDatabase.Unload();
        Directory.Delete(path, true);
    }

    private void Write(string relative, string text)
    {
        var full = Path.Combine(path, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
