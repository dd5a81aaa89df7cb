using System.Globalization;

namespace Vantaworks.Platform;

/// <summary>The game's command-line flags.</summary>
public sealed class HostOptions
{
    public string? scene { get; private set; }
    public bool headless { get; private set; }
    public int? frames { get; private set; }
    public bool autoplay { get; private set; }
    public string? screenshot { get; private set; }
    public int? seed { get; private set; }
    public string? dataDir { get; private set; }
    public bool release { get; private set; }
    public bool fullscreen { get; private set; }
    public int? levels { get; private set; }

    /// <summary>A designer's content folder to play instead of the shipped one (--content).</summary>
    public string? content { get; private set; }

    /// <summary>--watch on|off as given, or null; see <see cref="watchContent"/>.</summary>
    public bool? watch { get; private set; }

    /// <summary>Whether the content folder is watched and reloaded on save: by default in a development build with a window.</summary>
    public bool watchContent => watch ?? (!release && !headless);

    public const string Usage =
        """
        usage: Parrivo [--scene NAME] [--headless] [--frames N] [--autoplay] [--screenshot PATH]
                       [--seed N] [--data-dir DIR] [--content DIR] [--release] [--fullscreen]
                       [--levels N] [--watch on|off]
               Parrivo validate [PATH | --content DIR]
        """;

    /// <summary>Reads the flags; on a bad flag returns null and says why in <paramref name="error"/>.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new HostOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // An empty value ("") would mean the working folder for a path and nothing for a name: refused like a missing one.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || string.IsNullOrWhiteSpace(args[i + 1]))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            int Number()
            {
                var text = Value();
                if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) throw new FormatException($"{arg} needs a whole number, got '{Printable(text)}'");
                return n;
            }
            try
            {
                switch (arg)
                {
                    case "--scene": o.scene = Value(); break;
                    case "--headless": o.headless = true; break;
                    case "--frames":
                        o.frames = Number();
                        if (o.frames < 0) throw new FormatException("--frames cannot be negative");
                        break;
                    case "--autoplay": o.autoplay = true; break;
                    case "--screenshot": o.screenshot = Value(); break;
                    case "--seed": o.seed = Number(); break;
                    case "--data-dir": o.dataDir = Value(); break;
                    case "--content": o.content = Value(); break;
                    case "--release": o.release = true; break;
                    case "--fullscreen": o.fullscreen = true; break;
                    case "--watch":
                        var watch = Value();
                        o.watch = watch switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new FormatException($"--watch takes on or off, got '{Printable(watch)}'"),
                        };
                        break;
                    case "--levels":
                        o.levels = Number();
                        if (o.levels < 1) throw new FormatException("--levels needs at least 1");
                        break;
                    default: throw new FormatException($"unknown flag '{Printable(arg)}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Only the bot reports results, so without it the count would never be reached.
        if (o.levels is not null && !o.autoplay)
        {
            error = "--levels needs --autoplay";
            return null;
        }
        // A release build has no designer tools.
        if (o.watch == true && o.release)
        {
            error = "--watch on needs a development build (no --release)";
            return null;
        }
        return o;
    }

    /// <summary>An argument as an error line may show it: control characters escaped, long ones cut.</summary>
    internal static string Printable(string arg) => YamlNodes.Escape(arg, 80);
}
