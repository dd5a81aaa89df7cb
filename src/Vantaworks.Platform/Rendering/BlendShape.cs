namespace Vantaworks.Platform;

/// <summary>
/// A procedural morph of a primitive part: at full weight (100) the part is moved by
/// <see cref="positionDelta"/>, scaled by 1 + <see cref="scaleDelta"/> and turned by
/// <see cref="rotationDelta"/> (Euler degrees), all in its own space; weights in between blend.
/// An eye that squints is a sphere with scaleDelta (0, −0.8, 0).
/// </summary>
public sealed class BlendShape
{
    public string name = "";
    public Vector3 positionDelta;
    public Vector3 scaleDelta;
    public Vector3 rotationDelta;
}
