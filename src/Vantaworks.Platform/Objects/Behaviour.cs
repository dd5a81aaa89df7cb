using System.Collections;

namespace Vantaworks.Platform;

/// <summary>
/// A component that can be switched on and off and that the frame loop calls. Override only the
/// lifecycle methods a component needs: the loop calls only what a type overrides.
/// </summary>
public abstract class Behaviour : Component
{
    [SerializeField] private bool _enabled = true;

    internal bool _started;
    internal bool _enableCalled;
    internal bool _pendingStart;
    internal int _fixedSlot = -1;
    internal int _updateSlot = -1;
    internal int _lateSlot = -1;
    internal List<Coroutine>? _routines;
    private LifecycleMethods _methods = LifecycleMethods.Unknown;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            if (this is Collider) Collider.switchCount++;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object that is active in its hierarchy.</summary>
    public bool isActiveAndEnabled => _enabled && !_destroyed && gameObject.activeInHierarchy;

    internal bool enabledFlag
    {
        get => _enabled;
        set => _enabled = value;
    }

    internal LifecycleMethods methods
    {
        get
        {
            if (_methods == LifecycleMethods.Unknown) _methods = LifecycleMethodCache.For(GetType());
            return _methods;
        }
    }

    /// <summary>
    /// Runs once the designer fields are set, as the scene is built or a copy made, switched on or
    /// not, before any Awake: for making ahead what play will need at a first switch-on in its middle
    /// (a kept tween), never for work that needs other objects awake. A reused copy is not built
    /// again: it keeps what was made here when that is a tween, a wait or a routine, as a reuse does.
    /// </summary>
    protected virtual void OnBuilt()
    {
    }

    internal override void OnEngineBuilt()
    {
        try
        {
            OnBuilt();
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name}.OnBuilt on '{name}' failed: {e}");
        }
    }

    public virtual void Awake()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void Start()
    {
    }

    public virtual void FixedUpdate()
    {
    }

    public virtual void Update()
    {
    }

    public virtual void LateUpdate()
    {
    }

    public virtual void OnDisable()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnTriggerEnter(Collider other)
    {
    }

    public virtual void OnTriggerStay(Collider other)
    {
    }

    public virtual void OnTriggerExit(Collider other)
    {
    }

    public virtual void OnCollisionEnter(Collision collision)
    {
    }

    public virtual void OnCollisionStay(Collision collision)
    {
    }

    public virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Routines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Routines.Stop(this, routine);

    public void StopAllCoroutines() => Routines.StopAll(this);

    /// <summary>Calls the method named <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => ScheduledCalls.Schedule(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate) => ScheduledCalls.Schedule(this, methodName, time, repeatRate);

    public void CancelInvoke() => ScheduledCalls.Cancel(this, null);

    public void CancelInvoke(string methodName) => ScheduledCalls.Cancel(this, methodName);

    public bool IsInvoking() => ScheduledCalls.IsScheduled(this, null);

    public bool IsInvoking(string methodName) => ScheduledCalls.IsScheduled(this, methodName);
}
