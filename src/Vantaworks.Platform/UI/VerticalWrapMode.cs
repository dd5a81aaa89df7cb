namespace Vantaworks.Platform;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height are not drawn.</summary>
    Truncate = 0,

    /// <summary>Lines run past the top and bottom.</summary>
    Overflow = 1,
}
