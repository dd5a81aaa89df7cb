/*
 * Steps a layered state machine and blends the clips of its states into one pose for the
 * transforms under an object. EnsureBuilt turns the controller into this animator's own data on
 * first need: parameter values, layer clocks, hook copies and a pose buffer. Evaluate first steps
 * the layers, where Holds tests transitions against the parameter values and Begin or FinishFade
 * switches states and calls hooks. It then samples the resulting states into the pose and writes
 * it once. Parameters set between two evaluations therefore act at the next one.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Plays a controller on the transforms under its object: parameters by name or hash, layers with
/// weights and masks, states that cross-fade on their transitions, and each its own copies of the
/// state hooks. Evaluated once a frame after updates and tweens, before late updates, in scaled
/// time; each evaluation writes every transform the controller's clips animate (rest pose where a
/// playing clip has no keys). While disabled it keeps its pose and state and calls no hooks.
/// </summary>
public sealed class Animator : Behaviour
{
    [SerializeField] private string _controller = "";
    [SerializeField] private float _speed = 1f;

    private AnimatorController? _runtime;
    private PoseBuffer? _pose;
    /// <summary>
    /// One slot per controller parameter, in the same order as its _parameters. Each type is stored
    /// as a float: a bool or trigger is 1 or 0, and whole numbers are exact up to 16777216 either
    /// way.
    /// </summary>
    private float[] _values = [];
    private Layer[] _layers = [];
    private AnimationStateHook[] _allHooks = [];
    /// <summary>
    /// Keys of warnings already logged, so a faulty call made every frame logs once. It holds
    /// parameter hashes, hashes mixed with a type, and negated layer indices, and it survives a
    /// change of controller.
    /// </summary>
    private readonly HashSet<int> _warned = new();
    private bool _built;
    /// <summary>
    /// Whether the default states have had their enter hooks called since the last build.
    /// </summary>
    private bool _entered;
    internal int _systemSlot = -1;

    /// <summary>
    /// The running state of one layer. A next of -1 means no cross-fade; otherwise current fades
    /// out while next fades in, and both clocks advance. Times are not wrapped here, so a looping
    /// state's clock keeps growing.
    /// </summary>
    private sealed class Layer
    {
        public AnimatorControllerLayer definition = null!;
        public float weight;
        public bool[]? mask;
        public int current;
        public float currentTime;
        public int next = -1;
        public float nextTime;
        public float fadeElapsed;
        public float fadeDuration;
        /// <summary>
        /// Indexed by state, then by hook, parallel to the definition's _states.
        /// </summary>
        public AnimationStateHook[][] hooks = [];
    }

    /// <summary>A stable 32-bit hash of a name (FNV-1a over its UTF-8 bytes): the same in every process.</summary>
    public static int StringToHash(string name)
    {
        // The multiplication is meant to overflow and keep its low 32 bits, even in a build with
        // checked arithmetic.
        unchecked
        {
            var h = 2166136261u;
            // Four bytes hold the longest UTF-8 form of one rune.
            Span<byte> bytes = stackalloc byte[4];
            foreach (var rune in name.EnumerateRunes())
            {
                var n = rune.EncodeToUtf8(bytes);
                for (var i = 0; i < n; i++) h = (h ^ bytes[i]) * 16777619u;
            }
            return (int)h;
        }
    }

    /// <summary>The controller played; setting one starts it afresh from its default states.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get
        {
            EnsureBuilt();
            return _runtime;
        }
        set
        {
            // EnsureBuilt looks at _runtime before the serialized path, so a controller set here
            // wins over it, while null falls back to that path if there is one. The rebuild resets
            // parameters and layer weights and makes new hooks; the old hooks get no exit call.
            _runtime = value;
            _built = false;
            EnsureBuilt();
        }
    }

    /// <summary>Playback speed multiplier over scaled time.</summary>
    public float speed
    {
        get => _speed;
        // NaN and infinity are ignored, since either would spoil the layer clocks for good. Zero
        // freezes the clocks and a negative speed runs them backwards.
        set => _speed = float.IsFinite(value) ? value : _speed;
    }

    public int layerCount
    {
        get
        {
            EnsureBuilt();
            return _layers.Length;
        }
    }

    public override void Awake() => EnsureBuilt();

    public override void OnEnable() => AnimatorSystem.instance.Add(this);

    public override void OnDisable() => AnimatorSystem.instance.Remove(this);

    public override void OnDestroy() => AnimatorSystem.instance.Remove(this);

    // ---- parameters ----

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);

    public void SetFloat(int id, float value) => SetFloat(id, value, null);

    public float GetFloat(string name) => Get(StringToHash(name), AnimatorControllerParameterType.Float, name);

    public float GetFloat(int id) => Get(id, AnimatorControllerParameterType.Float, null);

    public void SetInteger(string name, int value) => Set(StringToHash(name), AnimatorControllerParameterType.Int, value, name);

    public void SetInteger(int id, int value) => Set(id, AnimatorControllerParameterType.Int, value, null);

    public int GetInteger(string name) => (int)Get(StringToHash(name), AnimatorControllerParameterType.Int, name);

    public int GetInteger(int id) => (int)Get(id, AnimatorControllerParameterType.Int, null);

    public void SetBool(string name, bool value) => Set(StringToHash(name), AnimatorControllerParameterType.Bool, value ? 1f : 0f, name);

    public void SetBool(int id, bool value) => Set(id, AnimatorControllerParameterType.Bool, value ? 1f : 0f, null);

    public bool GetBool(string name) => Get(StringToHash(name), AnimatorControllerParameterType.Bool, name) != 0f;

    public bool GetBool(int id) => Get(id, AnimatorControllerParameterType.Bool, null) != 0f;

    /// <summary>Sets a trigger: it stays set until a transition uses it, or until reset.</summary>
    public void SetTrigger(string name) => Set(StringToHash(name), AnimatorControllerParameterType.Trigger, 1f, name);

    public void SetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 1f, null);

    public void ResetTrigger(string name) => Set(StringToHash(name), AnimatorControllerParameterType.Trigger, 0f, name);

    public void ResetTrigger(int id) => Set(id, AnimatorControllerParameterType.Trigger, 0f, null);

    /// <summary>Whether the trigger is set and not yet used.</summary>
    public bool IsTriggerSet(string name) => Get(StringToHash(name), AnimatorControllerParameterType.Trigger, name) != 0f;

    private void SetFloat(int id, float value, string? name)
    {
        // A NaN let through would fail every ordered comparison in Holds and end up as a NaN blend
        // weight in AddState.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Animator on '{gameObject.name}': parameter {name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture)} refuses {value}; it keeps {Get(id, AnimatorControllerParameterType.Float, name)}.");
            return;
        }
        Set(id, AnimatorControllerParameterType.Float, value, name);
    }

    private void Set(int id, AnimatorControllerParameterType type, float value, string? name)
    {
        var i = Find(id, type, name);
        if (i >= 0) _values[i] = value;
    }

    private float Get(int id, AnimatorControllerParameterType type, string? name)
    {
        var i = Find(id, type, name);
        return i >= 0 ? _values[i] : 0f;
    }

    /// <summary>
    /// Returns the parameter's index in _values, or -1 after a warning when the id is unknown or
    /// the type differs. Set then does nothing and Get returns 0. The name serves only the message.
    /// </summary>
    private int Find(int id, AnimatorControllerParameterType type, string? name)
    {
        EnsureBuilt();
        if (_runtime is not null)
        {
            var ps = _runtime._parameters;
            for (var i = 0; i < ps.Length; i++)
            {
                if (ps[i].nameHash != id) continue;
                if (ps[i].type == type) return i;
                // Mixing the type into the key gives each wrong type asked of the same parameter
                // its own warning.
                if (_warned.Add(id ^ (int)type)) Log.Warning($"Animator on '{gameObject.name}': parameter '{ps[i].name}' is a {ps[i].type}, not a {type}.");
                return -1;
            }
        }
        if (_warned.Add(id)) Log.Warning($"Animator on '{gameObject.name}': no parameter {(name is null ? $"with hash {id}" : $"'{name}'")}{(_runtime is null ? " (no controller)" : $" in '{_runtime.name}'")}.");
        return -1;
    }

    // ---- layers, states, hooks ----

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBuilt();
        // The unsigned cast turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        return (uint)layerIndex < (uint)_layers.Length ? _layers[layerIndex].weight : 0f;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBuilt();
        if ((uint)layerIndex >= (uint)_layers.Length)
        {
            if (_warned.Add(-1 - layerIndex)) Log.Warning($"Animator on '{gameObject.name}': no layer {layerIndex}.");
            return;
        }
        // The weight of layer 0 is stored and reported, but Evaluate plays that layer at full
        // weight regardless.
        if (float.IsFinite(weight)) _layers[layerIndex].weight = Math.Clamp(weight, 0f, 1f);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBuilt();
        if ((uint)layerIndex >= (uint)_layers.Length) return default;
        var l = _layers[layerIndex];
        return Info(l, l.current, l.currentTime);
    }

    /// <summary>The state being faded in, or the default info when the layer is not in a transition.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex)
    {
        EnsureBuilt();
        if ((uint)layerIndex >= (uint)_layers.Length || _layers[layerIndex].next < 0) return default;
        var l = _layers[layerIndex];
        return Info(l, l.next, l.nextTime);
    }

    public bool IsInTransition(int layerIndex)
    {
        EnsureBuilt();
        return (uint)layerIndex < (uint)_layers.Length && _layers[layerIndex].next >= 0;
    }

    /// <summary>How far the layer's cross-fade has come, 0 to 1 (0 when not fading).</summary>
    public float GetTransitionProgress(int layerIndex)
    {
        EnsureBuilt();
        if ((uint)layerIndex >= (uint)_layers.Length || _layers[layerIndex].next < 0) return 0f;
        var l = _layers[layerIndex];
        // Progress is time based: 0.1 s into a 0.4 s fade gives 0.25. Evaluate computes its fade
        // weight the same way, so keep the two in step.
        return l.fadeDuration <= 0f ? 1f : Math.Clamp(l.fadeElapsed / l.fadeDuration, 0f, 1f);
    }

    /// <summary>This animator's hooks of type <typeparamref name="T"/>, in layer and state order.</summary>
    public T[] GetBehaviours<T>() where T : AnimationStateHook
    {
        EnsureBuilt();
        // Counts the matches first so that the result array has the exact size.
        var n = 0;
        foreach (var h in _allHooks) if (h is T) n++;
        var result = new T[n];
        n = 0;
        foreach (var h in _allHooks) if (h is T t) result[n++] = t;
        return result;
    }

    public T? GetBehaviour<T>() where T : AnimationStateHook
    {
        EnsureBuilt();
        foreach (var h in _allHooks) if (h is T t) return t;
        return null;
    }

    /// <summary>
    /// The normalized time is not wrapped: 2.5 means halfway through the third cycle of a looping
    /// state. A zero-length state reports 0, and a state index out of range, as in a layer without
    /// states, gives the default info.
    /// </summary>
    private static AnimatorStateInfo Info(Layer l, int state, float time)
    {
        if ((uint)state >= (uint)l.definition._states.Length) return default;
        var s = l.definition._states[state];
        var len = s.length;
        return new AnimatorStateInfo(s.nameHash, s.name, len > 0f ? time / len : 0f, len);
    }

    private void EnsureBuilt()
    {
        if (_built) return;
        // Raised before the work, so a controller that is missing is not looked up again on each
        // call; only the runtimeAnimatorController setter lowers it.
        _built = true;
        _entered = false;
        if (_runtime is null && !string.IsNullOrEmpty(_controller)) _runtime = AnimatorController.Load(_controller);
        var c = _runtime;
        if (c is null)
        {
            _values = [];
            _layers = [];
            _allHooks = [];
            _pose = null;
            return;
        }
        _values = new float[c._parameters.Length];
        for (var i = 0; i < _values.Length; i++) _values[i] = c._parameters[i].defaultValue;
        _pose = new PoseBuffer(transform, c.animatedPaths, $"Animator '{c.name}' on '{gameObject.name}'");
        var all = new List<AnimationStateHook>();
        _layers = new Layer[c._layers.Length];
        for (var li = 0; li < _layers.Length; li++)
        {
            var definition = c._layers[li];
            // The mask comes from the same animatedPaths list as the pose buffer above; the two
            // must keep sharing it.
            var l = new Layer { definition = definition, weight = li == 0 ? 1f : definition.defaultWeight, mask = PoseBuffer.Mask(c.animatedPaths, definition.mask), current = definition.defaultState };
            l.hooks = new AnimationStateHook[definition._states.Length][];
            for (var si = 0; si < definition._states.Length; si++)
            {
                var hs = definition._states[si].hooks;
                var made = new AnimationStateHook[hs.Count];
                for (var h = 0; h < made.Length; h++)
                {
                    // A fresh copy per animator, so hooks can keep fields of their own without
                    // sharing them with other animators on this controller.
                    made[h] = hs[h].Create();
                    all.Add(made[h]);
                }
                l.hooks[si] = made;
            }
            _layers[li] = l;
        }
        _allHooks = all.ToArray();
    }

    // ---- evaluation ----

    internal void Evaluate(float deltaTime)
    {
        EnsureBuilt();
        var pose = _pose;
        if (pose is null) return;
        // The first enter calls wait until here because reading a parameter or property can
        // already trigger a build. Setting a controller clears the flag, so its default states are
        // entered in turn.
        if (!_entered)
        {
            _entered = true;
            for (var li = 0; li < _layers.Length; li++)
            {
                if (_layers[li].definition._states.Length > 0) CallHooks(li, _layers[li].current, enter: true);
            }
        }
        var dt = deltaTime * _speed;
        // Layers step in order over shared parameters, so a trigger used by layer 0 is already
        // clear when layer 1 tests it. All steps come before sampling, so the pose shows this
        // frame's states.
        for (var li = 0; li < _layers.Length; li++) Step(li, dt);
        pose.ResetToRest();
        for (var li = 0; li < _layers.Length; li++)
        {
            var l = _layers[li];
            var w = li == 0 ? 1f : l.weight;
            if (w <= 0f || l.definition._states.Length == 0) continue;
            pose.BeginLayer();
            // The two weights sum to 1: at a fade of 0.25 the current state counts 0.75 and the
            // next one 0.25.
            var fade = l.next < 0 ? 0f : l.fadeDuration <= 0f ? 1f : Math.Clamp(l.fadeElapsed / l.fadeDuration, 0f, 1f);
            AddState(pose, l.definition._states[l.current], l.currentTime, 1f - fade);
            if (l.next >= 0) AddState(pose, l.definition._states[l.next], l.nextTime, fade);
            pose.EndLayer(w, l.mask, 1f);
        }
        pose.Write();
    }

    /// <summary>
    /// Adds one state's share to the layer being built: its single clip, the rest pose when it has
    /// nothing to play, or one or two neighbouring clips of its blend.
    /// </summary>
    private void AddState(PoseBuffer pose, AnimatorState state, float time, float weight)
    {
        if (weight <= 0f) return;
        if (state.clip is { } clip)
        {
            pose.AddClip(clip, clip.WrapTime(time), weight);
            return;
        }
        var blend = state._blend;
        if (blend.Length == 0 || state.blendParameter < 0)
        {
            // The rest pose takes up the share, so the layer's weights still add up while fading
            // to or from an empty state.
            pose.AddRest(weight);
            return;
        }
        var v = _values[state.blendParameter];
        // Cycles of a blend run in step: each clip is sampled at the same fraction of its length.
        var len = state.length;
        // With a state length of 2 s and a time of 1 s the phase is 0.5, so a 0.8 s clip is
        // sampled at 0.4 s.
        var phase = len > 0f ? time / len : 0f;
        // Outside the range of thresholds the nearest end clip plays alone. This also covers a
        // blend of one clip, which has no pair to mix.
        if (v <= blend[0].threshold || blend.Length == 1)
        {
            AddBlendClip(pose, blend[0].clip, phase, weight);
            return;
        }
        if (v >= blend[^1].threshold)
        {
            AddBlendClip(pose, blend[^1].clip, phase, weight);
            return;
        }
        for (var i = 0; i < blend.Length - 1; i++)
        {
            var a = blend[i];
            var b = blend[i + 1];
            // Needs thresholds in ascending order. With 0, 2 and 6, a value of 3 skips the first
            // pair and gives f = 0.25 in the second, so weights of 0.75 and 0.25. The value is
            // above a.threshold by now, so the divisor below is positive.
            if (v > b.threshold) continue;
            var f = (v - a.threshold) / (b.threshold - a.threshold);
            AddBlendClip(pose, a.clip, phase, weight * (1f - f));
            AddBlendClip(pose, b.clip, phase, weight * f);
            return;
        }
    }

    private static void AddBlendClip(PoseBuffer pose, AnimationClip clip, float phase, float weight) =>
        pose.AddClip(clip, clip.WrapTime(phase * clip.length), weight);

    /// <summary>
    /// Advances one layer and takes at most one transition. Any-state transitions are tried before
    /// the state's own, and within each list the first that holds wins.
    /// </summary>
    private void Step(int li, float dt)
    {
        var l = _layers[li];
        var states = l.definition._states;
        if (states.Length == 0) return;
        var cur = states[l.current];
        // Taken before the clock moves, because Holds needs both ends of the step to see an exit
        // point being passed.
        var prevNormalized = Normalized(cur, l.currentTime);
        l.currentTime += dt * cur.speed;
        if (l.next >= 0)
        {
            l.nextTime += dt * states[l.next].speed;
            // The fade runs on the animator's speed but not on either state's, so a slow state
            // does not lengthen its fade.
            l.fadeElapsed += dt;
        }
        var normalized = Normalized(cur, l.currentTime);

        // Transitions from any state may cut into a cross-fade; a state's own only start from rest.
        var any = l.definition._anyState;
        var taken = false;
        for (var i = 0; i < any.Length && !taken; i++)
        {
            var t = any[i];
            // During a fade the incoming state counts as the one playing. Without this, a
            // condition that stays true would restart the same fade on each step.
            var playing = l.next >= 0 ? l.next : l.current;
            if (!t.canTransitionToSelf && t.destination == playing) continue;
            // Exit times are measured on the current state, even while it is fading out.
            if (Holds(t, cur, prevNormalized, normalized))
            {
                Begin(li, t);
                taken = true;
            }
        }
        if (!taken && l.next < 0)
        {
            var own = cur._transitions;
            for (var i = 0; i < own.Length; i++)
            {
                if (!Holds(own[i], cur, prevNormalized, normalized)) continue;
                Begin(li, own[i]);
                break;
            }
        }
        // A fade begun in this step has an elapsed time of 0 and a positive duration, so it cannot
        // finish here at once.
        if (l.next >= 0 && l.fadeElapsed >= l.fadeDuration) FinishFade(li);
    }

    /// <summary>
    /// Time in play-throughs. A state without length reaches infinity as soon as any time has
    /// passed, which satisfies any exit time instead of blocking the transition forever.
    /// </summary>
    private static float Normalized(AnimatorState s, float time)
    {
        var len = s.length;
        return len > 0f ? time / len : time > 0f ? float.PositiveInfinity : 0f;
    }

    /// <summary>
    /// Tests the exit time, then requires all conditions. Returning true also clears the triggers
    /// involved, so call it only when the transition will be taken, as Step does.
    /// </summary>
    private bool Holds(AnimatorStateTransition t, AnimatorState from, float prev, float now)
    {
        if (t.hasExitTime)
        {
            if (from.loop && t.exitTime < 1f && float.IsFinite(now))
            {
                // A looping state passes the exit point once per cycle.
                if (MathF.Floor(now - t.exitTime) <= MathF.Floor(prev - t.exitTime)) return false;
            }
            else if (now < t.exitTime) return false;
        }
        var cs = (AnimatorCondition[])t.conditions;
        for (var i = 0; i < cs.Length; i++)
        {
            var c = cs[i];
            var v = _values[c.parameter];
            var ok = c.mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.threshold,
                AnimatorConditionMode.Less => v < c.threshold,
                AnimatorConditionMode.Equals => v == c.threshold,
                _ => v != c.threshold,
            };
            // Leaves before any trigger is cleared, so a transition that fails on another
            // condition does not use one up.
            if (!ok) return false;
        }
        // Triggers are used up by the transition that takes them.
        for (var i = 0; i < cs.Length; i++)
        {
            if (_runtime!._parameters[cs[i].parameter].type == AnimatorControllerParameterType.Trigger) _values[cs[i].parameter] = 0f;
        }
        return true;
    }

    /// <summary>
    /// Starts a transition. If A is fading to B and C cuts in, A exits, B becomes the source at its
    /// own time, and C enters.
    /// </summary>
    private void Begin(int li, AnimatorStateTransition t)
    {
        var l = _layers[li];
        if (l.next >= 0)
        {
            // Cut off: the state fading out leaves now; the one fading in becomes the source.
            var cut = l.current;
            l.current = l.next;
            l.currentTime = l.nextTime;
            l.next = -1;
            // The layer's fields are updated before the hook runs, so a hook that queries the
            // animator sees the new situation.
            CallHooks(li, cut, enter: false);
        }
        // Without a duration the switch is immediate and the old state exits before the new one
        // enters. With a fade the order is reversed: the new state enters now and the old one
        // exits in FinishFade.
        if (t.duration <= 0f)
        {
            var old = l.current;
            l.current = t.destination;
            l.currentTime = 0f;
            CallHooks(li, old, enter: false);
            CallHooks(li, l.current, enter: true);
            return;
        }
        l.next = t.destination;
        l.nextTime = 0f;
        l.fadeElapsed = 0f;
        l.fadeDuration = t.duration;
        CallHooks(li, l.next, enter: true);
    }

    private void FinishFade(int li)
    {
        var l = _layers[li];
        var old = l.current;
        l.current = l.next;
        // The incoming state keeps the time it gathered during the fade, so its motion goes on
        // without a jump.
        l.currentTime = l.nextTime;
        l.next = -1;
        CallHooks(li, old, enter: false);
    }

    private void CallHooks(int li, int state, bool enter)
    {
        var hooks = _layers[li].hooks[state];
        if (hooks.Length == 0) return;
        var s = _layers[li].definition._states[state];
        foreach (var h in hooks)
        {
            // Caught per hook, so one that throws is logged while the remaining hooks and the rest
            // of the evaluation still run.
            try
            {
                if (enter) h.OnStateEnter(this, s, li);
                else h.OnStateExit(this, s, li);
            }
            catch (Exception e)
            {
                Log.Error($"{h.GetType().Name}.{(enter ? "OnStateEnter" : "OnStateExit")} on '{gameObject.name}' ({s.name}) failed: {e}");
            }
        }
    }
}
