namespace Vantaworks.Platform;

/// <summary>Anything with a colour that tweens can drive: renderers, materials, UI graphics.</summary>
public interface IColorTweenTarget
{
    Color color { get; set; }
}
