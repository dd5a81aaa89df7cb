namespace Vantaworks.Platform;

/// <summary>A piece of a scene object. Components live and die with their object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    internal bool _awoken;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform transform => gameObject.transform;

    public override string name
    {
        get => _gameObject?.name ?? "";
        set => gameObject.name = value;
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tagName) => gameObject.CompareTag(tagName);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Engine components hear here once their designer fields are set, when their scene has been
    /// built or a copy made, switched on or not: what they will need in play (a collider's shape)
    /// is made now rather than at a first switch-on in the middle of it.
    /// </summary>
    internal virtual void OnEngineBuilt()
    {
    }

    /// <summary>Engine components hear here when their object becomes live in a loaded scene.</summary>
    internal virtual void OnEngineActivate()
    {
    }

    /// <summary>And here when it stops being live (deactivated, disabled or about to be destroyed).</summary>
    internal virtual void OnEngineDeactivate()
    {
    }

    /// <summary>
    /// A pooled copy is reused: the designer fields are the template's again; an engine component
    /// drops what it remembered of its last life here (caches of what it wrote or made).
    /// </summary>
    internal virtual void OnEngineReuse()
    {
    }

    /// <summary>Last call before the component is gone.</summary>
    internal virtual void OnEngineDestroy()
    {
    }
}
