namespace Vantaworks.Platform;

public enum HorizontalWrapMode
{
    /// <summary>Long lines break between words to fit the width.</summary>
    Wrap = 0,

    /// <summary>Lines run past the edges.</summary>
    Overflow = 1,
}
