namespace Vantaworks.Platform;

/// <summary>Receives every line written to <see cref="Log"/> at a level it wants.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);

    /// <summary>
    /// Whether lines at <paramref name="level"/> should reach this sink. A line that no sink wants
    /// is counted but never formatted, so a quiet level costs nothing.
    /// </summary>
    bool Wants(LogLevel level) => true;
}
