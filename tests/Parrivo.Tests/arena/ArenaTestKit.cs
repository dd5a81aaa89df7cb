namespace Parrivo.Tests.arena;

/// <summary>Sets designer fields as content would, and builds objects whose fields are in place before they wake.</summary>
internal static class ArenaTestKit
{
    public const int FloorLayer = 8;

    public static T With<T>(this T component, string field, object? value) where T : class
    {
        var info = SerializedFields.Find(component.GetType(), field) ?? throw new ArgumentException($"{component.GetType().Name} has no designer field {field}");
        info.SetValue(component, value);
        return component;
    }

    /// <summary>A grid manager woken with its settings in place.</summary>
    public static Manager_PRV_Grid Grid(int width, int height, float cellSize, Vector3 origin, int groundLayers = 1 << FloorLayer)
    {
        var originObject = new GameObject("Grid Origin");
        originObject.transform.position = origin;
        var template = GameObject.CreateTemplate("Grid");
        template.AddComponent<Manager_PRV_Grid>()
            .With("_gridWidth", width).With("_gridHeight", height).With("_cellSize", cellSize)
            .With("_gridOrigin", originObject.transform).With("_groundLayer", new LayerMask(groundLayers));
        return EngineObject.Instantiate(template).GetComponent<Manager_PRV_Grid>()!;
    }

    /// <summary>A static floor slab centred on <paramref name="center"/>.</summary>
    public static GameObject Floor(Vector3 center, Vector3 size, int layer = FloorLayer)
    {
        var go = new GameObject("Floor");
        go.layer = layer;
        go.transform.position = center;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }
}
