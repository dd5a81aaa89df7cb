namespace Vantaworks.Platform;

/// <summary>
/// The command line's content side: `validate [PATH | --content DIR]`, and the check a designer's
/// folder given with --content passes before the game runs on it. Exit codes: 0 valid, 1 problems,
/// 2 a command that names no content (usage).
/// </summary>
public static class ContentCommand
{
    public const int Valid = 0;
    public const int Problems = 1;
    public const int UsageError = 2;

    /// <summary>Runs `validate` with the arguments after it; <paramref name="shipped"/> is checked when none is given.</summary>
    public static int Validate(IReadOnlyList<string> args, string shipped, TextWriter output, TextWriter error)
    {
        string path;
        switch (args.Count)
        {
            case 0:
                path = shipped;
                break;
            case 1 when !args[0].StartsWith("--", StringComparison.Ordinal):
                path = args[0];
                break;
            case 2 when args[0] == "--content":
                path = args[1];
                break;
            default:
                return Usage(error, args.Count > 0 && args[0] == "--content" ? "--content needs a value" : $"validate takes one path, got '{HostOptions.Printable(string.Join(' ', args))}'");
        }
        if (string.IsNullOrWhiteSpace(path)) return Usage(error, "validate needs a path, got an empty one");
        if (!ContentValidator.TryValidate(path, out var problems, out var refusal))
        {
            error.WriteLine($"Parrivo: {HostOptions.Printable(path)} {refusal}");
            return UsageError;
        }
        foreach (var line in problems) output.WriteLine(line);
        output.WriteLine(problems.Count == 0 ? "content is valid" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? Valid : Problems;
    }

    /// <summary>
    /// Checks the folder given with --content before the game runs on it: <see cref="Valid"/> when it
    /// may run, else the exit code, with the reason or every problem written to <paramref name="error"/>.
    /// </summary>
    public static int CheckBeforeRun(string folder, TextWriter error)
    {
        if (!File.Exists(Path.Combine(folder, ContentSettings.BuildFile)) || !ContentValidator.TryValidate(folder, out var problems, out _))
        {
            error.WriteLine($"Parrivo: --content {HostOptions.Printable(folder)} is not a content folder (a folder with build.yaml)");
            return UsageError;
        }
        if (problems.Count == 0) return Valid;
        error.WriteLine($"Parrivo: the content in {HostOptions.Printable(folder)} has {problems.Count} problem(s); nothing is run:");
        foreach (var line in problems) error.WriteLine(line);
        return Problems;
    }

    private static int Usage(TextWriter error, string why)
    {
        error.WriteLine($"Parrivo: {why}");
        error.WriteLine(HostOptions.Usage);
        return UsageError;
    }
}
