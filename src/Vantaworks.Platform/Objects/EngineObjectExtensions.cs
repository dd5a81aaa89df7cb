using System.Diagnostics.CodeAnalysis;

namespace Vantaworks.Platform;

public static class EngineObjectExtensions
{
    /// <summary>True when <paramref name="obj"/> exists and has not been destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj._destroyed;
}
