/*
 * Gives each lifecycle method its own bit, so one value holds a type's whole set and a single AND
 * tests for a method.
 */
namespace Vantaworks.Platform;

/// <summary>Which lifecycle methods a behaviour type overrides.</summary>
[Flags]
internal enum LifecycleMethods
{
    None = 0,
    Awake = 1 << 0,
    OnEnable = 1 << 1,
    Start = 1 << 2,
    FixedUpdate = 1 << 3,
    Update = 1 << 4,
    LateUpdate = 1 << 5,
    OnDisable = 1 << 6,
    OnDestroy = 1 << 7,
    OnTriggerEnter = 1 << 8,
    OnTriggerStay = 1 << 9,
    OnTriggerExit = 1 << 10,
    OnCollisionEnter = 1 << 11,
    OnCollisionStay = 1 << 12,
    OnCollisionExit = 1 << 13,
    /// <summary>
    /// Lies clear of the method bits, 0 to 13, and the type scan never yields it.
    /// </summary>
    Unknown = 1 << 30,
}
