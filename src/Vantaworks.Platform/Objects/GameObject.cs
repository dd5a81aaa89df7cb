/*
 * Holds a scene object's own state and its component list, and answers component lookups over that
 * list and the transform tree. Each constructor ends in the internal one, which makes the
 * transform, puts it first in the list and joins a scene if given one; the public ones then let
 * Lifecycle act on the result. Later changes follow the same order: SetActive and AddComponent
 * update the fields here first, then call Lifecycle. Lookups skip destroyed components, and those
 * that walk the tree also skip inactive objects unless asked not to, except on templates.
 */
namespace Vantaworks.Platform;

/// <summary>
/// A scene object: a name, a tag, a layer, an active flag, a transform and components.
/// Created with <c>new</c> it joins the active scene (or the scene being built); templates live outside any scene.
/// </summary>
public sealed class GameObject : EngineObject
{
    private string _name;
    private string _tag = "Untagged";
    private int _layer;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    /// <summary>
    /// Kept in the order added, with the transform first, so a lookup with several matches returns
    /// the earliest added.
    /// </summary>
    internal readonly List<Component> _components = new(4);
    internal Scene? _scene;
    internal bool _persistent;
    internal bool _live;
    // On a template: the copies kept for reuse. On a copy of one: its record in that pool.
    internal TemplatePool? _pool;
    internal PooledCopy? _pooledCopy;

    public GameObject(string name = "GameObject")
        : this(name, SceneManager.sceneForNewObjects)
    {
        Lifecycle.Refresh(this);
    }

    /// <summary>
    /// Each type is attached and passed to Lifecycle before the next is created, so a component
    /// that looks up another while being added finds only those earlier in the array.
    /// </summary>
    public GameObject(string name, params Type[] components)
        : this(name)
    {
        foreach (var type in components) AddComponent(type);
    }

    /// <summary>
    /// Makes no Lifecycle call, so the caller decides when the object wakes. A null scene makes a
    /// template.
    /// </summary>
    internal GameObject(string name, Scene? scene)
    {
        _name = name ?? "";
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        _scene = scene;
        scene?.AddRoot(this);
        // A new object has no parent yet, so its own flag alone decides the hierarchy state.
        _activeInHierarchy = _activeSelf;
    }

    /// <summary>A template: an object outside every scene, copied with <see cref="EngineObject.Instantiate{T}(T)"/>. It never wakes.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Scene?)null);

    public Transform transform { get; }

    public override string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public string tag
    {
        get => _tag;
        // Null and empty both become "Untagged", so a tag is never empty.
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    /// <summary>Layer index, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            // The cast turns a negative value into a huge one (-1 becomes 4294967295), so one
            // comparison rejects both ends of the range.
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is from 0 to 31.");
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and under active parents.</summary>
    public bool activeInHierarchy => _activeInHierarchy;

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? scene => _scene;

    public bool isTemplate => _scene is null;

    public void SetActive(bool value)
    {
        // Setting the current value again returns here, so Lifecycle runs only on a real change.
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        Lifecycle.Refresh(this);
    }

    public bool CompareTag(string tagName) => string.Equals(_tag, tagName, StringComparison.Ordinal);

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor already made this object's one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.Name}' cannot be added as a component.", nameof(type));
        // Also accepts a non-public parameterless constructor; a type with no parameterless
        // constructor throws here, before anything is attached.
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        // Must come before the Lifecycle call: until it is attached, the component's gameObject
        // property throws.
        AttachNew(component);
        Lifecycle.ComponentAdded(component);
        return component;
    }

    /// <summary>Adds a ready-made component without waking it (content and copies wake the whole object later).</summary>
    internal void AttachNew(Component component)
    {
        component.Attach(this);
        _components.Add(component);
    }

    /// <summary>
    /// Only the list entry goes; the component keeps its reference to this object.
    /// </summary>
    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (var i = 0; i < list.Count; i++)
        {
            // T may be an interface, as the constraint only asks for a reference type.
            if (list[i] is T match && !list[i]._destroyed) return match;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c._destroyed) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type, so check the result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        foreach (var c in _components)
        {
            if (c is T match && !c._destroyed) results.Add(match);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its whole branch, since nothing below it can be
        // active either.
        if (!includeInactive && !_activeInHierarchy && !isTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var children = transform._children;
        for (var i = 0; i < children.Count; i++)
        {
            // Depth first: a match deep under the first child wins over one directly on the
            // second.
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        GetComponentsInChildren(includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        results.Clear();
        // The recursion lives in a local function because calling the public method again would
        // clear the matches found so far.
        Collect(this, includeInactive, results);

        static void Collect(GameObject go, bool includeInactive, List<T> results)
        {
            if (!includeInactive && !go._activeInHierarchy && !go.isTemplate) return;
            foreach (var c in go._components)
            {
                if (c is T match && !c._destroyed) results.Add(match);
            }
            foreach (var child in go.transform._children) Collect(child.gameObject, includeInactive, results);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var go = t.gameObject;
            // Unlike the downward searches this goes on past an inactive object, because its
            // parent may still be active.
            if (!includeInactive && !go._activeInHierarchy && !go.isTemplate) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The first live object with this name in the loaded scenes, or null.</summary>
    public static GameObject? Find(string name) => SceneManager.FindObjectByName(name);

    public static GameObject? FindWithTag(string tag) => SceneManager.FindObjectByTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => SceneManager.FindObjectByTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => SceneManager.FindObjectsByTag(tag);
}
