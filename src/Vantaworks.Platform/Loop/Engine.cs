namespace Vantaworks.Platform;

/// <summary>
/// The frame loop. One frame: main-thread queue → input → fixed steps (fixed updates, routines
/// waiting for a step, physics, contacts) → starts → updates → scheduled calls → routines →
/// tweens and delayed calls → late updates → draw → end-of-frame routines → deferred destroys →
/// scene loads → store commit.
/// </summary>
public static class Engine
{
    private static readonly BehaviourList FixedList = new(b => b._fixedSlot, (b, s) => b._fixedSlot = s);
    private static readonly BehaviourList UpdateList = new(b => b._updateSlot, (b, s) => b._updateSlot = s);
    private static readonly BehaviourList LateList = new(b => b._lateSlot, (b, s) => b._lateSlot = s);
    private static readonly List<Behaviour> PendingStarts = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject obj, double due)> TimedDestroys = new();
    // Copied on change, so a system added while the loop walks them joins at the next stage.
    private static IFrameSystem[] _systems = [];
    // The last failure said for each system and stage.
    private static readonly Dictionary<(IFrameSystem system, SystemStage stage), string> SystemFaults = new();
    private static double _fixedAccumulator;

    /// <summary>Frames run to their end since the process started.</summary>
    internal static long framesEnded { get; private set; }

    /// <summary>True between the start and the end of <see cref="Frame"/>.</summary>
    public static bool inFrame { get; private set; }

    /// <summary>Samples input devices at the start of a frame.</summary>
    public static Action? inputSampler;

    /// <summary>Draws the frame after the late updates.</summary>
    public static Action? renderer;

    /// <summary>Behaviours currently called each frame (for diagnostics and benches).</summary>
    public static int updatingCount => UpdateList.count;

    /// <summary>Adds an engine system (physics, tweening…) that the loop drives.</summary>
    public static void AddSystem(IFrameSystem system)
    {
        if (Array.IndexOf(_systems, system) >= 0) return;
        var systems = new List<IFrameSystem>(_systems) { system };
        systems.Sort(static (a, b) => a.order.CompareTo(b.order));
        _systems = systems.ToArray();
    }

    /// <summary>Adds <paramref name="system"/> unless it is already driven; safe at any point of a frame.</summary>
    public static void EnsureSystem(IFrameSystem system)
    {
        if (Array.IndexOf(_systems, system) < 0) AddSystem(system);
    }

    public static void RemoveSystem(IFrameSystem system) => _systems = Array.FindAll(_systems, s => !ReferenceEquals(s, system));

    public static T? GetSystem<T>() where T : class, IFrameSystem
    {
        foreach (var s in _systems)
        {
            if (s is T t) return t;
        }
        return null;
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public static void Frame(float deltaSeconds)
    {
        inFrame = true;
        try
        {
            AdvanceTime(deltaSeconds);
            MainThread.Drain();
            inputSampler?.Invoke();
            RunFixedSteps();
            RunPendingStarts();
            RunUpdate(UpdateList, LifecycleMethods.Update);
            ScheduledCalls.RunDue();
            Routines.ResumeFrame();
            RunSystems(SystemStage.FrameUpdate);
            RunUpdate(LateList, LifecycleMethods.LateUpdate);
            renderer?.Invoke();
            Routines.ResumeEndOfFrame();
            RunDestroys();
            SceneManager.ProcessLoads();
            RunSystems(SystemStage.FrameEnd);
            KeyValueStore.CommitFrame();
        }
        finally
        {
            inFrame = false;
            framesEnded++;
        }
    }

    private static void AdvanceTime(float deltaSeconds)
    {
        var unscaled = Math.Clamp(float.IsFinite(deltaSeconds) ? deltaSeconds : 0f, 0f, Time.maximumDeltaTime);
        Time.unscaledDeltaTime = unscaled;
        Time.deltaTime = unscaled * Time.timeScale;
        Time.smoothDeltaTime = Time.frameCount == 0 ? Time.deltaTime : Time.smoothDeltaTime + (Time.deltaTime - Time.smoothDeltaTime) * 0.2f;
        Time.unscaledTimeAsDouble += unscaled;
        Time.timeAsDouble += Time.deltaTime;
        Time.frameCount++;
        _fixedAccumulator += Time.deltaTime;
    }

    private static void RunFixedSteps()
    {
        var step = Time.fixedDeltaTime;
        if (step <= 0f) return;
        var frameDelta = Time.deltaTime;
        var frameTime = Time.timeAsDouble;
        while (_fixedAccumulator >= step - 1e-7)
        {
            _fixedAccumulator -= step;
            Time.fixedTimeAsDouble += step;
            Time.inFixedTimeStep = true;
            Time.deltaTime = step;
            Time.timeAsDouble = Time.fixedTimeAsDouble;
            try
            {
                RunPendingStarts();
                RunUpdate(FixedList, LifecycleMethods.FixedUpdate);
                Routines.ResumeFixed();
                RunSystems(SystemStage.FixedStep, step);
            }
            finally
            {
                Time.inFixedTimeStep = false;
                Time.deltaTime = frameDelta;
                Time.timeAsDouble = frameTime;
            }
        }
    }

    /// <summary>Fraction of a fixed step that game time is past the last physics step (for interpolated drawing).</summary>
    public static float fixedStepFraction => Time.fixedDeltaTime > 0f ? (float)Math.Clamp(_fixedAccumulator / Time.fixedDeltaTime, 0, 1) : 0f;

    private static void RunPendingStarts()
    {
        if (PendingStarts.Count == 0) return;
        // Starts queued by other starts run in the same pass.
        for (var i = 0; i < PendingStarts.Count; i++)
        {
            var b = PendingStarts[i];
            if (!b._pendingStart || b._destroyed) continue;
            b._pendingStart = false;
            if (!b._enableCalled) continue;
            b._started = true;
            if ((b.methods & LifecycleMethods.Start) != 0) Call(b, LifecycleMethods.Start);
            if (b._enableCalled && !b._destroyed) Register(b);
        }
        PendingStarts.Clear();
    }

    private static void RunUpdate(BehaviourList list, LifecycleMethods method)
    {
        // The try sits outside the loop so the common path is a plain virtual call; after a
        // failure the pass goes on with the next behaviour.
        var i = 0;
        while (i < list.count)
        {
            try
            {
                switch (method)
                {
                    case LifecycleMethods.Update:
                        for (; i < list.count; i++) list.items[i]?.Update();
                        break;
                    case LifecycleMethods.LateUpdate:
                        for (; i < list.count; i++) list.items[i]?.LateUpdate();
                        break;
                    default:
                        for (; i < list.count; i++) list.items[i]?.FixedUpdate();
                        break;
                }
            }
            catch (Exception e)
            {
                if (list.items[i] is { } failed) Report(failed, method, e);
                i++;
            }
        }
        list.Compact();
    }

    internal static void Call(Behaviour b, LifecycleMethods method)
    {
        try
        {
            switch (method)
            {
                case LifecycleMethods.Awake: b.Awake(); break;
                case LifecycleMethods.OnEnable: b.OnEnable(); break;
                case LifecycleMethods.Start: b.Start(); break;
                case LifecycleMethods.OnDisable: b.OnDisable(); break;
                case LifecycleMethods.OnDestroy: b.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            Report(b, method, e);
        }
    }

    /// <summary>A failing component is reported and the loop goes on, as with every other failure.</summary>
    internal static void Report(Behaviour b, LifecycleMethods method, Exception e) =>
        Log.Error($"{b.GetType().Name}.{method} on '{SafeName(b)}' failed: {e}");

    private enum SystemStage
    {
        FixedStep,
        FrameUpdate,
        FrameEnd,
        EngineReset,
    }

    /// <summary>Calls every system for one stage; one that throws is reported and the next one runs.</summary>
    private static void RunSystems(SystemStage stage, float step = 0f)
    {
        foreach (var s in _systems)
        {
            try
            {
                switch (stage)
                {
                    case SystemStage.FixedStep: s.OnFixedStep(step); break;
                    case SystemStage.FrameUpdate: s.OnFrameUpdate(); break;
                    case SystemStage.FrameEnd: s.OnFrameEnd(); break;
                    default: s.OnEngineReset(); break;
                }
            }
            catch (Exception e)
            {
                ReportSystem(s, stage, e);
            }
        }
    }

    /// <summary>A failing system is reported once per distinct failure, so one that fails every frame is one line.</summary>
    private static void ReportSystem(IFrameSystem system, SystemStage stage, Exception e)
    {
        var what = e.GetType().FullName + ": " + e.Message;
        if (SystemFaults.TryGetValue((system, stage), out var last) && last == what) return;
        SystemFaults[(system, stage)] = what;
        Log.Error($"{system.GetType().Name}.On{stage} failed; the loop goes on: {e}");
    }

    private static string SafeName(Component c)
    {
        try
        {
            return c.name;
        }
        catch (InvalidOperationException)
        {
            return "?";
        }
    }

    internal static void QueueStart(Behaviour b) => PendingStarts.Add(b);

    internal static void Register(Behaviour b)
    {
        var m = b.methods;
        if ((m & LifecycleMethods.FixedUpdate) != 0) FixedList.Add(b);
        if ((m & LifecycleMethods.Update) != 0) UpdateList.Add(b);
        if ((m & LifecycleMethods.LateUpdate) != 0) LateList.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
    }

    internal static void QueueDestroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj._destroyed) return;
        if (delay > 0f)
        {
            TimedDestroys.Add((obj, Time.timeAsDouble + delay));
            return;
        }
        if (obj._destroyQueued) return;
        obj._destroyQueued = true;
        DestroyQueue.Add(obj);
    }

    /// <summary>Drops the timed destroys waiting for <paramref name="obj"/> (a copy going back to its pool).</summary>
    internal static void ForgetTimedDestroys(EngineObject obj)
    {
        for (var i = TimedDestroys.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(TimedDestroys[i].obj, obj)) TimedDestroys.RemoveAt(i);
        }
    }

    internal static void DestroyNow(EngineObject? obj)
    {
        switch (obj)
        {
            case null:
                return;
            case GameObject go:
                Lifecycle.DestroyGameObject(go);
                break;
            case Component c:
                Lifecycle.DestroyComponent(c);
                break;
            default:
                obj._destroyed = true;
                break;
        }
    }

    private static void RunDestroys()
    {
        if (TimedDestroys.Count > 0)
        {
            var now = Time.timeAsDouble + 1e-9;
            for (var i = TimedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = TimedDestroys[i];
                if (due > now) continue;
                TimedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        // Destroys made by OnDestroy calls are done in the same pass.
        for (var i = 0; i < DestroyQueue.Count; i++) DestroyNow(DestroyQueue[i]);
        DestroyQueue.Clear();
    }

    /// <summary>Destroys every object and forgets every scheduled call, routine and system state: a clean engine for the next test or run.</summary>
    public static void Reset()
    {
        SceneManager.Reset();
        FixedList.Clear();
        UpdateList.Clear();
        LateList.Clear();
        PendingStarts.Clear();
        DestroyQueue.Clear();
        TimedDestroys.Clear();
        TemplatePool.ResetAll();
        ScheduledCalls.Clear();
        Routines.Clear();
        MainThread.Clear();
        RunSystems(SystemStage.EngineReset);
        SystemFaults.Clear();
        _fixedAccumulator = 0;
        Time.Reset();
        inputSampler = null;
        renderer = null;
        MainThread.BindToCurrentThread();
    }
}
