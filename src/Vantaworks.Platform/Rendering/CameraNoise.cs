namespace Vantaworks.Platform;

/// <summary>
/// The noise stage of a virtual camera on the same object: a smooth hand-held wobble of position
/// and rotation, scaled by <see cref="amplitudeGain"/> (0 keeps the camera still) and sped up by
/// <see cref="frequencyGain"/>.
/// </summary>
public sealed class CameraNoise : Component
{
    [SerializeField] private float _amplitudeGain = 1f;
    [SerializeField] private float _frequencyGain = 1f;
    [SerializeField] private Vector3 _positionAmplitude = new(0.08f, 0.08f, 0.04f);
    [SerializeField] private Vector3 _rotationAmplitude = new(0.8f, 0.8f, 0.5f);
    [SerializeField] private float _frequency = 1.3f;

    private float _phase;

    public float amplitudeGain
    {
        get => _amplitudeGain;
        set => _amplitudeGain = float.IsFinite(value) ? value : 0f;
    }

    public float frequencyGain
    {
        get => _frequencyGain;
        set => _frequencyGain = float.IsFinite(value) ? MathF.Max(0f, value) : 1f;
    }

    /// <summary>Largest position offset at gain 1, world units per axis of the camera.</summary>
    public Vector3 positionAmplitude
    {
        get => _positionAmplitude;
        set => _positionAmplitude = value;
    }

    /// <summary>Largest turn at gain 1, degrees about the camera's x, y and z.</summary>
    public Vector3 rotationAmplitude
    {
        get => _rotationAmplitude;
        set => _rotationAmplitude = value;
    }

    /// <summary>Base wobbles per second at frequency gain 1.</summary>
    public float frequency
    {
        get => _frequency;
        set => _frequency = MathF.Max(0f, value);
    }

    /// <summary>Advances the noise by <paramref name="deltaTime"/> and gives this frame's offsets in camera space.</summary>
    public void Sample(float deltaTime, out Vector3 positionOffset, out Quaternion rotationOffset)
    {
        _phase += deltaTime * _frequency * _frequencyGain;
        var gain = _amplitudeGain;
        if (gain == 0f)
        {
            positionOffset = Vector3.Zero;
            rotationOffset = Quaternion.Identity;
            return;
        }
        var p = _phase * MathF.Tau;
        positionOffset = new Vector3(Wave(p, 0.0f), Wave(p, 1.7f), Wave(p, 3.1f)) * _positionAmplitude * gain;
        var r = new Vector3(Wave(p, 4.3f), Wave(p, 5.9f), Wave(p, 7.2f)) * _rotationAmplitude * gain;
        rotationOffset = Quaternion.Euler(r.X, r.Y, r.Z);
    }

    // Three detuned sines: smooth, never quite repeating, within −1…1.
    private static float Wave(float p, float seed) =>
        (MathF.Sin(p + seed) * 0.55f) + (MathF.Sin(p * 2.31f + seed * 1.9f) * 0.3f) + (MathF.Sin(p * 4.17f + seed * 3.7f) * 0.15f);
}
