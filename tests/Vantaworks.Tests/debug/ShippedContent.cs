namespace Vantaworks.Tests.debug;

/// <summary>The game's own content folder, found from the test's output folder upwards.</summary>
internal static class ShippedContent
{
    public static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Parrivo", "content");
            if (File.Exists(Path.Combine(candidate, "build.yaml"))) return candidate;
        }
        throw new DirectoryNotFoundException("src/Parrivo/content");
    }
}
