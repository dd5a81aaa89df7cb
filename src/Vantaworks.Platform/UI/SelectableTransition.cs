namespace Vantaworks.Platform;

/// <summary>How a control shows its state on its target graphic.</summary>
public enum SelectableTransition
{
    None = 0,
    ColorTint = 1,
}
