/*
 * Loads the content database from the fixture folder on construction and unloads it on disposal,
 * so a using statement bounds the content of one test; the folder is looked up once and then kept
 * in a static field.
 */
namespace Vantaworks.Platform.Tests.Content;

/// <summary>Finds the fixture content folder (copied next to the tests, else in the source tree) and loads it for one test.</summary>
internal sealed class ContentFixtures : IDisposable
{
    private static string? _folder;

    public ContentFixtures() => database = ContentDatabase.Load(folder);

    public ContentDatabase database { get; }

    public static string folder => _folder ??= Locate();

    /// <summary>
    /// Inside this class the name File means this method, so the framework's type is written
    /// System.IO.File below.
    /// </summary>
    public static string File(string relative) => Path.Combine(folder, relative);

    public void Dispose() => ContentDatabase.Unload();

    private static string Locate()
    {
        var copied = Path.Combine(AppContext.BaseDirectory, "Content", "fixtures");
        if (System.IO.File.Exists(Path.Combine(copied, "build.yaml"))) return copied;
        // Parent is null at the root, which ends the walk and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "tests", "Vantaworks.Platform.Tests", "Content", "fixtures");
            if (System.IO.File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException("Content fixtures not found above " + AppContext.BaseDirectory);
    }
}
