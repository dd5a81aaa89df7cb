using Vantaworks;

namespace Parrivo;

/// <summary>
/// Before "Tap to play" the player may drag the camera over the level. The follow camera would set
/// the camera back every frame, so it yields while the pan has the camera (its lens, which the
/// framing keeps widening for the window, is still handed on); when the game starts the pan stops
/// and the follow camera glides back to its framing from wherever the drag left the camera.
/// </summary>
public class Behaviour_PRV_PreStartPan : Behaviour
{
    [SerializeField] private Behaviour_PanCameraMove? _pan;
    [SerializeField] private VirtualCamera? _followCamera;
    // The arena-corner fit would widen the lens as a drag takes corners out of view: off while panning.
    [SerializeField] private Behaviour_FitChildsIntoCamera? _fit;
    // The start card's contents step aside while a drag is on, so the player sees what they look at.
    [SerializeField] private List<GameObject> _hideWhileDragging = new();

    private GameManager? _subscribed;
    private bool _yielded;
    private bool _hidden;

    /// <summary>True while the pan has the camera and the follow camera stands aside.</summary>
    public bool panning => _yielded;

    public override void Awake()
    {
        // The pan takes its centre when it starts: not before the follow camera has framed the level once.
        if (_pan.IsAlive()) _pan.enabled = false;
    }

    public override void Start()
    {
        var gm = GameManager.instance;
        if (!gm.IsAlive() || !_pan.IsAlive() || !_followCamera.IsAlive())
        {
            Log.Warning($"Pre-start pan '{name}': needs a game manager, a pan and a follow camera; no panning before play.");
            return;
        }
        _subscribed = gm;
        gm.OnPlay += EndPan;
        this.DoOnNextFrame(BeginPan);
    }

    public override void OnDestroy()
    {
        var gm = _subscribed;
        _subscribed = null;
        if (gm is not null) gm.OnPlay -= EndPan;
    }

    // After the pan's update, so the card follows this frame's touch.
    public override void LateUpdate()
    {
        if (_yielded && _pan.IsAlive()) ShowCard(!_pan.hasSwiped);
        if (!_yielded || !_followCamera.IsAlive()) return;
        var cam = Camera.main;
        if (cam is not null) cam.fieldOfView = _followCamera.fieldOfView;
    }

    private void BeginPan()
    {
        var gm = GameManager.instance;
        if (_yielded || !gm.IsAlive() || gm.gameState != GameState.Pause) return;
        if (!_pan.IsAlive() || !_followCamera.IsAlive() || Camera.main is null) return;
        _followCamera.enabled = false;
        if (_fit.IsAlive()) _fit.enabled = false;
        _pan.enabled = true;
        _yielded = true;
    }

    private void EndPan()
    {
        if (_pan.IsAlive()) _pan.enabled = false;
        ShowCard(true);
        if (!_yielded) return;
        _yielded = false;
        if (_fit.IsAlive()) _fit.enabled = true;
        var follow = _followCamera;
        var cam = Camera.main;
        if (!follow.IsAlive()) return;
        // Glide from where the drag left the camera, not from the framing it held before.
        if (cam is not null) follow.transform.SetPositionAndRotation(cam.transform.position, cam.transform.rotation);
        follow.enabled = true;
    }

    private void ShowCard(bool shown)
    {
        if (_hidden == !shown) return;
        _hidden = !shown;
        for (var i = 0; i < _hideWhileDragging.Count; i++)
        {
            if (_hideWhileDragging[i].IsAlive()) _hideWhileDragging[i].SetActive(shown);
        }
    }
}
