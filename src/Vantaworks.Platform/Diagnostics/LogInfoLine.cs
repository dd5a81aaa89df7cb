/*
 * Fixes an interpolated log line at the Info level: the compiler constructs it before evaluating
 * the holes, and skips every append when the wrapped LogLine reports through isEnabled that no
 * sink wants Info.
 */
using System.Runtime.CompilerServices;

namespace Vantaworks.Platform;

/// <summary>An interpolated line for <see cref="Log.Info(ref LogInfoLine)"/>; see <see cref="LogLine"/>.</summary>
[InterpolatedStringHandler]
public ref struct LogInfoLine
{
    private LogLine _line;

    public LogInfoLine(int literalLength, int formattedCount, out bool isEnabled) =>
        _line = new LogLine(literalLength, formattedCount, LogLevel.Info, null, out isEnabled);

    public LogInfoLine(int literalLength, int formattedCount, IFormatProvider? provider, out bool isEnabled) =>
        _line = new LogLine(literalLength, formattedCount, LogLevel.Info, provider, out isEnabled);

    public void AppendLiteral(string value) => _line.AppendLiteral(value);

    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => _line.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _line.AppendFormatted(value, alignment, format);

    /// <summary>
    /// Null when no sink wanted Info at construction, and Log.Info then delivers nothing.
    /// </summary>
    internal string? Take() => _line.Take();
}
