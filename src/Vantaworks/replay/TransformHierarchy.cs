namespace Vantaworks;

/// <summary>The object list a recorder and a playback agree on: the target, then its active descendants depth first.</summary>
internal static class TransformHierarchy
{
    public static void Collect(Transform? target, bool allChildren, List<Transform> into)
    {
        into.Clear();
        if (!target.IsAlive()) return;
        into.Add(target!);
        if (allChildren) AddActiveDescendants(target!, into);
    }

    private static void AddActiveDescendants(Transform parent, List<Transform> into)
    {
        for (var i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (!child.gameObject.activeInHierarchy) continue;
            into.Add(child);
            AddActiveDescendants(child, into);
        }
    }
}
