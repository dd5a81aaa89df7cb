namespace Parrivo;

/// <summary>Which kind of visual a blink fade fades.</summary>
public enum RendererType
{
    Renderer = 0,
    UIImage = 1,
    UIText = 2,
    UIRichText = 3,
}
