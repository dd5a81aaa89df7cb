namespace Vantaworks.Platform;

/// <summary>Interpolations that land exactly on both ends (a + (b - a) * 1 need not equal b in floats).</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a * (1f - t) + b * t;

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a * (1f - t) + b * t;

    public static Color Lerp(Color a, Color b, float t)
    {
        var s = 1f - t;
        return new Color(a.r * s + b.r * t, a.g * s + b.g * t, a.b * s + b.b * t, a.a * s + b.a * t);
    }

    /// <summary>The shortest turn; overshooting eases extrapolate past the ends.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t)
    {
        if (t == 0f) return a;
        if (t == 1f) return b;
        return Quaternion.Normalize(Quaternion.Slerp(a, b, t));
    }
}
