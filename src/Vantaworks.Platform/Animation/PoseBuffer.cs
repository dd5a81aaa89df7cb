namespace Vantaworks.Platform;

/// <summary>
/// The transforms a controller's clips animate under one object, their rest pose, and buffers to
/// mix weighted clips into a layer pose and layers into the final pose. Nothing is allocated after binding.
/// </summary>
internal sealed class PoseBuffer
{
    public readonly Transform?[] targets;
    private readonly Vector3[] _restPosition;
    private readonly Quaternion[] _restRotation;
    private readonly Vector3[] _restScale;

    // The layer being mixed: weighted sums.
    private readonly Vector3[] _sumPosition;
    private readonly Vector4[] _sumRotation;
    private readonly Vector3[] _sumScale;
    private readonly int[] _stamp;
    private int _pass;

    // The final pose.
    public readonly Vector3[] position;
    public readonly Quaternion[] rotation;
    public readonly Vector3[] scale;

    public PoseBuffer(Transform root, string[] paths, string owner)
    {
        var n = paths.Length;
        targets = new Transform?[n];
        _restPosition = new Vector3[n];
        _restRotation = new Quaternion[n];
        _restScale = new Vector3[n];
        _sumPosition = new Vector3[n];
        _sumRotation = new Vector4[n];
        _sumScale = new Vector3[n];
        _stamp = new int[n];
        position = new Vector3[n];
        rotation = new Quaternion[n];
        scale = new Vector3[n];
        for (var i = 0; i < n; i++)
        {
            var t = paths[i].Length == 0 ? root : root.Find(paths[i]);
            if (t is null) Log.Warning($"{owner}: no transform at '{paths[i]}' under '{root.name}'; its keys are skipped.");
            targets[i] = t;
            _restPosition[i] = t?.localPosition ?? Vector3.Zero;
            _restRotation[i] = t?.localRotation ?? Quaternion.Identity;
            _restScale[i] = t?.localScale ?? Vector3.One;
            position[i] = _restPosition[i];
            rotation[i] = _restRotation[i];
            scale[i] = _restScale[i];
        }
    }

    public int count => targets.Length;

    public void BeginLayer()
    {
        Array.Clear(_sumPosition);
        Array.Clear(_sumRotation);
        Array.Clear(_sumScale);
    }

    /// <summary>Adds <paramref name="clip"/> at clip time <paramref name="time"/> with weight <paramref name="weight"/>; what it does not key counts as rest.</summary>
    public void AddClip(AnimationClip clip, float time, float weight)
    {
        if (weight <= 0f) return;
        var pass = ++_pass;
        foreach (var c in clip.curves)
        {
            var s = c.slot;
            _stamp[s] = pass;
            var p = c.position is null ? _restPosition[s] : ClipCurve.Sample(c.position, time);
            var r = c.rotation is null ? _restRotation[s] : ClipCurve.Sample(c.rotation, time);
            var k = c.scale is null ? _restScale[s] : ClipCurve.Sample(c.scale, time);
            Add(s, p, r, k, weight);
        }
        for (var s = 0; s < _stamp.Length; s++)
        {
            if (_stamp[s] != pass) Add(s, _restPosition[s], _restRotation[s], _restScale[s], weight);
        }
    }

    /// <summary>Adds the rest pose with a weight (a state without a clip).</summary>
    public void AddRest(float weight)
    {
        if (weight <= 0f) return;
        for (var s = 0; s < _stamp.Length; s++) Add(s, _restPosition[s], _restRotation[s], _restScale[s], weight);
    }

    private void Add(int s, Vector3 p, Quaternion r, Vector3 k, float w)
    {
        _sumPosition[s] += p * w;
        _sumScale[s] += k * w;
        var q = new Vector4(r.X, r.Y, r.Z, r.W);
        // Keep every rotation on the side of the first, so the sum does not cancel out.
        if (_sumRotation[s] != Vector4.Zero && Vector4.Dot(_sumRotation[s], q) < 0f) q = -q;
        _sumRotation[s] += q * w;
    }

    /// <summary>Lays the mixed layer over the final pose with <paramref name="weight"/>, on the slots <paramref name="mask"/> lets through (all when null).</summary>
    public void EndLayer(float weight, bool[]? mask, float totalWeight)
    {
        if (totalWeight <= 0f) return;
        var inv = 1f / totalWeight;
        for (var s = 0; s < position.Length; s++)
        {
            if (mask is not null && !mask[s]) continue;
            var p = _sumPosition[s] * inv;
            var k = _sumScale[s] * inv;
            var v = _sumRotation[s];
            var len = v.Length();
            var r = len > 1e-6f ? new Quaternion(v.X / len, v.Y / len, v.Z / len, v.W / len) : _restRotation[s];
            if (weight >= 1f)
            {
                position[s] = p;
                rotation[s] = r;
                scale[s] = k;
            }
            else
            {
                position[s] = Vector3.Lerp(position[s], p, weight);
                rotation[s] = Quaternion.Slerp(rotation[s], r, weight);
                scale[s] = Vector3.Lerp(scale[s], k, weight);
            }
        }
    }

    public void ResetToRest()
    {
        Array.Copy(_restPosition, position, position.Length);
        Array.Copy(_restRotation, rotation, rotation.Length);
        Array.Copy(_restScale, scale, scale.Length);
    }

    /// <summary>Writes the final pose to every bound transform; a value already there is left alone, so a still bone marks nothing as moved.</summary>
    public void Write()
    {
        for (var s = 0; s < targets.Length; s++)
        {
            var t = targets[s];
            if (!t.IsAlive()) continue;
            if (t!.localPosition != position[s]) t.localPosition = position[s];
            if (t.localRotation != rotation[s]) t.localRotation = rotation[s];
            if (t.localScale != scale[s]) t.localScale = scale[s];
        }
    }

    /// <summary>Writes only the slots <paramref name="clip"/> keys, from a single sample (legacy playback).</summary>
    public void WriteClip(AnimationClip clip, float time)
    {
        foreach (var c in clip.curves)
        {
            var t = targets[c.slot];
            if (!t.IsAlive()) continue;
            if (c.position is not null) t!.localPosition = ClipCurve.Sample(c.position, time);
            if (c.rotation is not null) t!.localRotation = ClipCurve.Sample(c.rotation, time);
            if (c.scale is not null) t!.localScale = ClipCurve.Sample(c.scale, time);
        }
    }

    /// <summary>For each slot, whether its path is one of <paramref name="mask"/> or lies under one.</summary>
    public static bool[]? Mask(string[] paths, IReadOnlyList<string> mask)
    {
        if (mask.Count == 0) return null;
        var result = new bool[paths.Length];
        for (var s = 0; s < paths.Length; s++)
        {
            foreach (var m in mask)
            {
                if (paths[s] == m || (paths[s].StartsWith(m, StringComparison.Ordinal) && paths[s].Length > m.Length && paths[s][m.Length] == '/') || m.Length == 0)
                {
                    result[s] = true;
                    break;
                }
            }
        }
        return result;
    }
}
