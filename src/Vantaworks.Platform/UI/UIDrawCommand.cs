namespace Vantaworks.Platform;

/// <summary>
/// One thing to draw, in screen pixels with the origin at the bottom-left. Which fields count
/// depends on <see cref="kind"/>.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawKind kind;

    /// <summary>Quad: centre of the rectangle.</summary>
    public Vector2 center;

    /// <summary>Quad: width and height before rotation.</summary>
    public Vector2 size;

    /// <summary>Quad: degrees counter-clockwise about the centre.</summary>
    public float rotation;

    public Color color;

    /// <summary>Quad: radius of the rounded corners in pixels (0 for square corners).</summary>
    public float cornerRadius;

    /// <summary>Quad: blur of the edges in pixels (drop shadows); 0 for a crisp edge.</summary>
    public float softness;

    /// <summary>Quad: content path of the texture; empty for a plain colour.</summary>
    public string texture;

    /// <summary>Quad: the sprite's part of the texture in texture pixels from its bottom-left; zero size for the whole texture.</summary>
    public Rect spriteRect;

    /// <summary>Quad: the fraction of the sprite's part that is shown, from its bottom-left ((0, 0, 1, 1) for all of it).</summary>
    public Rect uv;

    /// <summary>Quad: for a pie fill, the filled fraction (1 is a full rectangle); 1 otherwise.</summary>
    public float radialFill;

    /// <summary>Quad: a pie fill grows clockwise from the top.</summary>
    public bool clockwise;

    /// <summary>Text: the string the run is part of.</summary>
    public string text;

    /// <summary>Text: first character of the run in <see cref="text"/>.</summary>
    public int start;

    /// <summary>Text: characters in the run.</summary>
    public int length;

    /// <summary>Text: size of an em in pixels.</summary>
    public float fontSize;

    public bool bold;

    /// <summary>Text: the left edge of the run and the top of its line, in pixels.</summary>
    public Vector2 position;

    /// <summary>PushClip: the clip rectangle in pixels.</summary>
    public Rect clip;
}
