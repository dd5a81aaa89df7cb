namespace Vantaworks.Platform;

/// <summary>
/// The game's seedable random source. Integer ranges exclude the maximum; float ranges include both ends.
/// </summary>
public static class Random
{
    private static System.Random _source = new();

    /// <summary>Draws taken since start (the physics trace prints it, to tell a random split from a physics one).</summary>
    internal static long draws;

    private static System.Random Src
    {
        get
        {
            draws++;
            return _source;
        }
    }

    /// <summary>The value given to the last <see cref="InitState"/>, if any: services with randomness of their own seed from it, so a seeded run repeats.</summary>
    public static int? initialSeed { get; private set; }

    public static void InitState(int seed)
    {
        _source = new System.Random(seed);
        initialSeed = seed;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float value => (float)(Src.Next(0, 16777217) / 16777216.0);

    /// <summary>An integer in [min, max); min when max is not above it.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Src.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * value;

    public static Vector2 insideUnitCircle
    {
        get
        {
            var angle = (float)(Src.NextDouble() * Math.PI * 2.0);
            var radius = MathF.Sqrt((float)Src.NextDouble());
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            var z = (float)(Src.NextDouble() * 2.0 - 1.0);
            var angle = (float)(Src.NextDouble() * Math.PI * 2.0);
            var r = MathF.Sqrt(1f - z * z);
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt((float)Src.NextDouble());

    public static Quaternion rotation => Quaternion.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
