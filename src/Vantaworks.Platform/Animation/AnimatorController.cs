namespace Vantaworks.Platform;

/// <summary>
/// A controller read from content/animations/: parameters, named clips and layers of states.
/// Shared by every animator that plays it; each animator keeps its own state and hooks.
/// </summary>
public sealed class AnimatorController
{
    internal AnimatorController(string name, AnimatorControllerParameter[] parameters, Dictionary<string, AnimationClip> clips, AnimatorControllerLayer[] layers)
    {
        this.name = name;
        this.parameters = parameters;
        _clips = clips;
        this.layers = layers;
        var paths = new List<string>();
        foreach (var clip in clips.Values)
        {
            foreach (var c in clip.curves)
            {
                var slot = paths.IndexOf(c.path);
                if (slot < 0)
                {
                    slot = paths.Count;
                    paths.Add(c.path);
                }
                c.slot = slot;
            }
        }
        animatedPaths = paths.ToArray();
    }

    private readonly Dictionary<string, AnimationClip> _clips;

    public string name { get; }

    public IReadOnlyList<AnimatorControllerParameter> parameters { get; }

    public IReadOnlyList<AnimatorControllerLayer> layers { get; }

    public IReadOnlyCollection<AnimationClip> clips => _clips.Values;

    /// <summary>Every path any clip keys, each once.</summary>
    internal readonly string[] animatedPaths;

    internal AnimatorControllerParameter[] _parameters => (AnimatorControllerParameter[])parameters;

    internal AnimatorControllerLayer[] _layers => (AnimatorControllerLayer[])layers;

    public AnimationClip? GetClip(string clipName) => _clips.GetValueOrDefault(clipName);

    /// <summary>
    /// Reads a controller from YAML text; <paramref name="path"/> names it in problems. Null, with
    /// every problem as "path:line: message", when anything is wrong.
    /// </summary>
    public static AnimatorController? Parse(string text, string path, out IReadOnlyList<string> problems)
    {
        var sink = new ProblemSink(path);
        var file = YamlFile.Parse(text, sink);
        var name = Path.GetFileNameWithoutExtension(path);
        var controller = file is null ? null : new AnimatorControllerReader(sink).Read(name, file.root);
        problems = sink.lines;
        return sink.count == 0 ? controller : null;
    }

    /// <summary>The controller animations/<paramref name="controllerName"/>.yaml of the running content, or null with a log line.</summary>
    public static AnimatorController? Load(string controllerName)
    {
        var db = ContentDatabase.current;
        if (db is null)
        {
            Log.Warning($"Animation controller '{controllerName}' cannot be loaded: no content is loaded.");
            return null;
        }
        return db.GetAnimatorController(controllerName);
    }
}
