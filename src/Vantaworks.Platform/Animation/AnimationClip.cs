namespace Vantaworks.Platform;

/// <summary>
/// Key-framed local position, rotation and scale of transforms found by path under the animated
/// object ("Pelvis/Spine/Head"; "" is the object itself). Plays once or loops.
/// </summary>
public sealed class AnimationClip
{
    internal AnimationClip(string name, float length, bool loop, ClipCurve[] curves)
    {
        this.name = name;
        this.length = length;
        this.loop = loop;
        this.curves = curves;
    }

    public string name { get; }

    /// <summary>Seconds of one play-through.</summary>
    public float length { get; }

    public bool loop { get; }

    internal readonly ClipCurve[] curves;

    /// <summary>The paths this clip animates.</summary>
    public IEnumerable<string> paths
    {
        get
        {
            foreach (var c in curves) yield return c.path;
        }
    }

    /// <summary>The clip time for <paramref name="time"/> seconds of play: wrapped when looping, held at the end otherwise.</summary>
    public float WrapTime(float time)
    {
        if (length <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, length);
        var t = time % length;
        return t < 0f ? t + length : t;
    }
}
