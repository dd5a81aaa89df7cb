namespace Parrivo;

/// <summary>
/// Switched-off copies of one template, children of the pool's object. A copy is free while it is
/// switched off; when every copy is in use the pool makes another, if it may grow. The pool owns
/// its copies and never destroys them.
/// </summary>
public class Behaviour_PRV_ObjectPool : Behaviour
{
    [SerializeField] private GameObject? _templateObject;
    [SerializeField] private int _poolDepth;
    [SerializeField] private bool _canGrow = true;

    private readonly List<GameObject> _pool = new();

    // Copies are made under this switched-off child, so they never wake before they are handed out.
    private GameObject? _nursery;
    private bool _reportedNoTemplate;

    public GameObject? templateObject => _templateObject;

    public int poolDepth => _poolDepth;

    public bool canGrow => _canGrow;

    /// <summary>Every copy made so far, in order of creation.</summary>
    public IReadOnlyList<GameObject> pool => _pool;

    public override void Awake()
    {
        for (var i = 0; i < _poolDepth; i++)
        {
            if (MakeCopy() is null) break;
        }
    }

    /// <summary>The first switched-off copy, or a new one when all are in use and the pool may grow; null otherwise.</summary>
    public GameObject? GetAvailableObject()
    {
        for (var i = 0; i < _pool.Count; i++)
        {
            var copy = _pool[i];
            // A copy destroyed by someone else is no longer the pool's to hand out.
            if (copy.IsAlive() && !copy.activeInHierarchy) return copy;
        }
        return _canGrow ? MakeCopy() : null;
    }

    private GameObject? MakeCopy()
    {
        if (!_templateObject.IsAlive())
        {
            if (!_reportedNoTemplate) Log.Error($"Object pool '{name}' has no template object to copy.");
            _reportedNoTemplate = true;
            return null;
        }
        if (!_nursery.IsAlive())
        {
            _nursery = new GameObject("Pool Nursery");
            _nursery.SetActive(false);
            _nursery.transform.SetParent(transform, false);
        }
        var copy = Instantiate(_templateObject, _nursery.transform);
        copy.SetActive(false);
        copy.transform.SetParent(transform, false);
        _pool.Add(copy);
        return copy;
    }
}
