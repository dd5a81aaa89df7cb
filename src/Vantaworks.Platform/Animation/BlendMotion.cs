namespace Vantaworks.Platform;

/// <summary>One clip of a 1D blend and the parameter value at which it plays alone.</summary>
public readonly record struct BlendMotion(AnimationClip clip, float threshold);
