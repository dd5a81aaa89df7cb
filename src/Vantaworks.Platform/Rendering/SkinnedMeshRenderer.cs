namespace Vantaworks.Platform;

/// <summary>
/// A primitive part of a character rig with blend shapes: weights from 0 (off) to 100 (fully on)
/// morph the part (eyes squint, a mouth opens) without touching its transform.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    [SerializeField] private PrimitiveType _mesh = PrimitiveType.Sphere;
    [SerializeField] private List<BlendShape> _blendShapes = new();
    [SerializeField] private List<float> _blendShapeWeights = new();

    public PrimitiveType mesh
    {
        get => _mesh;
        set => _mesh = value;
    }

    public int blendShapeCount => _blendShapes.Count;

    public IReadOnlyList<BlendShape> blendShapes => _blendShapes;

    /// <summary>Adds a shape at weight 0 and returns its index.</summary>
    public int AddBlendShape(BlendShape shape)
    {
        ArgumentNullException.ThrowIfNull(shape);
        _blendShapes.Add(shape);
        SyncWeights();
        return _blendShapes.Count - 1;
    }

    /// <summary>The index of the shape with this name, or −1.</summary>
    public int GetBlendShapeIndex(string shapeName)
    {
        for (var i = 0; i < _blendShapes.Count; i++)
        {
            if (string.Equals(_blendShapes[i].name, shapeName, StringComparison.Ordinal)) return i;
        }
        return -1;
    }

    public string GetBlendShapeName(int index) => (uint)index < (uint)_blendShapes.Count ? _blendShapes[index].name : "";

    /// <summary>The weight of shape <paramref name="index"/>; 0 (and an error line) for an index the part does not have.</summary>
    public float GetBlendShapeWeight(int index)
    {
        if (!CheckIndex(index)) return 0f;
        SyncWeights();
        return _blendShapeWeights[index];
    }

    /// <summary>Sets the weight of shape <paramref name="index"/>, kept within 0 to 100; an index the part does not have is reported and ignored.</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        if (!CheckIndex(index)) return;
        SyncWeights();
        _blendShapeWeights[index] = float.IsFinite(weight) ? Math.Clamp(weight, 0f, 100f) : 0f;
    }

    /// <summary>The morph of the current weights, applied before the transform (row-vector convention).</summary>
    public Matrix4x4 morph
    {
        get
        {
            var position = Vector3.Zero;
            var scale = Vector3.One;
            var euler = Vector3.Zero;
            var weights = _blendShapeWeights;
            var n = Math.Min(weights.Count, _blendShapes.Count);
            for (var i = 0; i < n; i++)
            {
                var w = weights[i] * 0.01f;
                if (w == 0f) continue;
                var s = _blendShapes[i];
                position += s.positionDelta * w;
                scale += s.scaleDelta * w;
                euler += s.rotationDelta * w;
            }
            scale = Vector3.Max(scale, new Vector3(0.001f));
            var m = Matrix4x4.CreateScale(scale);
            if (euler != Vector3.Zero) m *= Matrix4x4.CreateFromQuaternion(Quaternion.Euler(euler));
            m.Translation = position;
            return m;
        }
    }

    public override Bounds localBounds => PrimitiveBounds.Of(_mesh).Transformed(morph);

    private bool CheckIndex(int index)
    {
        if ((uint)index < (uint)_blendShapes.Count) return true;
        Log.Error($"Blend shape index {index} is out of range on '{name}' (it has {_blendShapes.Count}).");
        return false;
    }

    private void SyncWeights()
    {
        while (_blendShapeWeights.Count < _blendShapes.Count) _blendShapeWeights.Add(0f);
    }
}
