namespace Vantaworks.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. World values are
/// computed on demand and cached until the object or one of its parents moves.
/// </summary>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new(0);

    /// <summary>
    /// Bumped by every change to a transform that carries physics: the physics system compares it to
    /// see at once that nothing it simulates moved (cameras, bones and UI moving do not count).
    /// </summary>
    internal static int physicsChangeCount;

    /// <summary>Bumped whenever any transform changes parent: depth orders kept elsewhere hold while it stays.</summary>
    internal static int parentChangeCount;

    /// <summary>Set once a collider or body is listed on this transform; never cleared, so a reused copy keeps counting.</summary>
    internal bool _carriesPhysics;

    /// <summary>
    /// Bumped by every change to this transform (position, rotation, scale, parent) and by a parent's
    /// change while this one's world pose is read: noted right after reading the world pose, it tells
    /// whether the transform moved since.
    /// </summary>
    internal int _changeCount;

    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    internal Transform()
    {
    }

    /// <summary>Set whenever this transform or a parent moves; whoever reads it clears it.</summary>
    public bool hasChanged { get; set; } = true;

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated, unevenly scaled parents would add.</summary>
    public Vector3 lossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Quaternion.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>Local-to-world matrix in the row-vector convention of <see cref="Vector3.Transform(Vector3, Matrix4x4)"/>.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            EnsureWorld();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        if (_parent is null)
        {
            _localPosition = worldPosition;
            _localRotation = Quaternion.Normalize(worldRotation);
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * worldRotation);
        }
        MarkDirty();
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the root of its scene).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, _parent)) return;
        for (var t = newParent; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, this)) throw new InvalidOperationException($"'{name}' cannot become a child of its own child.");
        }

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var go = gameObject;

        if (_parent is null) go._scene?.RemoveRoot(go);
        else _parent._children.Remove(this);

        _parent = newParent;
        parentChangeCount++;
        if (newParent is null)
        {
            var target = go._scene ?? SceneManager.sceneForNewObjects;
            if (go._scene is not null || !go.isTemplate) Lifecycle.MoveToScene(go, target);
            target?.AddRoot(go);
        }
        else
        {
            newParent._children.Add(this);
            if (!ReferenceEquals(go._scene, newParent.gameObject._scene)) Lifecycle.MoveToScene(go, newParent.gameObject._scene);
        }

        if (worldPositionStays)
        {
            if (newParent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = newParent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(SafeDivide(worldScale.X, ps.X), SafeDivide(worldScale.Y, ps.Y), SafeDivide(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        Lifecycle.Refresh(go);
    }

    /// <summary>Out of its parent's children without a call, as a root again (a pooled copy being reused).</summary>
    internal void DetachSilently()
    {
        _parent?._children.Remove(this);
        _parent = null;
        parentChangeCount++;
        MarkDirty();
    }

    /// <summary>Links a child without touching scenes or lifecycle; copies are wired this way before they wake.</summary>
    internal void SetParentSilently(Transform newParent)
    {
        _parent?._children.Remove(this);
        _parent = newParent;
        parentChangeCount++;
        newParent._children.Add(this);
        MarkDirty();
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        return gameObject._scene?._roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            var roots = gameObject._scene?._roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        var siblings = _parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t._children)
            {
                if (child.gameObject.name == part && !child._destroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    public void DetachChildren()
    {
        for (var i = _children.Count - 1; i >= 0; i--) _children[i].SetParent(null, true);
    }

    public Vector3 TransformPoint(Vector3 point)
    {
        EnsureWorld();
        return _worldPosition + Vector3.Transform(point * _lossyScale, _worldRotation);
    }

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        EnsureWorld();
        var local = Vector3.Transform(point - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _lossyScale.X), SafeDivide(local.Y, _lossyScale.Y), SafeDivide(local.Z, _lossyScale.Z));
    }

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.Transform(vector * lossyScale, rotation);

    public Vector3 InverseTransformVector(Vector3 vector)
    {
        var local = InverseTransformDirection(vector);
        var s = lossyScale;
        return new Vector3(SafeDivide(local.X, s.X), SafeDivide(local.Y, s.Y), SafeDivide(local.Z, s.Z));
    }

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    public void Rotate(float x, float y, float z, Space relativeTo = Space.Self) => Rotate(new Vector3(x, y, z), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        if (relativeTo == Space.Self) localRotation = _localRotation * turn;
        else rotation = turn * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var turn = Quaternion.AngleAxis(angle, axis);
        var p = position;
        SetPositionAndRotation(point + Vector3.Transform(p - point, turn), turn * rotation);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    /// <summary>Turns +Z towards <paramref name="worldPosition"/>; nothing happens when it is this object's own position.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    private void MarkDirty()
    {
        hasChanged = true;
        _changeCount++;
        if (_carriesPhysics) physicsChangeCount++;
        if (_worldDirty) return;
        // A dirty transform always has dirty children, so the walk stops at the first dirty one.
        _worldDirty = true;
        var children = _children;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        if (_parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
            _worldPosition = _parent._worldPosition + Vector3.Transform(_localPosition * _parent._lossyScale, _parent._worldRotation);
        }
        _worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => b == 0f ? 0f : a / b;
}
