using System.Runtime.CompilerServices;

namespace Vantaworks.Platform;

/// <summary>
/// An interpolated log line that is only built when a sink wants its level: when none does, the
/// holes are neither formatted nor evaluated.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLine
{
    private DefaultInterpolatedStringHandler _text;
    private readonly bool _wanted;

    public LogLine(int literalLength, int formattedCount, LogLevel level, out bool isEnabled)
        : this(literalLength, formattedCount, level, null, out isEnabled)
    {
    }

    /// <summary>Holes formatted by <paramref name="provider"/> (the invariant culture for figures read by tools).</summary>
    public LogLine(int literalLength, int formattedCount, LogLevel level, IFormatProvider? provider, out bool isEnabled)
    {
        _wanted = isEnabled = Log.IsEnabled(level);
        if (_wanted) _text = new DefaultInterpolatedStringHandler(literalLength, formattedCount, provider);
    }

    public void AppendLiteral(string value) => _text.AppendLiteral(value);

    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _text.AppendFormatted(value, alignment, format);

    /// <summary>The built text, or null when nobody wanted it.</summary>
    internal string? Take() => _wanted ? _text.ToStringAndClear() : null;
}
