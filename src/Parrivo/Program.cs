using Vantaworks.Platform;

namespace Parrivo;

/// <summary>The game's entry point: play, run headless, or validate content.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (args.Length > 0 && args[0] == "validate") return Validate(args.Length > 1 ? args[1] : content);

        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Parrivo: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }

        // Naming the framework here keeps its assembly among the game's, so content finds its components.
        var started = GameSession.Start(options, content, typeof(Program).Assembly, typeof(Vantaworks.GameManager).Assembly);
        try
        {
            if (started) GameSession.RunHeadless(options.frames);
        }
        finally
        {
            GameSession.Stop();
        }
        return started && Log.errorCount == 0 ? 0 : 1;
    }

    private static int Validate(string path)
    {
        var problems = ContentValidator.Validate(path);
        foreach (var line in problems) Console.WriteLine(line);
        Console.WriteLine(problems.Count == 0 ? "content is valid" : $"{problems.Count} problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }
}
