namespace Parrivo;

/// <summary>Puts the camera-space panel on its object in front of the scene's main camera.</summary>
public class View_PRV_SetCanvasCamera : Behaviour
{
    [SerializeField] private float _distance = 1f;

    private Canvas? _canvas;

    public override void Awake() => _canvas = GetComponent<Canvas>();

    public override void Start()
    {
        if (!_canvas.IsAlive()) return;
        _canvas.worldCamera = Camera.main;
        _canvas.planeDistance = _distance;
    }
}
