namespace Vantaworks.Platform;

/// <summary>
/// A viewpoint that looks along its object's +Z. Viewport points run from (0, 0) at the bottom-left
/// to (1, 1) at the top-right, with z the distance in front of the camera; screen points are the same in pixels.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string mainCameraTag = "MainCamera";

    [SerializeField] private float _fieldOfView = 60f;
    [SerializeField] private float _nearClipPlane = 0.3f;
    [SerializeField] private float _farClipPlane = 1000f;
    [SerializeField] private CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] private Color _backgroundColor = new(0.19f, 0.3f, 0.47f);
    [SerializeField] private bool _orthographic;
    [SerializeField] private float _orthographicSize = 5f;
    [SerializeField] private int _cullingMask = -1;
    [SerializeField] private float _depth;

    /// <summary>The enabled camera on a live object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cameras = RenderList.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.enabled && c.CompareTag(mainCameraTag)) return c;
            }
            return null;
        }
    }

    /// <summary>Live, enabled cameras.</summary>
    public static int allCamerasCount
    {
        get
        {
            var n = 0;
            var cameras = RenderList.cameras;
            for (var i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].enabled) n++;
            }
            return n;
        }
    }

    /// <summary>Vertical field of view in degrees, kept between 0.01 and 179.</summary>
    public float fieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 0.01f, 179f) : _fieldOfView;
    }

    public float nearClipPlane
    {
        get => _nearClipPlane;
        set => _nearClipPlane = MathF.Max(0.01f, value);
    }

    public float farClipPlane
    {
        get => _farClipPlane;
        set => _farClipPlane = MathF.Max(_nearClipPlane + 0.01f, value);
    }

    public CameraClearFlags clearFlags
    {
        get => _clearFlags;
        set => _clearFlags = value;
    }

    public Color backgroundColor
    {
        get => _backgroundColor;
        set => _backgroundColor = value;
    }

    public bool orthographic
    {
        get => _orthographic;
        set => _orthographic = value;
    }

    /// <summary>Half the height of the view in world units, for orthographic cameras.</summary>
    public float orthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = MathF.Max(0.001f, value);
    }

    /// <summary>Layers this camera draws, as a mask.</summary>
    public int cullingMask
    {
        get => _cullingMask;
        set => _cullingMask = value;
    }

    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth
    {
        get => _depth;
        set => _depth = value;
    }

    public int pixelWidth => Screen.width;

    public int pixelHeight => Screen.height;

    public float aspect => Screen.aspect;

    /// <summary>Is the layer <paramref name="layer"/> drawn by this camera?</summary>
    public bool Draws(int layer) => (_cullingMask & (1 << (layer & 31))) != 0;

    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var t = transform;
        var local = Vector3.Transform(position - t.position, Quaternion.Inverse(t.rotation));
        float halfHeight, halfWidth;
        if (_orthographic)
        {
            halfHeight = _orthographicSize;
            halfWidth = halfHeight * aspect;
            return new Vector3(0.5f + 0.5f * local.X / halfWidth, 0.5f + 0.5f * local.Y / halfHeight, local.Z);
        }
        // Points behind the camera come out mirrored through the centre, as projecting them does.
        var tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
        halfHeight = local.Z * tanHalf;
        halfWidth = halfHeight * aspect;
        return new Vector3(0.5f + 0.5f * local.X / halfWidth, 0.5f + 0.5f * local.Y / halfHeight, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var v = WorldToViewportPoint(position);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) that lies z units in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var t = transform;
        Vector3 local;
        if (_orthographic)
        {
            local = new Vector3((viewport.X - 0.5f) * 2f * _orthographicSize * aspect, (viewport.Y - 0.5f) * 2f * _orthographicSize, viewport.Z);
        }
        else
        {
            var tanHalf = MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
            local = new Vector3((viewport.X - 0.5f) * 2f * viewport.Z * tanHalf * aspect, (viewport.Y - 0.5f) * 2f * viewport.Z * tanHalf, viewport.Z);
        }
        return t.position + Vector3.Transform(local, t.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the near plane through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _nearClipPlane));
        if (_orthographic) return new Ray(near, transform.forward);
        return new Ray(near, near - transform.position);
    }

    /// <summary>The ray from the near plane through the screen pixel (x, y), counted from the bottom-left.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    /// <summary>Camera-to-clip projection for this camera in the row-vector convention (looking along +Z).</summary>
    public Matrix4x4 projectionMatrix
    {
        get
        {
            var n = _nearClipPlane;
            var f = _farClipPlane;
            if (_orthographic)
            {
                var h = _orthographicSize;
                var w = h * aspect;
                return new Matrix4x4(1f / w, 0, 0, 0, 0, 1f / h, 0, 0, 0, 0, 2f / (f - n), 0, 0, 0, -(f + n) / (f - n), 1);
            }
            var y = 1f / MathF.Tan(_fieldOfView * 0.5f * Mathf.Deg2Rad);
            var x = y / aspect;
            return new Matrix4x4(x, 0, 0, 0, 0, y, 0, 0, 0, 0, (f + n) / (f - n), 1, 0, 0, -2f * f * n / (f - n), 0);
        }
    }

    internal override void OnEngineActivate() => RenderList.Add(this);

    internal override void OnEngineDeactivate() => RenderList.Remove(this);

    internal override void OnEngineDestroy() => RenderList.Remove(this);
}
