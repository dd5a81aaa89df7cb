/*
 * Fixes an interpolated log line at the Warning level, passing each piece to a wrapped LogLine
 * that asks the sinks once, at construction, whether to build at all.
 */
using System.Runtime.CompilerServices;

namespace Vantaworks.Platform;

/// <summary>An interpolated line for <see cref="Log.Warning(ref LogWarningLine)"/>; see <see cref="LogLine"/>.</summary>
[InterpolatedStringHandler]
public ref struct LogWarningLine
{
    /// <summary>
    /// Must not be readonly: the appends change it in place, and on a readonly field they would act
    /// on a copy.
    /// </summary>
    private LogLine _line;

    public LogWarningLine(int literalLength, int formattedCount, out bool isEnabled) =>
        _line = new LogLine(literalLength, formattedCount, LogLevel.Warning, null, out isEnabled);

    public LogWarningLine(int literalLength, int formattedCount, IFormatProvider? provider, out bool isEnabled) =>
        _line = new LogLine(literalLength, formattedCount, LogLevel.Warning, provider, out isEnabled);

    public void AppendLiteral(string value) => _line.AppendLiteral(value);

    public void AppendFormatted<T>(T value, int alignment = 0, string? format = null) => _line.AppendFormatted(value, alignment, format);

    public void AppendFormatted(ReadOnlySpan<char> value, int alignment = 0, string? format = null) => _line.AppendFormatted(value, alignment, format);

    /// <summary>
    /// Null makes Log raise warningCount without delivering a line.
    /// </summary>
    internal string? Take() => _line.Take();
}
