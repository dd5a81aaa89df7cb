namespace Vantaworks.Platform;

/// <summary>One line kept for the in-game console: its level and its text.</summary>
public readonly record struct ConsoleLine(LogLevel level, string text);
