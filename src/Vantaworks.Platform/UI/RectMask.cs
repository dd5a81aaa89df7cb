namespace Vantaworks.Platform;

/// <summary>Clips the element's children to its rectangle, for drawing and for the pointer (scroll views' viewports).</summary>
public sealed class RectMask : Behaviour
{
}
