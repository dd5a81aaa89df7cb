namespace Vantaworks;

/// <summary>Shakes a virtual camera for <c>_shakeTime</c> seconds at <c>_shakeAmount</c>, on demand or whenever enabled.</summary>
public class Behaviour_CameraShake : Behaviour
{
    [SerializeField] private VirtualCamera? _virtualCamera;
    [SerializeField] private float _shakeTime = 1f;
    [SerializeField] private float _shakeAmount = 1f;
    [SerializeField] private bool _playOnEnable;

    public override void OnEnable()
    {
        if (_playOnEnable) Shake();
    }

    public void Shake() => Extension_VirtualCamera.Shake(_virtualCamera, _shakeTime, _shakeAmount);
}
