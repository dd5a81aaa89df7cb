namespace Vantaworks.Platform;

public enum ScrollMovementType
{
    /// <summary>Content may move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>Content may be pulled past its edges and springs back.</summary>
    Elastic = 1,

    /// <summary>Content stops at its edges.</summary>
    Clamped = 2,
}
