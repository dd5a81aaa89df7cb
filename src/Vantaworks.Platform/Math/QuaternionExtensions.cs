namespace Vantaworks.Platform;

/// <summary>
/// Rotation helpers. Euler angles are degrees applied Z, then X, then Y; +Z is forward, +Y up.
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Quaternion Euler(float x, float y, float z) =>
            Quaternion.CreateFromYawPitchRoll(y * Mathf.Deg2Rad, x * Mathf.Deg2Rad, z * Mathf.Deg2Rad);

        public static Quaternion Euler(Vector3 angles) => Quaternion.Euler(angles.X, angles.Y, angles.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
            Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);

        /// <summary>The rotation that points +Z along <paramref name="forward"/> with +Y as close to <paramref name="up"/> as it can be.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            var z = Vector3.Normalize(forward);
            var x = Vector3.Cross(up, z);
            if (x.LengthSquared() < 1e-12f)
            {
                // Forward parallel to up: any perpendicular right axis will do.
                x = Vector3.Cross(MathF.Abs(z.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, z);
            }
            x = Vector3.Normalize(x);
            var y = Vector3.Cross(z, x);
            var m = new Matrix4x4(
                x.X, x.Y, x.Z, 0f,
                y.X, y.Y, y.Z, 0f,
                z.X, z.Y, z.Z, 0f,
                0f, 0f, 0f, 1f);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            var a = Vector3.Normalize(from);
            var b = Vector3.Normalize(to);
            var dot = Vector3.Dot(a, b);
            if (dot > 0.999999f) return Quaternion.Identity;
            if (dot < -0.999999f)
            {
                var axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            var c = Vector3.Cross(a, b);
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
        }

        /// <summary>Angle in degrees between two rotations.</summary>
        public static float Angle(Quaternion a, Quaternion b)
        {
            var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
        {
            var angle = Quaternion.Angle(from, to);
            if (angle == 0f) return to;
            return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegreesDelta / angle));
        }

        /// <summary>Slerp with <paramref name="t"/> clamped to [0, 1].</summary>
        public static Quaternion SlerpClamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, Mathf.Clamp01(t));
    }

    extension(Quaternion q)
    {
        /// <summary>Euler angles in degrees, each in [0, 360), such that Euler(angles) gives q back.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                var n = Quaternion.Normalize(q);
                float x = n.X, y = n.Y, z = n.Z, w = n.W;
                var m12 = 2f * (y * z - w * x);
                float ex, ey, ez;
                if (MathF.Abs(m12) < 0.999999f)
                {
                    ex = MathF.Asin(-m12);
                    ey = MathF.Atan2(2f * (x * z + w * y), 1f - 2f * (x * x + y * y));
                    ez = MathF.Atan2(2f * (x * y + w * z), 1f - 2f * (x * x + z * z));
                }
                else
                {
                    // Looking straight up or down: fold the roll into the yaw.
                    ex = m12 < 0f ? MathF.PI / 2f : -MathF.PI / 2f;
                    ey = MathF.Atan2(-2f * (x * z - w * y), 1f - 2f * (y * y + z * z));
                    ez = 0f;
                }
                return new Vector3(Wrap(ex * Mathf.Rad2Deg), Wrap(ey * Mathf.Rad2Deg), Wrap(ez * Mathf.Rad2Deg));
            }
        }
    }

    extension(Quaternion)
    {
        /// <summary>Turns a vector by a rotation.</summary>
        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        if (d < 0f) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }
}
