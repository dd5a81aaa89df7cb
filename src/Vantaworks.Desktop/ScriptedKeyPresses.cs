using System.Globalization;

namespace Vantaworks.Desktop;

/// <summary>
/// A development aid for pictures of given moments: keys pressed at set frames, read from the
/// environment variable <c>VANTAWORKS_PRESS_KEYS</c>, for example <c>F3@300,Escape@600,D@100-400</c>
/// (a key at one frame, or held over a range of frames). Release builds ignore it.
/// </summary>
public sealed class ScriptedKeyPresses
{
    public const string Variable = "VANTAWORKS_PRESS_KEYS";

    private readonly List<(KeyCode key, int from, int to)> _presses = new();

    public ScriptedInputDevice device { get; } = new();

    public int count => _presses.Count;

    /// <summary>The presses the text asks for; a malformed entry is a warning and is skipped.</summary>
    public static ScriptedKeyPresses Parse(string? text)
    {
        var script = new ScriptedKeyPresses();
        if (string.IsNullOrWhiteSpace(text)) return script;
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var at = raw.IndexOf('@');
            var frames = at < 0 ? "" : raw[(at + 1)..];
            var dash = frames.IndexOf('-');
            if (at <= 0
                || !Enum.TryParse<KeyCode>(raw[..at], ignoreCase: true, out var key)
                || !int.TryParse(dash < 0 ? frames : frames[..dash], NumberStyles.None, CultureInfo.InvariantCulture, out var from)
                || !int.TryParse(dash < 0 ? frames : frames[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var to)
                || to < from)
            {
                Log.Warning($"{Variable}: '{Printable(raw)}' is not KEY@FRAME or KEY@FIRST-LAST; skipped.");
                continue;
            }
            script._presses.Add((key, from, to));
        }
        return script;
    }

    /// <summary>Sets the device's keys for the frame about to run.</summary>
    public void Apply(int frame)
    {
        for (var i = 0; i < _presses.Count; i++) device.Release(_presses[i].key);
        for (var i = 0; i < _presses.Count; i++)
        {
            var (key, from, to) = _presses[i];
            if (frame >= from && frame <= to) device.Press(key);
        }
    }

    private static string Printable(string text)
    {
        var chars = text.ToCharArray();
        for (var i = 0; i < chars.Length; i++)
        {
            if (char.IsControl(chars[i])) chars[i] = '?';
        }
        return new string(chars, 0, Math.Min(chars.Length, 40));
    }
}
