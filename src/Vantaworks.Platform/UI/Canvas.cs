namespace Vantaworks.Platform;

/// <summary>
/// The root of a user interface. Its element covers the screen (or its rendering camera's view)
/// and its children are laid out in canvas units that its scaler maps to pixels. An overlay canvas
/// puts its object so that world positions under it are screen pixels; a camera canvas sits at
/// the plane distance in front of its camera, facing it. Canvases draw in order of
/// <see cref="sortingOrder"/>, overlays above camera canvases.
/// </summary>
public sealed class Canvas : Behaviour
{
    [SerializeField] private RenderMode _renderMode = RenderMode.ScreenSpaceOverlay;
    [SerializeField] private Camera? _worldCamera;
    [SerializeField] private float _planeDistance = 100f;
    [SerializeField] private int _sortingOrder;
    [SerializeField] private float _scaleFactor = 1f;

    internal int _sequence;
    internal bool _listed;
    internal Rect localRect;
    internal Matrix3x2 screenMatrix = Matrix3x2.Identity;
    private float _scale = 1f;
    private Rect _pixelRect;
    private int _preparedFrame = -1;
    private int _preparedWidth;
    private int _preparedHeight;

    public RenderMode renderMode
    {
        get => _renderMode;
        set => _renderMode = value;
    }

    /// <summary>The camera a camera canvas stands in front of; without one it draws as an overlay.</summary>
    public Camera? worldCamera
    {
        get => _worldCamera;
        set => _worldCamera = value;
    }

    /// <summary>Distance in front of the camera, in world units.</summary>
    public float planeDistance
    {
        get => _planeDistance;
        set => _planeDistance = float.IsFinite(value) ? value : _planeDistance;
    }

    /// <summary>Higher draws later (on top) and takes the pointer first.</summary>
    public int sortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>Pixels per canvas unit: from the scaler on the same object, else the value set here.</summary>
    public float scaleFactor
    {
        get
        {
            EnsurePrepared();
            return _scale;
        }
        set => _scaleFactor = float.IsFinite(value) && value > 0f ? value : _scaleFactor;
    }

    /// <summary>The screen pixels the canvas covers.</summary>
    public Rect pixelRect
    {
        get
        {
            EnsurePrepared();
            return _pixelRect;
        }
    }

    /// <summary>No enabled canvas above it: it draws on its own rather than as part of another.</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The top-most canvas this one belongs to (itself when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var root = this;
            for (var t = transform.parent; t is not null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c is not null && c.enabled) root = c;
            }
            return root;
        }
    }

    /// <summary>Whether it draws in front of a camera this frame.</summary>
    internal bool usesCamera => _renderMode == RenderMode.ScreenSpaceCamera && _worldCamera.IsAlive();

    internal override void OnEngineActivate() => UISystem.AddCanvas(this);

    internal override void OnEngineDeactivate() => UISystem.RemoveCanvas(this);

    internal override void OnEngineDestroy() => UISystem.RemoveCanvas(this);

    /// <summary>Prepares the canvas unless it already was this frame for this screen size.</summary>
    internal void EnsurePrepared()
    {
        if (_preparedFrame == Time.frameCount && _preparedWidth == Screen.width && _preparedHeight == Screen.height) return;
        Prepare();
    }

    /// <summary>Works out the canvas's size and scale for the screen and puts its object in place.</summary>
    internal void Prepare()
    {
        _preparedFrame = Time.frameCount;
        _preparedWidth = Screen.width;
        _preparedHeight = Screen.height;
        _pixelRect = new Rect(0f, 0f, Screen.width, Screen.height);
        var scaler = GetComponent<CanvasScaler>();
        _scale = scaler is not null && scaler.enabled ? scaler.ScaleFor(_pixelRect.size) : (_scaleFactor > 0f ? _scaleFactor : 1f);
        var size = _pixelRect.size / _scale;
        localRect = new Rect(-size * 0.5f, size);
        var center = _pixelRect.center;
        screenMatrix = Matrix3x2.CreateScale(_scale) * Matrix3x2.CreateTranslation(center);

        var rt = GetComponent<RectTransform>();
        if (rt is not null && isRootCanvas)
        {
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.Zero;
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = size;
        }
        if (!isRootCanvas) return;
        if (usesCamera) PlaceInFrontOf(_worldCamera!);
        else Place(new Vector3(center.X, center.Y, 0f), Quaternion.Identity, _scale);
    }

    private void PlaceInFrontOf(Camera camera)
    {
        var ct = camera.transform;
        var rotation = ct.rotation;
        var position = ct.position + Vector3.Transform(Vector3.UnitZ, rotation) * _planeDistance;
        var viewHeight = camera.orthographic
            ? 2f * camera.orthographicSize
            : 2f * _planeDistance * MathF.Tan(camera.fieldOfView * 0.5f * (MathF.PI / 180f));
        var unitsPerPixel = _pixelRect.height > 0f ? viewHeight / _pixelRect.height : 1f;
        Place(position, rotation, _scale * unitsPerPixel);
    }

    // Written only when something changed, so the canvas does not look moved every frame.
    private void Place(Vector3 position, Quaternion rotation, float worldScale)
    {
        var t = transform;
        if (t.position != position) t.position = position;
        if (t.rotation != rotation) t.rotation = rotation;
        var parentScale = t.parent?.lossyScale ?? Vector3.One;
        var local = new Vector3(Divide(worldScale, parentScale.X), Divide(worldScale, parentScale.Y), Divide(worldScale, parentScale.Z));
        if (t.localScale != local) t.localScale = local;
    }

    private static float Divide(float a, float b) => b == 0f ? a : a / b;
}
