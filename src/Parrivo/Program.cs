using Vantaworks.Desktop;
using Vantaworks.Platform;

namespace Parrivo;

/// <summary>The game's entry point: play in a window, run headless, or validate content.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The in-game console keeps lines from the start of the process, the window's included.
        Log.AddSink(ConsoleLog.shared);
        var content = Path.Combine(AppContext.BaseDirectory, "content");
        if (args.Length > 0 && args[0] == "validate") return ContentCommand.Validate(args[1..], content, Console.Out, Console.Error);

        var options = HostOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Parrivo: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.content is not null)
        {
            // A designer's folder runs only once it validates whole.
            var check = ContentCommand.CheckBeforeRun(options.content, Console.Error);
            if (check != ContentCommand.Valid) return check;
            content = Path.GetFullPath(options.content);
        }
        return options.headless ? RunHeadless(options, content) : RunWindowed(options, content);
    }

    private static int RunHeadless(HostOptions options, string content)
    {
        if (options.screenshot is not null) Log.Warning("--screenshot needs a window; no screenshot is taken with --headless.");
        var started = Start(options, content);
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

    private static int RunWindowed(HostOptions options, string content)
    {
        DesktopHost window;
        try
        {
            // The window opens first so the first scene wakes with the real screen size.
            window = DesktopHost.Open(new DesktopOptions { fullscreen = options.fullscreen });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"Parrivo: {e.Message} Run with --headless to play without a window.");
            return 1;
        }
        using (window)
        {
            var started = Start(options, content);
            var screenshotSaved = true;
            try
            {
                if (started)
                {
                    while (!window.shouldClose && (options.frames is null || window.frameCount < options.frames)) window.Frame();
                    if (options.screenshot is not null) screenshotSaved = window.TakeScreenshot(options.screenshot);
                }
            }
            finally
            {
                GameSession.Stop();
            }
            return started && screenshotSaved && Log.errorCount == 0 ? 0 : 1;
        }
    }

    // Naming the framework keeps its assembly among the game's, so content finds its components.
    private static bool Start(HostOptions options, string content) =>
        GameSession.Start(options, content, typeof(Program).Assembly, typeof(Vantaworks.GameManager).Assembly);
}
