/*
 * Adds stateless members to Vector2 through two extension blocks: one called on the type, one on a
 * value.
 */
namespace Vantaworks.Platform;

/// <summary>Game-style helpers on <see cref="Vector2"/>.</summary>
public static class Vector2Extensions
{
    extension(Vector2)
    {
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;

        public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var sq = delta.LengthSquared();
            // Returning on zero distance keeps the division below from producing NaN; a negative
            // step skips the snap to target and moves directly away from it.
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
        {
            var sq = v.LengthSquared();
            // A zero vector leaves here, so the division is never by zero; (3, 4) limited to 2
            // becomes (1.2, 1.6).
            if (sq <= maxLength * maxLength) return v;
            return v / MathF.Sqrt(sq) * maxLength;
        }
    }

    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        public Vector2 normalized
        {
            get
            {
                var length = v.Length();
                return length > 1e-5f ? v / length : Vector2.Zero;
            }
        }
    }
}
