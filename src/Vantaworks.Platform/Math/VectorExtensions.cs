/*
 * Adds direction constants and pure geometry functions to Vector3, called on the type, plus length
 * properties read from a value. Nothing is stored between calls. Zero-length inputs are caught
 * before any division, each with its own fallback result.
 */
namespace Vantaworks.Platform;

/// <summary>Game-style helpers on <see cref="Vector3"/>.</summary>
public static class VectorExtensions
{
    extension(Vector3)
    {
        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
        {
            var delta = target - current;
            var sq = delta.LengthSquared();
            // Squared lengths are compared, so the root is taken only when a partial step is
            // needed. From the origin to (10, 0, 0), a step of 3 gives (3, 0, 0) and -3 gives (-3,
            // 0, 0).
            if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
            return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
        }

        /// <summary>Interpolates with <paramref name="t"/> clamped to [0, 1].</summary>
        public static Vector3 LerpClamped(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

        /// <summary>Unsigned angle between two directions in degrees.</summary>
        public static float Angle(Vector3 from, Vector3 to)
        {
            var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            if (denominator < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors slightly past 1, where Acos returns
            // NaN.
            var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
            return MathF.Acos(dot) * Mathf.Rad2Deg;
        }

        /// <summary>Angle in degrees from <paramref name="from"/> to <paramref name="to"/>, signed by <paramref name="axis"/>.</summary>
        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            var angle = Vector3.Angle(from, to);
            // The cross product flips when the arguments swap: about up, forward to right is +90
            // and right to forward is -90. A zero sign keeps the positive angle.
            var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            return sign < 0 ? -angle : angle;
        }

        public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
        {
            var sq = planeNormal.LengthSquared();
            if (sq < float.Epsilon) return v;
            // Dividing by the squared length means the normal need not be unit length: (3, 4, 0)
            // against (0, 2, 0) gives 8 / 4 = 2, leaving (3, 0, 0).
            return v - planeNormal * (Vector3.Dot(v, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 v, Vector3 onNormal)
        {
            var sq = onNormal.LengthSquared();
            // Zero here matches ProjectOnPlane returning v unchanged, so the two results still add
            // up to v.
            if (sq < float.Epsilon) return Vector3.Zero;
            return onNormal * (Vector3.Dot(v, onNormal) / sq);
        }

        public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
        {
            var sq = v.LengthSquared();
            if (sq <= maxLength * maxLength) return v;
            return v / MathF.Sqrt(sq) * maxLength;
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;
    }

    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();

        /// <summary>Unit vector along v, or zero for a (near-)zero vector.</summary>
        public Vector3 normalized
        {
            get
            {
                var length = v.Length();
                // A NaN length fails this comparison too, and so gives zero.
                return length > 1e-5f ? v / length : Vector3.Zero;
            }
        }
    }
}
