using Vantaworks;

namespace Parrivo;

/// <summary>
/// While the causeway is out: the further the hero walks along it, the more the follow camera
/// leaves the arena for the hero — its focus moves onto the hero, it comes down to a nearer offset
/// and the arena framing lets go of the lens — so the arena and its enemies drop out of view and
/// the edge arrows point at them. Walking back into the arena gives the arena view back.
/// </summary>
public class Behaviour_PRV_CausewayCamera : Behaviour
{
    [SerializeField] private VirtualCamera? _virtualCamera;
    [SerializeField] private Behaviour_PRV_CameraFocus? _focus;
    [SerializeField] private Behaviour_PRV_ArenaFraming? _framing;
    // The arena-corner fit would widen the lens without end once the arena leaves the view: its
    // object is switched off while this is on.
    [SerializeField] private GameObject? _fit;
    [SerializeField] private Transform? _hero;
    [SerializeField] private Transform? _center;
    // Distances from the arena's centre towards the causeway (+Z) where the pull begins and where
    // the camera is wholly on the hero.
    [SerializeField] private float _pullStart = 3.5f;
    [SerializeField] private float _pullEnd = 7.5f;
    [SerializeField] private Vector3 _closeOffset = new(0f, 7f, -4f);
    // Close up, the camera keeps up with the hero faster, or a running hero leaves the top of the screen.
    [SerializeField] private Vector3 _closeDamping = new(0.4f, 0.4f, 0.4f);

    private Vector3 _arenaOffset;
    private Vector3 _arenaDamping;
    private float _arenaWeight;
    private bool _holding;
    private float _pull;

    /// <summary>0 with the camera on the arena, 1 with it wholly on the hero.</summary>
    public float pull => _pull;

    public override void OnEnable()
    {
        if (!_virtualCamera.IsAlive() || !_focus.IsAlive())
        {
            Log.Warning($"Causeway camera '{name}': needs the follow camera and its focus; the camera stays on the arena.");
            return;
        }
        _arenaOffset = _virtualCamera.followOffset;
        _arenaDamping = _virtualCamera.damping;
        _arenaWeight = _focus.weight;
        _holding = true;
        _pull = 0f;
        if (_fit.IsAlive()) _fit.SetActive(false);
    }

    public override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        _pull = 0f;
        if (_virtualCamera.IsAlive())
        {
            _virtualCamera.followOffset = _arenaOffset;
            _virtualCamera.damping = _arenaDamping;
        }
        if (_focus.IsAlive()) _focus.weight = _arenaWeight;
        if (_framing.IsAlive()) _framing.hold = 1f;
        if (_fit.IsAlive()) _fit.SetActive(true);
    }

    public override void Update()
    {
        if (!_holding || !_virtualCamera.IsAlive() || !_focus.IsAlive()) return;
        _pull = _hero.IsAlive() ? PullAt(_hero.position) : 0f;
        _virtualCamera.followOffset = Vector3.Lerp(_arenaOffset, _closeOffset, _pull);
        _virtualCamera.damping = Vector3.Lerp(_arenaDamping, _closeDamping, _pull);
        _focus.weight = _arenaWeight + (1f - _arenaWeight) * _pull;
        // The framing lets go sooner than the camera comes down, so a narrow window does not widen
        // the lens on the way out.
        var hold = 1f - _pull;
        if (_framing.IsAlive()) _framing.hold = hold * hold;
    }

    /// <summary>The pull for the hero at <paramref name="position"/>: eased from 0 at the pull's start to 1 at its end.</summary>
    public float PullAt(Vector3 position)
    {
        var center = _center.IsAlive() ? _center.position : Vector3.Zero;
        var along = position.Z - center.Z;
        var t = _pullEnd > _pullStart ? Mathf.InverseLerp(_pullStart, _pullEnd, along) : (along >= _pullEnd ? 1f : 0f);
        return Mathf.SmoothStep(0f, 1f, t);
    }
}
