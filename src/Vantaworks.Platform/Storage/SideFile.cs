using System.Globalization;

namespace Vantaworks.Platform;

/// <summary>Names for files moved out of the way, so a damaged file kept for inspection never replaces one kept earlier.</summary>
internal static class SideFile
{
    /// <summary>
    /// <paramref name="first"/> when neither it nor any of its companions (<c>first + suffix</c>)
    /// exists, otherwise <c>first-2</c>, <c>first-3</c>… (the first such name that is free).
    /// </summary>
    public static string FreeName(string first, ReadOnlySpan<string> companionSuffixes = default)
    {
        var candidate = first;
        for (var n = 2; Taken(candidate, companionSuffixes); n++) candidate = first + "-" + n.ToString(CultureInfo.InvariantCulture);
        return candidate;
    }

    private static bool Taken(string name, ReadOnlySpan<string> companionSuffixes)
    {
        if (File.Exists(name) || Directory.Exists(name)) return true;
        foreach (var suffix in companionSuffixes)
        {
            if (File.Exists(name + suffix)) return true;
        }
        return false;
    }
}
