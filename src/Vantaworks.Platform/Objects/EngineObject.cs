using System.Diagnostics.CodeAnalysis;

namespace Vantaworks.Platform;

/// <summary>
/// Base of everything the engine owns: scene objects, components and data assets.
/// A destroyed object counts as absent: test it with <c>IsAlive()</c> or the bool conversion, never with == null alone.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyQueued;

    public abstract string name { get; set; }

    /// <summary>True while the object exists and has not been destroyed.</summary>
    public static implicit operator bool([NotNullWhen(true)] EngineObject? obj) => obj is not null && !obj._destroyed;

    /// <summary>Destroys a scene object, a component or a data asset at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f) => Engine.QueueDestroy(obj, delay);

    /// <summary>Destroys at once, inside the call. Prefer <see cref="Destroy"/> from game code.</summary>
    public static void DestroyImmediate(EngineObject? obj) => Engine.DestroyNow(obj);

    /// <summary>Keeps a root scene object (and everything under it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject? obj) => SceneManager.MarkPersistent(obj);

    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, null, null, false);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, null, null, instantiateInWorldSpace);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, position, rotation, true);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, position, rotation, true);

    /// <summary>The first active, enabled component of type T in the loaded scenes, or null.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindFirst<T>(includeInactive);

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        SceneManager.FindAll<T>(includeInactive);

    public override string ToString() => name;
}
