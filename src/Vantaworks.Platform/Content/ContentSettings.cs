/*
 * Collects layer names, non-colliding layer pairs, tags, build scenes and a minimum load time from
 * three optional YAML files. The constructor seeds the built-in names, Read adds what the folder
 * declares, and Apply copies layers, pairs and tags into the engine's static tables; the build
 * scenes and the frame count stay in fields for the caller. A mistake in an entry does not stop
 * the reading: it goes through a ProblemSink into the shared problems list, and the next entry is
 * tried. Read therefore comes before Apply, with problems worth checking in between.
 */
using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// The project-wide content files: build.yaml (scenes of the build), layers.yaml (layer names and
/// the pairs that do not collide) and tags.yaml (extra tags). Read into tables of their own, so a
/// folder can be checked without touching the running engine, and applied when content loads.
/// </summary>
internal sealed class ContentSettings
{
    public const string BuildFile = "build.yaml";
    public const string LayersFile = "layers.yaml";
    public const string TagsFile = "tags.yaml";

    // The engine's built-in names (as Layers and Tags start), so a folder checks the same whatever ran before.
    private static readonly (int index, string name)[] BuiltInLayers = [(0, "Default"), (1, "TransparentFX"), (2, "Ignore Raycast"), (4, "Water"), (5, "UI")];
    private static readonly string[] BuiltInTags = ["Untagged", "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController"];

    /// <summary>
    /// Indexed by layer number. An unnamed layer holds an empty string, not null, once the
    /// constructor has run.
    /// </summary>
    public readonly string[] layerNames = new string[Layers.Count];
    /// <summary>
    /// Layer indices, not names, so renaming a layer after the pairs are read would not change
    /// them.
    /// </summary>
    public readonly List<(int a, int b)> ignoredPairs = new();
    public readonly HashSet<string> tags = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the order of build.yaml. A name gets in once, and only if the sceneExists callback
    /// accepted it.
    /// </summary>
    public readonly List<string> buildScenes = new();

    /// <summary>Frames an asynchronous scene load lasts at least (build.yaml's minimumAsyncLoadSeconds at 60 frames a second), so a load screen is seen.</summary>
    public int minimumAsyncLoadFrames;
    public readonly List<string> problems = new();
    /// <summary>
    /// Tells only that the file is there: it is true even when build.yaml is empty or has the wrong
    /// shape, which an empty buildScenes list alone would not show.
    /// </summary>
    public bool hasBuildFile;

    public ContentSettings()
    {
        // A new string array holds nulls, so the fill has to come before the built-in names are
        // written over it.
        Array.Fill(layerNames, "");
        foreach (var (index, name) in BuiltInLayers) layerNames[index] = name;
        foreach (var tag in BuiltInTags) tags.Add(tag);
    }

    /// <summary>
    /// Gives -1 for an unknown name; the match is exact, including case.
    /// </summary>
    public int LayerIndex(string name)
    {
        // Unnamed slots hold an empty string, so without this guard an empty name would match the
        // first of them, such as layer 3 in the built-in set.
        if (string.IsNullOrEmpty(name)) return -1;
        return Array.IndexOf(layerNames, name);
    }

    /// <summary>
    /// Adds to the tables without clearing them, so use a new instance for each folder: reading the
    /// same one twice would report its scenes as listed twice.
    /// </summary>
    public void Read(string folder, Func<string, bool> sceneExists)
    {
        ReadLayers(folder);
        ReadTags(folder);
        ReadBuild(folder, sceneExists);
    }

    /// <summary>Puts the names, the collision matrix and the tags into the engine.</summary>
    public void Apply()
    {
        // The loops below only set names and add pairs, so whatever earlier content left in the
        // collision matrix has to go first.
        Layers.Reset();
        for (var i = 0; i < Layers.Count; i++) Layers.SetName(i, layerNames[i]);
        foreach (var (a, b) in ignoredPairs) Layers.IgnoreCollision(a, b);
        Tags.Reset();
        foreach (var tag in tags) Tags.Add(tag);
    }

    /// <summary>
    /// Null means there is nothing to read, and callers then keep their defaults. A missing file is
    /// allowed and adds no problem; a root that is not a mapping adds one.
    /// </summary>
    private YamlMappingNode? ReadMapping(string folder, string file, ProblemSink sink)
    {
        var full = Path.Combine(folder, file);
        if (!File.Exists(full)) return null;
        var yaml = YamlFile.Read(full, sink);
        if (yaml?.root is null) return null;
        if (yaml.root is YamlMappingNode map) return map;
        sink.Add(yaml.root, $"{file} is a mapping, {YamlNodes.Got(yaml.root)}");
        return null;
    }

    private void ReadLayers(string folder)
    {
        var sink = new ProblemSink(LayersFile, problems);
        var map = ReadMapping(folder, LayersFile, sink);
        if (map is null) return;
        YamlNode? pairs = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlNodes.Scalar(k))
            {
                case "layers":
                    ReadLayerNames(v, sink);
                    break;
                case "ignoreCollisions":
                    pairs = v;
                    break;
                default:
                    sink.Add(k, $"unknown key '{YamlNodes.Describe(k)}' (layers.yaml has layers and ignoreCollisions)");
                    break;
            }
        }
        // Pairs are read once every name is known, whatever the order of the keys.
        if (pairs is not null) ReadPairs(pairs, sink);
    }

    private void ReadLayerNames(YamlNode node, ProblemSink sink)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlMappingNode map)
        {
            sink.Add(node, $"'layers' expects a mapping of layer index to name (8: Floor), {YamlNodes.Got(node)}");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            // The cast to uint turns a negative index into a huge one (-1 becomes 4294967295), so
            // one comparison rejects both ends. The 31 in the message is written by hand and must
            // follow Layers.Count.
            if (!int.TryParse(YamlNodes.Scalar(k), out var index) || (uint)index >= Layers.Count)
            {
                sink.Add(k, $"a layer index is from 0 to 31, got '{YamlNodes.Describe(k)}'");
                continue;
            }
            var name = YamlNodes.IsNull(v) ? null : YamlNodes.Scalar(v)?.Trim();
            if (string.IsNullOrEmpty(name))
            {
                sink.Add(v, $"layer {index} expects a name, {YamlNodes.Got(v)}");
                continue;
            }
            // Repeating a layer's own name (0: Default) passes. Built-in names can be replaced,
            // and order counts: '8: UI' is refused while layer 5 still has that name, but accepted
            // after '5: Menu'.
            var other = LayerIndex(name);
            if (other >= 0 && other != index)
            {
                sink.Add(v, $"layer name '{name}' is already layer {other}");
                continue;
            }
            layerNames[index] = name;
        }
    }

    private void ReadPairs(YamlNode node, ProblemSink sink)
    {
        if (YamlNodes.IsNull(node)) return;
        if (node is not YamlSequenceNode seq)
        {
            sink.Add(node, $"'ignoreCollisions' expects a list of layer pairs ([Opponent, Projectile]), {YamlNodes.Got(node)}");
            return;
        }
        foreach (var item in seq.Children)
        {
            if (item is not YamlSequenceNode pair || pair.Children.Count != 2)
            {
                sink.Add(item, $"a pair of layers that do not collide is [LayerA, LayerB], {YamlNodes.Got(item)}");
                continue;
            }
            // A missing scalar becomes an empty name, which LayerIndex turns into -1. Both sides
            // are checked before the pair is dropped, so two wrong names give two problems.
            var a = LayerIndex(YamlNodes.Scalar(pair.Children[0]) ?? "");
            var b = LayerIndex(YamlNodes.Scalar(pair.Children[1]) ?? "");
            if (a < 0) sink.Add(pair.Children[0], $"unknown layer '{YamlNodes.Describe(pair.Children[0])}'");
            if (b < 0) sink.Add(pair.Children[1], $"unknown layer '{YamlNodes.Describe(pair.Children[1])}'");
            if (a >= 0 && b >= 0) ignoredPairs.Add((a, b));
        }
    }

    private void ReadTags(string folder)
    {
        var sink = new ProblemSink(TagsFile, problems);
        var map = ReadMapping(folder, TagsFile, sink);
        if (map is null) return;
        foreach (var (k, v) in map.Children)
        {
            if (YamlNodes.Scalar(k) != "tags")
            {
                sink.Add(k, $"unknown key '{YamlNodes.Describe(k)}' (tags.yaml has tags)");
                continue;
            }
            if (YamlNodes.IsNull(v)) continue;
            if (v is not YamlSequenceNode seq)
            {
                sink.Add(v, $"'tags' expects a list of tag names, {YamlNodes.Got(v)}");
                continue;
            }
            foreach (var item in seq.Children)
            {
                var tag = YamlNodes.IsNull(item) ? null : YamlNodes.Scalar(item);
                // Blank tags are refused, but others are kept untrimmed, unlike layer names. A
                // repeated or built-in tag is absorbed by the set without a problem.
                if (string.IsNullOrWhiteSpace(tag)) sink.Add(item, $"a tag is a name, {YamlNodes.Got(item)}");
                else tags.Add(tag);
            }
        }
    }

    private void ReadBuild(string folder, Func<string, bool> sceneExists)
    {
        var sink = new ProblemSink(BuildFile, problems);
        hasBuildFile = File.Exists(Path.Combine(folder, BuildFile));
        var map = ReadMapping(folder, BuildFile, sink);
        if (map is null) return;
        foreach (var (k, v) in map.Children)
        {
            if (YamlNodes.Scalar(k) == MinimumLoadKey)
            {
                ReadMinimumLoad(v, sink);
                continue;
            }
            if (YamlNodes.Scalar(k) != "scenes")
            {
                sink.Add(k, $"unknown key '{YamlNodes.Describe(k)}' (build.yaml has scenes and {MinimumLoadKey})");
                continue;
            }
            if (YamlNodes.IsNull(v)) continue;
            if (v is not YamlSequenceNode seq)
            {
                sink.Add(v, $"'scenes' expects a list of scene names, {YamlNodes.Got(v)}");
                continue;
            }
            foreach (var item in seq.Children)
            {
                var name = YamlNodes.IsNull(item) ? null : YamlNodes.Scalar(item);
                // The order of these checks gives a bad entry a single problem and keeps empty
                // names away from sceneExists. A missing scene listed twice is reported as missing
                // both times, since it never reaches buildScenes.
                if (string.IsNullOrEmpty(name)) sink.Add(item, $"a scene is a name, {YamlNodes.Got(item)}");
                else if (!sceneExists(name)) sink.Add(item, $"scene '{name}' does not exist (no scenes/{name}.yaml)");
                else if (buildScenes.Contains(name)) sink.Add(item, $"scene '{name}' is listed twice");
                else buildScenes.Add(name);
            }
        }
    }

    private const string MinimumLoadKey = "minimumAsyncLoadSeconds";

    // Counted in frames, not on the clock, so a run plays the same however fast it goes.
    private const int NominalFrameRate = 60;

    private void ReadMinimumLoad(YamlNode node, ProblemSink sink)
    {
        var text = YamlNodes.IsNull(node) ? null : YamlNodes.Scalar(node);
        // Parsing with the invariant culture reads 0.5 the same on every machine. NaN passes both
        // range comparisons, so IsFinite is what stops it. On failure the frame count keeps its
        // earlier value, 0 by default.
        if (!float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) || !float.IsFinite(seconds) || seconds < 0f || seconds > 60f)
        {
            sink.Add(node, $"'{MinimumLoadKey}' expects seconds from 0 to 60, {YamlNodes.Got(node)}");
            return;
        }
        // Rounds up to whole frames: 0.51 seconds is 30.6 frames, so 31. The small subtraction
        // keeps a product that float rounding left just above a whole number from costing an extra
        // frame; 0.5 still gives 30, and 0 gives 0.
        minimumAsyncLoadFrames = (int)MathF.Ceiling(seconds * NominalFrameRate - 1e-3f);
    }
}
