namespace Vantaworks.Platform;

/// <summary>A loaded (or loading) scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Position in the build list, or −1 for scenes outside it.</summary>
    public int buildIndex { get; }

    /// <summary>True once the scene has been built and woken; objects of a scene still being built do not run.</summary>
    public bool isLoaded { get; internal set; }

    public int rootCount => _roots.Count;

    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    public void GetRootGameObjects(List<GameObject> results)
    {
        results.Clear();
        results.AddRange(_roots);
    }

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go)) _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    public override string ToString() => name;
}
