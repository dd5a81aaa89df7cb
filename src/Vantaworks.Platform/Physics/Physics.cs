namespace Vantaworks.Platform;

/// <summary>World settings and queries: ray casts, sphere casts and overlaps against layer masks.</summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    private static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);
    private static Vector3 _gravity = DefaultGravity;
    private static bool _queriesHitTriggers = true;

    /// <summary>Acceleration of every body that uses gravity, in units per second squared.</summary>
    public static Vector3 gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsMath.IsFinite(value))
            {
                Log.Error("Gravity must be a vector of numbers; it stays as it was.");
                return;
            }
            _gravity = value;
            // The world resets this with everything else on an engine reset.
            PhysicsSystem.Ensure();
        }
    }

    /// <summary>Whether queries hit trigger colliders when they do not say (true by default).</summary>
    public static bool queriesHitTriggers
    {
        get => _queriesHitTriggers;
        set
        {
            _queriesHitTriggers = value;
            PhysicsSystem.Ensure();
        }
    }

    internal static void ResetSettings()
    {
        _gravity = DefaultGravity;
        _queriesHitTriggers = true;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Casts a ray and reports the nearest collider it hits. Colliders the ray starts inside are not hit.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsSystem.current is { } system && system.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (PhysicsSystem.current is not { } system) return [];
        system.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return system.TakeHits();
    }

    /// <summary>Like <see cref="RaycastAll"/> into a buffer; returns how many hits were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (PhysicsSystem.current is not { } system) return 0;
        system.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        return system.CopyHits(results);
    }

    /// <summary>Sweeps a sphere along the ray and reports the first collider it meets.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return PhysicsSystem.current is { } system && system.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>The colliders touching or inside the sphere, in the order they joined the world.</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (PhysicsSystem.current is not { } system) return [];
        system.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        return system.TakeOverlaps();
    }

    /// <summary>Like <see cref="OverlapSphere"/> into a buffer; returns how many colliders were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (PhysicsSystem.current is not { } system) return 0;
        system.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        return system.CopyOverlaps(results);
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (PhysicsSystem.current is not { } system) return false;
        var found = system.OverlapSphere(position, radius, layerMask, queryTriggerInteraction, firstOnly: true) > 0;
        system.ClearOverlaps();
        return found;
    }

    /// <summary>Makes objects on the two layers pass through each other (and stop reporting contacts), or collide again.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        Layers.IgnoreCollision(layer1, layer2, ignore);
        // Bodies at rest wake to find out.
        PhysicsSystem.current?.WakeAll();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => !Layers.CanCollide(layer1, layer2);

    /// <summary>Carries transforms moved in code into the simulation now (queries and steps do it themselves).</summary>
    public static void SyncTransforms() => PhysicsSystem.current?.SyncTransforms();
}
