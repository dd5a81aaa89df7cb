namespace Vantaworks.Platform;

/// <summary>A material's texture property by name: the texture it shows and how it is shifted and tiled.</summary>
public sealed class TextureOffset
{
    public string name = "";
    public string texture = "";
    public Vector2 offset;
    public Vector2 scale = Vector2.One;
}
