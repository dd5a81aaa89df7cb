/*
 * Turns the parsed YAML of an animation controller into an AnimatorController, checking names,
 * kinds, numbers and order on the way. Read walks the top-level mapping, takes parameters and
 * clips as it meets them, and leaves layers to the end because states, blends and conditions look
 * up both. Methods report a fault to the shared sink and mostly carry on with a fallback value, so
 * one pass can list many problems. A controller may therefore come back although faults were
 * found; AnimatorController.Parse hands it out only when the sink is empty. The lists of
 * parameters and clips are fields that fill up during Read, so a reader serves one file.
 */
using System.Globalization;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>Reads and checks a controller file; every fault goes to the sink with its line.</summary>
internal sealed class AnimatorControllerReader
{
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private readonly ProblemSink _sink;
    /// <summary>
    /// In file order with rejected entries left out. Conditions and blends store positions in this
    /// list, and Read copies it in the same order into the controller, so nothing may be sorted or
    /// removed once layers are being read.
    /// </summary>
    private readonly List<AnimatorControllerParameter> _parameters = new();
    /// <summary>
    /// Clips by exact, case-sensitive name. Read passes this very dictionary to the controller
    /// without copying it, which is one more reason not to use a reader twice.
    /// </summary>
    private readonly Dictionary<string, AnimationClip> _clips = new(StringComparer.Ordinal);

    public AnimatorControllerReader(ProblemSink sink) => _sink = sink;

    /// <summary>
    /// Returns null only when the root is not a mapping, including when there is no root at all.
    /// After any other fault it still builds a controller, so a caller must look at the sink before
    /// using the result.
    /// </summary>
    public AnimatorController? Read(string name, YamlNode? root)
    {
        if (root is not YamlMappingNode map)
        {
            _sink.Add(root, "an animation controller is a mapping with parameters, clips and layers");
            return null;
        }
        // Held back until the loop ends, so that a file may put layers above parameters or clips
        // and still have its names resolved.
        YamlNode? layersNode = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "parameters": ReadParameters(v); break;
                case "clips": ReadClips(v); break;
                case "layers": layersNode = v; break;
                default: _sink.Add(k, $"unknown key '{YamlNodes.Describe(k)}' (a controller has parameters, clips and layers)"); break;
            }
        }
        var layers = new List<AnimatorControllerLayer>();
        if (layersNode is YamlSequenceNode seq)
        {
            foreach (var item in seq.Children)
            {
                // The number passed is the count of layers accepted so far, not the position in
                // the list: if the first item is rejected, the second is read as layer 0.
                if (ReadLayer(item, layers.Count) is { } layer) layers.Add(layer);
            }
        }
        else if (layersNode is not null && !YamlNodes.IsNull(layersNode))
        {
            _sink.Add(layersNode, $"'layers' expects a list of layers, {YamlNodes.Got(layersNode)}");
        }
        return new AnimatorController(name, _parameters.ToArray(), _clips, layers.ToArray());
    }

    // ---- parameters ----

    private void ReadParameters(YamlNode node)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlMappingNode map)
        {
            _sink.Add(node, $"'parameters' expects 'Name: float|int|bool|trigger' lines, {YamlNodes.Got(node)}");
            return;
        }
        // Names by hash, to catch two names that nameHash could not tell apart. A repeated name
        // has the same hash as its first use, so this one lookup finds both faults, and the
        // message picks between them by comparing the names.
        var hashes = new Dictionary<int, string>();
        foreach (var (k, v) in map.Children)
        {
            var pname = YamlNodes.Scalar(k) ?? "";
            // Kinds match by exact case: 'float' is accepted and 'Float' is not. An unmatched or
            // non-scalar kind becomes null and is reported below, after the check for an empty
            // name, so an entry gives one problem at most.
            AnimatorControllerParameterType? type = YamlNodes.Scalar(v) switch
            {
                "float" => AnimatorControllerParameterType.Float,
                "int" => AnimatorControllerParameterType.Int,
                "bool" => AnimatorControllerParameterType.Bool,
                "trigger" => AnimatorControllerParameterType.Trigger,
                _ => null,
            };
            if (pname.Length == 0) { _sink.Add(k, "a parameter needs a name"); continue; }
            if (type is null) { _sink.Add(v, $"parameter '{pname}': kind must be float, int, bool or trigger, {YamlNodes.Got(v)}"); continue; }
            var hash = Animator.StringToHash(pname);
            if (hashes.TryGetValue(hash, out var other))
            {
                _sink.Add(k, other == pname ? $"parameter '{pname}' is listed twice" : $"parameters '{other}' and '{pname}' have the same hash {hash}");
                continue;
            }
            hashes[hash] = pname;
            // The file has no way to give a starting value, so numbers begin at 0 and bools and
            // triggers begin unset.
            _parameters.Add(new AnimatorControllerParameter(pname, type.Value, 0f));
        }
    }

    /// <summary>
    /// The position that AnimatorCondition and blends store, or −1 when there is no such parameter.
    /// It is only final once the parameters have been read. A parameter rejected for its kind is
    /// absent here, so a use of it is reported as unknown as well.
    /// </summary>
    private int ParameterIndex(string pname)
    {
        for (var i = 0; i < _parameters.Count; i++)
        {
            if (_parameters[i].name == pname) return i;
        }
        return -1;
    }

    // ---- clips ----

    private void ReadClips(YamlNode node)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlMappingNode map)
        {
            _sink.Add(node, $"'clips' expects clips by name, {YamlNodes.Got(node)}");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var cname = YamlNodes.Scalar(k) ?? "";
            if (_clips.ContainsKey(cname)) { _sink.Add(k, $"clip '{cname}' is defined twice"); continue; }
            if (ReadClip(cname, v) is { } clip) _clips[cname] = clip;
        }
    }

    /// <summary>
    /// Builds a clip from its length, loop flag and curves; null only when the node is not a
    /// mapping. A fault inside it is reported and the rest of the clip is kept, so layers that name
    /// the clip do not add an unknown clip problem.
    /// </summary>
    private AnimationClip? ReadClip(string cname, YamlNode node)
    {
        if (node is not YamlMappingNode map)
        {
            _sink.Add(node, $"clip '{cname}' expects a mapping (length, loop, curves), {YamlNodes.Got(node)}");
            return null;
        }
        var length = -1f;
        var loop = false;
        var curves = new List<ClipCurve>();
        // The latest key time over all curves of the clip. ReadCurve raises it by reference, and
        // it stands in for a length that is not given.
        var lastKey = 0f;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "length": length = Number(v, $"clip '{cname}': length") ?? -1f; break;
                case "loop": loop = Bool(v, $"clip '{cname}': loop") ?? false; break;
                case "curves":
                    if (v is not YamlMappingNode cm) { _sink.Add(v, $"clip '{cname}': 'curves' expects channels by path, {YamlNodes.Got(v)}"); break; }
                    foreach (var (pk, pv) in cm.Children)
                    {
                        if (ReadCurve(cname, YamlNodes.Scalar(pk) ?? "", pv, ref lastKey) is { } curve) curves.Add(curve);
                    }
                    break;
                default: _sink.Add(k, $"clip '{cname}': unknown key '{YamlNodes.Describe(k)}' (length, loop, curves)"); break;
            }
        }
        // Done after the loop because length may come before curves in the file. A missing,
        // unreadable or negative length becomes the last key time: keys ending at 0.5 and 1.2 on
        // two paths give 1.2. A length of 0 stays 0, and without keys the result is 0.
        if (length < 0f) length = lastKey;
        return new AnimationClip(cname, length, loop, curves.ToArray());
    }

    /// <summary>
    /// Reads up to three channels for one path. A channel with bad keys is left out while the
    /// others are still read; when no channel remains the result is null and the clip gets no curve
    /// for that path.
    /// </summary>
    private ClipCurve? ReadCurve(string cname, string path, YamlNode node, ref float lastKey)
    {
        if (node is not YamlMappingNode map)
        {
            _sink.Add(node, $"clip '{cname}', '{path}': expects position, rotation or scale keys, {YamlNodes.Got(node)}");
            return null;
        }
        ClipChannel<Vector3>? position = null, scale = null;
        ClipChannel<Quaternion>? rotation = null;
        foreach (var (k, v) in map.Children)
        {
            var channel = YamlNodes.Scalar(k);
            if (channel is not ("position" or "rotation" or "scale"))
            {
                _sink.Add(k, $"clip '{cname}', '{path}': unknown channel '{YamlNodes.Describe(k)}' (position, rotation, scale)");
                continue;
            }
            if (!ReadKeys($"clip '{cname}', '{path}' {channel}", v, out var times, out var values)) continue;
            // ReadKeys returns true only for a list that is not empty and rises in time, so the
            // last entry exists and is the latest.
            lastKey = MathF.Max(lastKey, times[^1]);
            if (channel == "rotation")
            {
                // Rotation keys are written as Euler angles and stored as quaternions. A
                // quaternion and its negative are the same rotation, so flipping a sign below
                // changes no key, only the way taken between two keys. The pass must run forwards,
                // since each key is compared with a neighbour whose sign is already settled.
                var q = new Quaternion[values.Length];
                for (var i = 0; i < q.Length; i++) q[i] = Quaternion.Euler(values[i]);
                // Each key turns the short way from the one before.
                for (var i = 1; i < q.Length; i++) if (Quaternion.Dot(q[i - 1], q[i]) < 0f) q[i] = -q[i];
                rotation = new ClipChannel<Quaternion>(times, q);
            }
            else if (channel == "position") position = new ClipChannel<Vector3>(times, values);
            else scale = new ClipChannel<Vector3>(times, values);
        }
        return position is null && rotation is null && scale is null ? null : new ClipCurve(path, position, rotation, scale);
    }

    /// <summary>Keys as [time, x, y, z] by rising time.</summary>
    private bool ReadKeys(string label, YamlNode node, out float[] times, out Vector3[] values)
    {
        // Both results are set first because the early return below must leave them assigned.
        // Callers may use them only when the method returns true.
        times = [];
        values = [];
        if (node is not YamlSequenceNode seq || seq.Children.Count == 0)
        {
            _sink.Add(node, $"{label}: expects a list of keys [time, x, y, z], {YamlNodes.Got(node)}");
            return false;
        }
        var t = new float[seq.Children.Count];
        var v = new Vector3[seq.Children.Count];
        // Turns false at the first fault and stays so. The loop goes on to report other malformed
        // keys, but no longer checks their order, because a faulty key leaves a time of 0 that
        // would raise false order problems.
        var ok = true;
        for (var i = 0; i < t.Length; i++)
        {
            var key = seq.Children[i];
            if (key is not YamlSequenceNode ks || ks.Children.Count != 4)
            {
                _sink.Add(key, $"{label}: a key is [time, x, y, z], {YamlNodes.Got(key)}");
                ok = false;
                continue;
            }
            var n = new float[4];
            for (var j = 0; j < 4; j++)
            {
                if (Number(ks.Children[j], label) is { } f) n[j] = f;
                else ok = false;
            }
            // Times must start at 0 or later and rise strictly: 0, 0.5, 1 passes, while 0, 0.5,
            // 0.5 fails at the third key. A negative first time is reported as not coming after 0.
            t[i] = n[0];
            v[i] = new Vector3(n[1], n[2], n[3]);
            if (ok && (t[i] < 0f || (i > 0 && t[i] <= t[i - 1])))
            {
                _sink.Add(key, $"{label}: keys out of order: time {t[i].ToString(CultureInfo.InvariantCulture)} does not come after {(i > 0 ? t[i - 1] : 0f).ToString(CultureInfo.InvariantCulture)}");
                ok = false;
            }
        }
        times = t;
        values = v;
        return ok;
    }

    // ---- layers and states ----

    private AnimatorControllerLayer? ReadLayer(YamlNode node, int index)
    {
        if (node is not YamlMappingNode map)
        {
            _sink.Add(node, $"layer {index}: expects a mapping (name, default, states…), {YamlNodes.Got(node)}");
            return null;
        }
        var lname = $"Layer {index}";
        // Without a weight of its own the first layer is fully on and later layers start at 0, so
        // they have no weight until one is set.
        var weight = index == 0 ? 1f : 0f;
        string? defaultName = null;
        YamlNode? defaultNode = null, statesNode = null, anyNode = null;
        var mask = new List<string>();
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "name": lname = YamlNodes.Scalar(v) ?? lname; break;
                case "weight": weight = Number(v, $"layer '{lname}': weight") ?? weight; break;
                case "default": defaultName = YamlNodes.Scalar(v); defaultNode = v; break;
                case "states": statesNode = v; break;
                case "anyState": anyNode = v; break;
                case "mask":
                    if (v is YamlSequenceNode ms) foreach (var m in ms.Children) mask.Add(YamlNodes.Scalar(m) ?? "");
                    else _sink.Add(v, $"layer '{lname}': 'mask' expects a list of paths, {YamlNodes.Got(v)}");
                    break;
                default: _sink.Add(k, $"layer '{lname}': unknown key '{YamlNodes.Describe(k)}' (name, weight, mask, default, states, anyState)"); break;
            }
        }
        // States first, so transitions can name any of them.
        var states = new List<AnimatorState>();
        // Runs parallel to the list of states: entry i is the mapping of state i, or null when
        // that state has no mapping. A duplicate is skipped before either list grows, which keeps
        // the indices matched.
        var stateNodes = new List<YamlMappingNode?>();
        if (statesNode is YamlMappingNode sm)
        {
            var hashes = new Dictionary<int, string>();
            foreach (var (k, v) in sm.Children)
            {
                var sname = YamlNodes.Scalar(k) ?? "";
                var hash = Animator.StringToHash(sname);
                if (hashes.TryGetValue(hash, out var other))
                {
                    _sink.Add(k, other == sname ? $"layer '{lname}': state '{sname}' is defined twice" : $"layer '{lname}': states '{other}' and '{sname}' have the same hash {hash}");
                    continue;
                }
                hashes[hash] = sname;
                states.Add(ReadState(lname, sname, v));
                stateNodes.Add(v as YamlMappingNode);
            }
        }
        else
        {
            _sink.Add(statesNode ?? node, $"layer '{lname}': 'states' expects states by name");
        }
        // A provisional layer that exists so ReadTransitions can turn state names into indices
        // with IndexOf. Its default state and anyState are placeholders. The layer returned at the
        // end holds the same state objects in the same order, so the indices and the transitions
        // set here hold for it too.
        var layer = new AnimatorControllerLayer(lname, states.ToArray(), 0, [], weight, mask.ToArray());
        for (var i = 0; i < states.Count; i++)
        {
            if (stateNodes[i] is { } snode && snode.Children.TryGetValue(new YamlScalarNode("transitions"), out var tn))
                states[i]._transitions = ReadTransitions(layer, $"state '{states[i].name}'", tn);
        }
        var any = anyNode is null ? [] : ReadTransitions(layer, "anyState", anyNode);
        // The first state in the file is the default unless one is named. The name is resolved
        // only now because 'default' may come before 'states' in the mapping.
        var defaultIndex = 0;
        if (defaultName is not null)
        {
            defaultIndex = layer.IndexOf(defaultName);
            if (defaultIndex < 0)
            {
                _sink.Add(defaultNode, $"layer '{lname}': default state '{defaultName}' does not exist");
                defaultIndex = 0;
            }
        }
        return new AnimatorControllerLayer(lname, states.ToArray(), defaultIndex, any, weight, mask.ToArray());
    }

    /// <summary>
    /// Builds a state without its transitions, which ReadLayer fills in once the layer's states are
    /// all known. It always returns a state, even for a bad node, so that the state keeps its place
    /// and transitions can still name it.
    /// </summary>
    private AnimatorState ReadState(string lname, string sname, YamlNode node)
    {
        var label = $"layer '{lname}', state '{sname}'";
        AnimationClip? clip = null;
        var speed = 1f;
        var blendParameter = -1;
        var blend = new List<BlendMotion>();
        var hooks = new List<AnimationStateHookSetup>();
        if (node is not YamlMappingNode map)
        {
            if (!YamlNodes.IsNull(node)) _sink.Add(node, $"{label}: expects a mapping (clip or blend, speed, hooks, transitions), {YamlNodes.Got(node)}");
            // A name with nothing after it is a valid state: no clip, no blend, speed 1 and no
            // hooks.
            return new AnimatorState(sname, null, -1, [], 1f, []);
        }
        YamlNode? motions = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "clip": clip = Clip(v, label); break;
                case "speed": speed = Number(v, $"{label}: speed") ?? 1f; break;
                case "blend":
                {
                    var pname = YamlNodes.Scalar(v) ?? "";
                    // Only a float parameter may drive a blend. An unknown name or another kind
                    // leaves −1, the value that means no blend parameter.
                    blendParameter = ParameterIndex(pname);
                    if (blendParameter < 0) _sink.Add(v, $"{label}: unknown parameter '{pname}'");
                    else if (_parameters[blendParameter].type != AnimatorControllerParameterType.Float)
                    {
                        _sink.Add(v, $"{label}: a blend runs on a float, but '{pname}' is a {Kind(_parameters[blendParameter].type)}");
                        blendParameter = -1;
                    }
                    break;
                }
                case "motions": motions = v; break;
                case "hooks": ReadHooks(label, v, hooks); break;
                // Accepted here so that it is not reported as unknown; ReadLayer reads it later.
                case "transitions": break;
                default: _sink.Add(k, $"{label}: unknown key '{YamlNodes.Describe(k)}' (clip, blend, motions, speed, hooks, transitions)"); break;
            }
        }
        if (motions is YamlSequenceNode ms)
        {
            foreach (var m in ms.Children)
            {
                if (m is not YamlSequenceNode pair || pair.Children.Count != 2)
                {
                    _sink.Add(m, $"{label}: a blend motion is [clip, threshold], {YamlNodes.Got(m)}");
                    continue;
                }
                // Clip and threshold are both read before either is tested, so a pair with two
                // faults reports both. A pair with a fault is dropped.
                var c = Clip(pair.Children[0], label);
                var th = Number(pair.Children[1], $"{label}: threshold");
                if (c is null || th is null) continue;
                // Thresholds must rise strictly, compared with the last pair kept: 0, 1, 2 passes,
                // while 0, 1, 1 is reported at the third.
                if (blend.Count > 0 && th.Value <= blend[^1].threshold)
                    _sink.Add(pair.Children[1], $"{label}: thresholds out of order: {th.Value.ToString(CultureInfo.InvariantCulture)} does not come after {blend[^1].threshold.ToString(CultureInfo.InvariantCulture)}");
                blend.Add(new BlendMotion(c, th.Value));
            }
        }
        else if (motions is not null) _sink.Add(motions, $"{label}: 'motions' expects a list of [clip, threshold], {YamlNodes.Got(motions)}");
        // Reports a blend parameter without usable motions, or motions without a usable parameter.
        // A state with neither is a plain clip state and passes.
        if ((blendParameter >= 0) != (blend.Count > 0) && motions is not null | blendParameter >= 0)
            _sink.Add(node, $"{label}: a blend needs both 'blend: Parameter' and 'motions'");
        return new AnimatorState(sname, clip, blendParameter, blend.ToArray(), speed, hooks.ToArray());
    }

    private AnimationClip? Clip(YamlNode node, string label)
    {
        var cname = YamlNodes.Scalar(node) ?? "";
        if (_clips.TryGetValue(cname, out var clip)) return clip;
        _sink.Add(node, $"{label}: unknown clip '{cname}'");
        return null;
    }

    /// <summary>
    /// Reads transitions in file order, with targets as indices into the given layer, so the layer
    /// must already hold its states. A null node gives no transitions and no problem. An entry with
    /// a bad target or condition is left out of the result.
    /// </summary>
    private AnimatorStateTransition[] ReadTransitions(AnimatorControllerLayer layer, string from, YamlNode node)
    {
        if (node is not YamlSequenceNode seq)
        {
            if (!YamlNodes.IsNull(node)) _sink.Add(node, $"layer '{layer.name}', {from}: transitions expect a list, {YamlNodes.Got(node)}");
            return [];
        }
        var list = new List<AnimatorStateTransition>();
        foreach (var item in seq.Children)
        {
            var label = $"layer '{layer.name}', {from}";
            if (item is not YamlMappingNode map)
            {
                _sink.Add(item, $"{label}: a transition is a mapping (to, when, exitTime, duration), {YamlNodes.Got(item)}");
                continue;
            }
            var destination = -1;
            var exitTime = 0f;
            // Records that exitTime was written at all, so that an exit time of 0 can be told from
            // none.
            var hasExit = false;
            var duration = 0.1f;
            var toSelf = false;
            var conditions = new List<AnimatorCondition>();
            var ok = true;
            foreach (var (k, v) in map.Children)
            {
                switch (YamlNodes.Scalar(k))
                {
                    case "to":
                    {
                        var to = YamlNodes.Scalar(v) ?? "";
                        destination = layer.IndexOf(to);
                        if (destination < 0) { _sink.Add(v, $"{label}: target state '{to}' does not exist"); ok = false; }
                        break;
                    }
                    case "exitTime": exitTime = Number(v, $"{label}: exitTime") ?? 0f; hasExit = true; break;
                    // Without this key the duration is 0.1. A negative number is raised to 0.
                    case "duration": duration = MathF.Max(0f, Number(v, $"{label}: duration") ?? 0f); break;
                    case "toSelf": toSelf = Bool(v, $"{label}: toSelf") ?? false; break;
                    case "when":
                        if (v is YamlSequenceNode cs) foreach (var c in cs.Children) { if (ReadCondition(label, c) is { } cond) conditions.Add(cond); else ok = false; }
                        else { _sink.Add(v, $"{label}: 'when' expects a list of conditions, {YamlNodes.Got(v)}"); ok = false; }
                        break;
                    default: _sink.Add(k, $"{label}: unknown key '{YamlNodes.Describe(k)}' (to, when, exitTime, duration, toSelf)"); break;
                }
            }
            // The test of ok avoids a second message when 'to' was given but named an unknown
            // state, since that also leaves the destination at −1.
            if (destination < 0 && ok) { _sink.Add(item, $"{label}: a transition needs 'to'"); ok = false; }
            if (ok) list.Add(new AnimatorStateTransition(destination, conditions.ToArray(), exitTime, hasExit, duration, toSelf));
        }
        return list.ToArray();
    }

    /// <summary>"Name" (bool or trigger set), or [Name, mode] / [Name, mode, value].</summary>
    private AnimatorCondition? ReadCondition(string label, YamlNode node)
    {
        YamlNode nameNode;
        // A bare name leaves this as it is, so 'Grounded' means the same as [Grounded, if].
        string modeText = "if";
        YamlNode? modeNode = null;
        float value = 0f;
        if (node is YamlScalarNode) nameNode = node;
        else if (node is YamlSequenceNode s && s.Children.Count is 2 or 3)
        {
            nameNode = s.Children[0];
            modeNode = s.Children[1];
            modeText = YamlNodes.Scalar(modeNode) ?? "";
            if (s.Children.Count == 3)
            {
                // Number has already reported the fault, so null is enough here. With no third
                // entry the value compared against stays 0.
                if (Number(s.Children[2], $"{label}: condition value") is { } f) value = f;
                else return null;
            }
        }
        else
        {
            _sink.Add(node, $"{label}: a condition is Name, [Name, mode] or [Name, mode, value], {YamlNodes.Got(node)}");
            return null;
        }
        var pname = YamlNodes.Scalar(nameNode) ?? "";
        var index = ParameterIndex(pname);
        if (index < 0)
        {
            _sink.Add(nameNode, $"{label}: unknown parameter '{pname}'");
            return null;
        }
        AnimatorConditionMode? mode = modeText switch
        {
            "if" => AnimatorConditionMode.If,
            "ifNot" => AnimatorConditionMode.IfNot,
            "greater" => AnimatorConditionMode.Greater,
            "less" => AnimatorConditionMode.Less,
            "equals" => AnimatorConditionMode.Equals,
            "notEqual" => AnimatorConditionMode.NotEqual,
            _ => null,
        };
        if (mode is null)
        {
            _sink.Add(modeNode, $"{label}: unknown condition mode '{modeText}' (if, ifNot, greater, less, equals, notEqual)");
            return null;
        }
        var type = _parameters[index].type;
        // Bools take if and ifNot, triggers only if, ints greater, less, equals and notEqual, and
        // floats only greater and less. So [Speed, greater, 0.1] is valid for a float, whereas a
        // bare 'Speed' is rejected because it means if. A bare name has no mode node, so the
        // problem is then placed on the name.
        var flag = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
        var flagMode = mode is AnimatorConditionMode.If or AnimatorConditionMode.IfNot;
        if (flag != flagMode || (type == AnimatorControllerParameterType.Trigger && mode == AnimatorConditionMode.IfNot)
            || (type == AnimatorControllerParameterType.Float && mode is AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual))
        {
            _sink.Add(modeNode ?? nameNode, $"{label}: condition of the wrong kind: '{modeText}' cannot test {Kind(type)} '{pname}'");
            return null;
        }
        return new AnimatorCondition(index, mode.Value, value);
    }

    // ---- hooks ----

    private void ReadHooks(string label, YamlNode node, List<AnimationStateHookSetup> hooks)
    {
        if (node is not YamlSequenceNode seq)
        {
            _sink.Add(node, $"{label}: 'hooks' expects a list of {{type: Name, field: value…}}, {YamlNodes.Got(node)}");
            return;
        }
        foreach (var item in seq.Children)
        {
            if (item is not YamlMappingNode map || !map.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode))
            {
                _sink.Add(item, $"{label}: a hook needs 'type: Name'");
                continue;
            }
            var typeName = YamlNodes.Scalar(typeNode) ?? "";
            var type = AnimationStateHookTypes.Find(typeName);
            if (type is null)
            {
                _sink.Add(typeNode, $"{label}: unknown hook '{typeName}'");
                continue;
            }
            // Only the hook's type and its checked field values are kept; no hook is created here,
            // as the controller is shared and each animator has hooks of its own. One bad field
            // drops the whole hook.
            var fields = new List<(FieldInfo, object?)>();
            var ok = true;
            foreach (var (k, v) in map.Children)
            {
                var fname = YamlNodes.Scalar(k) ?? "";
                // This key names the hook's class and is not a field to set.
                if (fname == "type") continue;
                var field = FindField(type, fname);
                if (field is null)
                {
                    _sink.Add(k, $"{label}: hook '{typeName}' has no field '{fname}'");
                    ok = false;
                    continue;
                }
                if (FieldValue(v, field.FieldType, out var value)) fields.Add((field, value));
                else
                {
                    _sink.Add(v, $"{label}: hook '{typeName}' field '{fname}' expects {TypeNames.Of(field.FieldType)}, {YamlNodes.Got(v)}");
                    ok = false;
                }
            }
            if (ok) hooks.Add(new AnimationStateHookSetup(type, fields.ToArray()));
        }
    }

    /// <summary>
    /// Finds a field that a file may set: an instance field that is not readonly and is either
    /// public or marked with SerializeField. It climbs one class at a time because reflection on a
    /// derived type does not return the private fields of its bases. The nearest match wins, and
    /// the fields of AnimationStateHook itself stay out of reach.
    /// </summary>
    private static FieldInfo? FindField(Type type, string fname)
    {
        for (var t = type; t is not null && t != typeof(AnimationStateHook); t = t.BaseType)
        {
            var f = t.GetField(fname, AnyInstance | BindingFlags.DeclaredOnly);
            if (f is not null && !f.IsInitOnly && (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute)))) return f;
        }
        return null;
    }

    /// <summary>
    /// Converts a scalar to exactly the field's type, boxed. False means that the text does not fit
    /// or that the type is not string, float, int, bool or an enum; the caller reports it. Numbers
    /// use the invariant culture, so '0.5' reads the same on every machine.
    /// </summary>
    private static bool FieldValue(YamlNode node, Type type, out object? value)
    {
        value = null;
        var text = YamlNodes.Scalar(node);
        if (text is null) return false;
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = text; return true; }
        if (type == typeof(float) && float.TryParse(text, NumberStyles.Float, inv, out var f)) { value = f; return true; }
        if (type == typeof(int) && int.TryParse(text, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        if (type == typeof(bool) && bool.TryParse(text, out var b)) { value = b; return true; }
        // Enum names match by exact case. TryParse also accepts any number, so IsDefined is needed
        // to refuse one without a member: for AnimatorConditionMode, '4' gives Less but '5' is
        // refused.
        if (type.IsEnum && Enum.TryParse(type, text, false, out var e) && Enum.IsDefined(type, e!)) { value = e; return true; }
        return false;
    }

    // ---- scalars ----

    private float? Number(YamlNode node, string label)
    {
        // Infinity and NaN would parse as floats, so they are ruled out here; NaN in particular
        // would slip through the order checks, as its comparisons are false. A failure is reported
        // here, so callers only choose a fallback and add no message.
        if (YamlNodes.Scalar(node) is { } s && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f)) return f;
        _sink.Add(node, $"{label} expects a number, {YamlNodes.Got(node)}");
        return null;
    }

    private bool? Bool(YamlNode node, string label)
    {
        // Case does not matter, so 'True' is accepted, but other YAML spellings such as 'yes' or
        // '1' are not.
        if (YamlNodes.Scalar(node) is { } s && bool.TryParse(s, out var b)) return b;
        _sink.Add(node, $"{label} expects true or false, {YamlNodes.Got(node)}");
        return null;
    }

    /// <summary>
    /// Gives the kind as it is spelled in the file, such as 'trigger' for Trigger, for use in
    /// messages.
    /// </summary>
    private static string Kind(AnimatorControllerParameterType t) => t.ToString().ToLowerInvariant();
}
