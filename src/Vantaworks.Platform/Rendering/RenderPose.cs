namespace Vantaworks.Platform;

/// <summary>Where things are drawn: the transform's pose, corrected by the nearest interpolating body above it.</summary>
public static class RenderPose
{
    /// <summary>The local-to-world matrix to draw <paramref name="t"/> with (row-vector convention).</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var m = t.localToWorldMatrix;
        if (TryGetCorrection(t, out var correction)) m *= correction;
        return m;
    }

    /// <summary>The drawn position of <paramref name="t"/>.</summary>
    public static Vector3 Position(Transform t)
    {
        var p = t.position;
        return TryGetCorrection(t, out var correction) ? Vector3.Transform(p, correction) : p;
    }

    /// <summary>
    /// The world-space change that moves the nearest body above <paramref name="t"/> (or on it)
    /// from its transform pose to its drawn pose. False when there is none or it draws where it is.
    /// </summary>
    public static bool TryGetCorrection(Transform t, out Matrix4x4 correction)
    {
        for (var cur = t; cur is not null; cur = cur.parent)
        {
            var components = cur.gameObject._components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IRenderPoseSource source || components[i]._destroyed) continue;
                if (!source.TryGetRenderPose(out var position, out var rotation))
                {
                    correction = Matrix4x4.Identity;
                    return false;
                }
                var actual = Matrix4x4.CreateFromQuaternion(cur.rotation) * Matrix4x4.CreateTranslation(cur.position);
                var drawn = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
                Matrix4x4.Invert(actual, out var inverse);
                correction = inverse * drawn;
                return true;
            }
        }
        correction = Matrix4x4.Identity;
        return false;
    }
}
