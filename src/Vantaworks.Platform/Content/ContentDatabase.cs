using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// The game's designer content in one folder: the build's scenes, layers and tags, scenes,
/// templates, data assets and resources. Loading only lists the files; each is read and checked
/// when first needed (a scene when it loads, a template or asset when first referenced) and kept.
/// </summary>
public sealed class ContentDatabase
{
    private const string Yaml = ".yaml";

    private static ContentDatabase? _current;

    private readonly bool _live;
    private readonly ContentSettings _settings = new();
    private readonly List<string> _indexProblems = new();
    private readonly Dictionary<string, string> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _yamlFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<string>> _resourceFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePlan> _scenePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FilePlan> _filePlans = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _animationFiles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (AnimatorController? controller, IReadOnlyList<string> problems)> _animations = new(StringComparer.Ordinal);
    private readonly List<string> _files = new();

    /// <summary>Most templates and data assets one file may reach through another before the first is checked.</summary>
    internal const int MaxFileChain = 16;

    private int _openFiles;

    /// <summary>
    /// Held while a scene, template, data asset or controller is read and checked (the plans and
    /// counters above are shared), so the build's next scenes can be checked on a pool thread.
    /// </summary>
    internal readonly object compileGate = new();

    // Plans whose whole check is over, readable without the gate: a plan is put here only once the
    // outermost check that made it ends, so everything it refers to is checked too.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, ScenePlan> _readyScenes = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, FilePlan> _readyFiles = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (AnimatorController? controller, IReadOnlyList<string> problems)> _readyAnimations = new(StringComparer.Ordinal);
    private int _checkDepth;
    // Game-thread checks waiting for the gate: the pool's checks ahead give way to them between scenes.
    private int _waiting;

    private void EnterCompile()
    {
        Interlocked.Increment(ref _waiting);
        Monitor.Enter(compileGate);
        Interlocked.Decrement(ref _waiting);
        _checkDepth++;
    }

    private void ExitCompile()
    {
        if (--_checkDepth == 0)
        {
            foreach (var (k, v) in _scenePlans) _readyScenes.TryAdd(k, v);
            foreach (var (k, v) in _filePlans) _readyFiles.TryAdd(k, v);
            foreach (var (k, v) in _animations) _readyAnimations.TryAdd(k, v);
        }
        Monitor.Exit(compileGate);
    }

    /// <summary>Objects being read, through every file under way (the object compilers share it).</summary>
    internal int objectDepth;

    /// <param name="indexed">Called once the files are listed, before the project settings are read.</param>
    internal ContentDatabase(string contentFolder, bool live, Action<ContentDatabase>? indexed = null)
    {
        folder = Path.GetFullPath(contentFolder);
        _live = live;
        if (!Directory.Exists(folder))
        {
            _indexProblems.Add($"{contentFolder}:1: the content folder does not exist");
            return;
        }
        Index();
        indexed?.Invoke(this);
        _settings.Read(folder, _scenes.ContainsKey);
    }

    /// <summary>The content the game runs on (set by <see cref="Load(string)"/>), or null.</summary>
    public static ContentDatabase? current => _current;

    /// <summary>The content folder, as a full path.</summary>
    public string folder { get; }

    /// <summary>The scenes of the build, in order, from build.yaml.</summary>
    public IReadOnlyList<string> buildScenes => _settings.buildScenes;

    /// <summary>Every scene in scenes/, in or out of the build.</summary>
    public IReadOnlyCollection<string> sceneNames => _scenes.Keys;

    /// <summary>
    /// Makes <paramref name="contentFolder"/> the game's content: applies its layers and tags, gives
    /// the scene manager its scenes and build list, and logs problems in the project files.
    /// </summary>
    /// <param name="firstScene">The scene about to load (else the build's first): its file is parsed ahead first.</param>
    public static ContentDatabase Load(string contentFolder, string? firstScene = null)
    {
        // The first load of a process starts parsing ahead as soon as the files are listed.
        Action<ContentDatabase>? prefetch = Interlocked.Exchange(ref _prefetched, 1) == 0 ? d => d.Prefetch(firstScene) : null;
        var db = new ContentDatabase(contentFolder, live: true, prefetch);
        _current = db;
        db._settings.Apply();
        SceneManager.AddSource(ContentSceneSource.instance);
        SceneManager.SetBuildScenes(db._settings.buildScenes);
        SceneManager.minimumAsyncLoadFrames = db._settings.minimumAsyncLoadFrames;
        foreach (var problem in db._indexProblems) Log.Error(problem);
        foreach (var problem in db._settings.problems) Log.Error(problem);
        if (!db._settings.hasBuildFile && db._indexProblems.Count == 0) Log.Warning($"{ContentSettings.BuildFile} is missing from {db.folder}: the build has no scenes.");
        return db;
    }

    private static int _prefetched;

    /// <summary>
    /// Parses ahead on other cores what the first load of a process reads: the first scene at once
    /// (the game reaches it after the store and the start-up operations), then, in an order worked
    /// out on a pool thread, what it names, each build scene with what it names, and the rest; and
    /// the animation controllers.
    /// </summary>
    private void Prefetch(string? firstScene)
    {
        ContentSnapshot.StartTaking(folder);
        var threads = Math.Clamp(Environment.ProcessorCount - 1, 1, 3);
        string? first = null;
        if (firstScene is not null && _scenes.TryGetValue(firstScene, out first)) YamlFile.Prefetch([Full(first)], 1);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                var queued = new HashSet<string>(StringComparer.Ordinal);
                var typeNames = new HashSet<string>(StringComparer.Ordinal);
                var namedParsed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                // A scene given by name needs no settings: what it names starts at once.
                var named = first is not null ? FirstSceneOrder(first, queued, typeNames) : null;
                if (named is not null) YamlFile.Prefetch(named, threads, namedParsed.SetResult);
                // The build's scenes, as the settings the game reads meanwhile will list them (their parses are shared).
                var settings = new ContentSettings();
                settings.Read(folder, _scenes.ContainsKey);
                if (first is null && settings.buildScenes.Count > 0 && _scenes.TryGetValue(settings.buildScenes[0], out first))
                {
                    YamlFile.Prefetch([Full(first)], 1);
                    named = FirstSceneOrder(first, queued, typeNames);
                    YamlFile.Prefetch(named, threads, namedParsed.SetResult);
                }
                if (named is null) namedParsed.SetResult();
                var restTypeNames = new HashSet<string>(StringComparer.Ordinal);
                var rest = RestOrder(settings.buildScenes, queued, restTypeNames);
                // The rest once what the first scene names is parsed, on as many cores.
                namedParsed.Task.ContinueWith(_ => YamlFile.Prefetch(rest, threads), TaskScheduler.Default);
                PrefetchControllers();
                ScanFieldsAhead(typeNames);
                ScanFieldsAhead(restTypeNames);
            }
            catch (Exception)
            {
                // Only a head start: every file is still read when the game needs it.
            }
        }, null);
    }

    /// <summary>
    /// Reads ahead the designer fields of the classes the files name, and of the classes and lists
    /// those fields hold, and which lifecycle methods the behaviours have: the reflection a scene's
    /// first compile and wake would do on the game thread.
    /// </summary>
    private static void ScanFieldsAhead(HashSet<string> typeNames)
    {
        var seen = new HashSet<Type>();
        foreach (var name in typeNames)
        {
            try
            {
                if (ContentTypes.Find(name, typeof(EngineObject), out _) is { } type) ScanFields(type, seen, 0);
            }
            catch (Exception)
            {
                // Only a head start: the compile reads what this could not.
            }
        }
    }

    private static void ScanFields(Type type, HashSet<Type> seen, int depth)
    {
        if (depth > 2 || type.IsPrimitive || type.IsEnum || type == typeof(string) || !seen.Add(type)) return;
        if (typeof(Behaviour).IsAssignableFrom(type)) LifecycleMethodCache.For(type);
        foreach (var field in SerializedFields.Of(type))
        {
            var held = field.FieldType;
            if (held.IsArray) held = held.GetElementType()!;
            else if (held.IsGenericType && held.GetGenericTypeDefinition() == typeof(List<>)) held = held.GetGenericArguments()[0];
            if (held.Assembly != typeof(object).Assembly) ScanFields(held, seen, depth + 1);
        }
    }

    /// <summary>What the first scene names, largest first, so the longest parses start soonest.</summary>
    private List<string> FirstSceneOrder(string firstScene, HashSet<string> queued, HashSet<string> typeNames)
    {
        queued.Add(firstScene);
        var named = new List<string>();
        AddReferences(firstScene, named, queued, 0, typeNames);
        named.Sort(static (a, b) => FileLength(b).CompareTo(FileLength(a)));
        return named;
    }

    /// <summary>Each build scene followed by what it names, then every other template and data asset.</summary>
    private List<string> RestOrder(IReadOnlyList<string> buildScenes, HashSet<string> queued, HashSet<string> typeNames)
    {
        var order = new List<string>();
        foreach (var name in buildScenes)
        {
            if (_scenes.TryGetValue(name, out var rel) && queued.Add(rel))
            {
                order.Add(Full(rel));
                AddReferences(rel, order, queued, 0, typeNames);
            }
        }
        foreach (var rel in _yamlFiles.Values)
        {
            if (queued.Add(rel)) order.Add(Full(rel));
        }
        return order;
    }

    private static long FileLength(string full)
    {
        try
        {
            return new FileInfo(full).Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    // How deep the prefetch follows what a file names before it queues the rest in folder order.
    private const int PrefetchReferenceDepth = 3;

    /// <summary>
    /// Queues the templates and data assets the text of <paramref name="rel"/> names, each followed
    /// by what it names in turn: the order its compile asks for them. Only an order: a name missed
    /// here is parsed later.
    /// </summary>
    /// <param name="typeNames">Collects the class names the files give as 'type:', when not null.</param>
    private void AddReferences(string rel, List<string> order, HashSet<string> queued, int depth, HashSet<string>? typeNames)
    {
        if (depth >= PrefetchReferenceDepth) return;
        string text;
        try
        {
            text = File.ReadAllText(Full(rel));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var (key, prefix) in ReferencedKeys)
        {
            for (var at = text.IndexOf(key, StringComparison.Ordinal); at >= 0; at = text.IndexOf(key, at + key.Length, StringComparison.Ordinal))
            {
                var (start, end) = NameAfter(text, at + key.Length);
                if (end > start && _yamlFiles.TryGetValue(NormalizeKey(prefix + text[start..end]), out var referenced) && queued.Add(referenced))
                {
                    order.Add(Full(referenced));
                    AddReferences(referenced, order, queued, depth + 1, typeNames);
                }
            }
        }
        if (typeNames is null) return;
        for (var at = text.IndexOf(TypeKey, StringComparison.Ordinal); at >= 0; at = text.IndexOf(TypeKey, at + TypeKey.Length, StringComparison.Ordinal))
        {
            // A field such as '_type:' is no class name.
            if (at > 0 && (char.IsLetterOrDigit(text[at - 1]) || text[at - 1] == '_')) continue;
            var (start, end) = NameAfter(text, at + TypeKey.Length);
            if (end > start) typeNames.Add(text[start..end]);
        }
    }

    private const string TypeKey = "type:";

    /// <summary>The bounds of the bare or quoted name that starts at <paramref name="from"/>, after spaces.</summary>
    private static (int start, int end) NameAfter(string text, int from)
    {
        var start = from;
        while (start < text.Length && text[start] is ' ' or '"' or '\'') start++;
        var end = start;
        while (end < text.Length && (char.IsLetterOrDigit(text[end]) || text[end] is '_' or '-' or '/' or '.')) end++;
        return (start, end);
    }

    private static readonly (string key, string prefix)[] ReferencedKeys = [("template:", "templates/"), ("asset:", "")];

    /// <summary>Parses the animation controllers on a pool thread into the cache the game's first animator reads.</summary>
    private void PrefetchControllers()
    {
        var files = new List<string>(_animationFiles.Values);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var rel in files)
            {
                try
                {
                    var full = Full(rel);
                    var text = File.ReadAllText(full);
                    lock (ParsedControllers)
                    {
                        if (ParsedControllers.TryGetValue(full, out var known) && known.text == text) continue;
                    }
                    var controller = AnimatorController.Parse(text, rel, out var problems);
                    lock (ParsedControllers)
                    {
                        if (ParsedControllers.Count < MaxParsedControllers) ParsedControllers.TryAdd(full, (text, controller, problems));
                    }
                }
                catch (Exception)
                {
                    // Only a head start: the game's own read of the file reports whatever went wrong.
                }
            }
        }, null);
    }

    /// <summary>Reads and checks scene <paramref name="sceneName"/> now, so its load only builds it (a no-op once checked).</summary>
    internal void PlanScene(string sceneName) => ScenePlanByName(sceneName);

    /// <summary>
    /// Checks ahead on a pool thread, one file or scene at a time and giving way to the game's own
    /// checks in between: the resources (code loads them by name, often in a scene's first frame),
    /// then the build's scenes other than <paramref name="running"/>, in build order, so the next
    /// level's load only builds it. A load meanwhile waits at most for the one under way. Stops
    /// once another content runs.
    /// </summary>
    internal void PlanBuildScenesAhead(string running)
    {
        var resources = new List<string>();
        foreach (var key in _yamlFiles.Keys)
        {
            if (key.StartsWith("resources/", StringComparison.Ordinal)) resources.Add(key);
        }
        var scenes = new List<string>(_settings.buildScenes);
        scenes.Remove(running);
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try
            {
                foreach (var key in resources)
                {
                    if (!GiveWay()) return;
                    FilePlanByKey(key);
                }
                foreach (var name in scenes)
                {
                    if (!GiveWay()) return;
                    ScenePlanByName(name);
                }
            }
            catch (Exception)
            {
                // Only a head start: a load checks the file again and reports what went wrong.
            }
        }, null);

        bool GiveWay()
        {
            while (Volatile.Read(ref _waiting) > 0) Thread.Sleep(1);
            return _current == this;
        }
    }

    /// <summary>Loads the content next to the game (<see cref="Application.contentPath"/>).</summary>
    public static ContentDatabase Load() => Load(Application.contentPath);

    /// <summary>Forgets the loaded content and puts the default layers and tags back (tests and tools).</summary>
    public static void Unload()
    {
        if (_current is null) return;
        _current = null;
        Layers.Reset();
        Tags.Reset();
        SceneManager.SetBuildScenes([]);
        SceneManager.minimumAsyncLoadFrames = 0;
    }

    public bool HasScene(string sceneName) => _scenes.ContainsKey(sceneName);

    /// <summary>The file of scene <paramref name="sceneName"/>, relative to the content folder, or null.</summary>
    internal string? ScenePath(string sceneName) => _scenes.TryGetValue(sceneName, out var rel) ? rel : null;

    /// <summary>The templates and data assets read and checked so far, by key.</summary>
    internal IReadOnlyDictionary<string, FilePlan> filePlans => _readyFiles;

    /// <summary>
    /// Makes this (checked) content the running one in place of the current: the build's scenes at
    /// once, the layers and tags only when <paramref name="applyLayersAndTags"/> (a scene is about to
    /// load, so no live object keeps a layer whose meaning changed under it).
    /// </summary>
    internal void Install(bool applyLayersAndTags)
    {
        _current = this;
        if (applyLayersAndTags) _settings.Apply();
        SceneManager.AddSource(ContentSceneSource.instance);
        SceneManager.SetBuildScenes(_settings.buildScenes);
        SceneManager.minimumAsyncLoadFrames = _settings.minimumAsyncLoadFrames;
    }

    /// <summary>The template templates/<paramref name="name"/>.yaml as a template object, or null with a log line.</summary>
    public GameObject? GetTemplate(string name)
    {
        if (FilePlanByKey(NormalizeKey("templates/" + name)) is not TemplatePlan plan)
        {
            Log.Warning($"Template '{name}' not found (no templates/{name}.yaml in {folder}).");
            return null;
        }
        return Usable(plan, $"Template '{name}'") ? BuildTemplate(plan).go : null;
    }

    /// <summary>The shared data asset at <paramref name="path"/> (relative, without extension, e.g. "data/Stages/Stage1"), or null with a log line.</summary>
    public T? GetAsset<T>(string path) where T : DataAsset
    {
        var key = NormalizeKey(path);
        if (FilePlanByKey(key) is not AssetPlan plan)
        {
            Log.Warning($"Data asset '{key}' not found (no {key}.yaml in {folder}).");
            return null;
        }
        if (!Usable(plan, $"Data asset '{key}'")) return null;
        var asset = BuildAsset(plan);
        if (asset is T typed) return typed;
        Log.Warning($"Data asset '{key}' is a {TypeNames.Of(asset.GetType())}, not a {TypeNames.Of(typeof(T))}.");
        return null;
    }

    /// <summary>Every problem of every content file, as "path:line: message", sorted by file and line.</summary>
    public IReadOnlyList<string> Validate()
    {
        var all = new List<string>(_indexProblems);
        all.AddRange(_settings.problems);
        if (!_settings.hasBuildFile && _indexProblems.Count == 0) all.Add($"{ContentSettings.BuildFile}:1: missing: the build lists its scenes in {ContentSettings.BuildFile}");
        foreach (var name in _scenes.Keys.Order(StringComparer.Ordinal)) all.AddRange(ScenePlanByName(name)!.problems);
        foreach (var key in _yamlFiles.Keys.Order(StringComparer.Ordinal)) all.AddRange(FilePlanByKey(key)!.problems);
        foreach (var name in _animationFiles.Keys.Order(StringComparer.Ordinal)) all.AddRange(AnimationByName(name).problems);
        foreach (var rel in _files)
        {
            if (TextResourceShape(rel) is { } shape) all.AddRange(CheckTextResource(rel, shape));
        }
        return Sorted(all);
    }

    /// <summary>The problems of one file, given relative to the content folder (and of the files it depends on).</summary>
    internal IReadOnlyList<string> ValidateFile(string relativePath)
    {
        var rel = relativePath.Replace('\\', '/');
        var all = new List<string>();
        foreach (var p in _indexProblems.Concat(_settings.problems))
        {
            if (p.StartsWith(rel + ":", StringComparison.Ordinal)) all.Add(p);
        }
        if (rel is ContentSettings.BuildFile or ContentSettings.LayersFile or ContentSettings.TagsFile) return Sorted(all);
        // The desktop analytics service's remote values: read by that service, not built as content.
        if (rel == RemoteConfigFile.FileName) return Sorted(all);
        var key = rel.EndsWith(Yaml, StringComparison.Ordinal) ? rel[..^Yaml.Length] : rel;
        var stem = Path.GetFileName(key);
        if (rel.StartsWith("scenes/", StringComparison.Ordinal) && _scenes.TryGetValue(stem, out var scenePath) && scenePath == rel)
            all.AddRange(ScenePlanByName(stem)!.problems);
        else if (_yamlFiles.TryGetValue(key, out var filePath) && filePath == rel)
            all.AddRange(FilePlanByKey(key)!.problems);
        else if (rel.StartsWith("animations/", StringComparison.Ordinal) && _animationFiles.TryGetValue(key["animations/".Length..], out var animPath) && animPath == rel)
            all.AddRange(AnimationByName(key["animations/".Length..]).problems);
        else if (TextResourceShape(rel) is { } shape)
            all.AddRange(CheckTextResource(rel, shape));
        else if (!rel.StartsWith("resources/", StringComparison.Ordinal) && all.Count == 0)
            all.Add($"{rel}:1: not a content file: content is build.yaml, layers.yaml, tags.yaml and .yaml files under scenes/, templates/, data/, animations/ and resources/");
        return Sorted(all);
    }

    /// <summary>The content files under <paramref name="relativeFolder"/>, relative to the content folder.</summary>
    internal IEnumerable<string> FilesUnder(string relativeFolder)
    {
        var prefix = relativeFolder is "" or "." ? "" : relativeFolder.TrimEnd('/') + "/";
        foreach (var rel in _files)
        {
            if (rel.StartsWith(prefix, StringComparison.Ordinal)) yield return rel;
        }
        foreach (var p in _indexProblems)
        {
            if (p.StartsWith(prefix, StringComparison.Ordinal)) yield return p[..p.IndexOf(':')];
        }
    }

    /// <summary>Drops the built templates, assets and texts, so they are made afresh when next asked for.</summary>
    public void UnloadAll()
    {
        // Only checked plans can have been built; one under way on a pool thread has nothing to drop.
        foreach (var plan in _readyFiles.Values)
        {
            if (plan is TemplatePlan t) t.built = null;
            else if (plan is AssetPlan a) a.built = null;
        }
        _texts.Clear();
    }

    // ---- scenes ----

    internal void BuildScene(string sceneName, Scene scene)
    {
        var plan = ScenePlanByName(sceneName) ?? throw new SceneLoadException(sceneName, [$"scenes/{sceneName}.yaml:1: no such scene"]);
        if (plan.problems.Count > 0) throw new SceneLoadException(sceneName, plan.problems);
        var builder = new ContentBuilder(this, scene);
        var objects = new Dictionary<ObjectPlan, BuiltObject>();
        foreach (var root in plan.roots) builder.Build(root, objects, null);
        builder.Finish();
    }

    internal ScenePlan? ScenePlanByName(string name)
    {
        if (_readyScenes.TryGetValue(name, out var ready)) return ready;
        EnterCompile();
        try
        {
            return CheckScene(name);
        }
        finally
        {
            ExitCompile();
        }
    }

    private ScenePlan? CheckScene(string name)
    {
        if (_scenePlans.TryGetValue(name, out var plan)) return plan;
        if (!_scenes.TryGetValue(name, out var rel)) return null;
        plan = new ScenePlan(name, rel);
        _scenePlans[name] = plan;
        var sink = new ProblemSink(rel, plan.problems);
        try
        {
            CompileScene(plan, sink);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            sink.Add(1, $"could not be checked: {e.GetType().Name}: {e.Message}");
        }
        SortInPlace(plan.problems);
        return plan;
    }

    private void CompileScene(ScenePlan plan, ProblemSink sink)
    {
        var file = YamlFile.Read(Full(plan.path), sink);
        if (file?.root is null) return;
        if (file.root is not YamlMappingNode map)
        {
            sink.Add(file.root, $"a scene is a mapping with 'objects:', a list of objects, {YamlNodes.Got(file.root)}");
            return;
        }
        var compiler = new ObjectCompiler(this, sink, file);
        foreach (var (k, v) in map.Children)
        {
            if (YamlNodes.Scalar(k) != "objects")
            {
                sink.Add(k, $"unknown key '{YamlNodes.Describe(k)}' (a scene has objects)");
                continue;
            }
            if (YamlNodes.IsNull(v)) continue;
            if (v is not YamlSequenceNode seq)
            {
                sink.Add(v, $"'objects' expects a list of objects, {YamlNodes.Got(v)}");
                continue;
            }
            foreach (var item in seq.Children)
            {
                if (compiler.ReadObject(item, null) is { } root) plan.roots.Add(root);
            }
        }
        compiler.CompileFields();
    }

    // ---- templates and data assets ----

    /// <summary>The checked template or data asset at <paramref name="key"/> (relative path without extension), or null when there is no such file.</summary>
    internal FilePlan? FilePlanByKey(string key)
    {
        if (_readyFiles.TryGetValue(key, out var ready)) return ready;
        EnterCompile();
        try
        {
            return CheckFile(key);
        }
        finally
        {
            ExitCompile();
        }
    }

    private FilePlan? CheckFile(string key)
    {
        if (_filePlans.TryGetValue(key, out var plan)) return plan;
        if (!_yamlFiles.TryGetValue(key, out var rel)) return null;
        _openFiles++;
        try
        {
            return CompileFile(key, rel);
        }
        finally
        {
            _openFiles--;
        }
    }

    /// <summary>True when reading <paramref name="key"/> now would pass <see cref="MaxFileChain"/>: the referring file reports it.</summary>
    internal bool ChainTooLong(string key) => _openFiles >= MaxFileChain && !_filePlans.ContainsKey(key);

    private FilePlan CompileFile(string key, string rel)
    {
        FilePlan plan;
        var readProblems = new List<string>();
        var file = YamlFile.Read(Full(rel), new ProblemSink(rel, readProblems));
        // Under resources/ a file with a 'type' is a data asset, anything else a template.
        var isAsset = key.StartsWith("data/", StringComparison.Ordinal)
            || (key.StartsWith("resources/", StringComparison.Ordinal) && file?.root is YamlMappingNode m && m.Children.ContainsKey(new YamlScalarNode("type")));
        plan = isAsset ? new AssetPlan(key, rel) : new TemplatePlan(key, rel);
        plan.problems.AddRange(readProblems);
        _filePlans[key] = plan;
        var sink = new ProblemSink(rel, plan.problems) { lineCount = file?.lineCount ?? 1 };
        try
        {
            if (file is not null)
            {
                if (plan is AssetPlan asset) CompileAsset(asset, file, sink);
                else CompileTemplate((TemplatePlan)plan, file, sink);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            sink.Add(1, $"could not be checked: {e.GetType().Name}: {e.Message}");
        }
        plan.state = CompileState.Done;
        SortInPlace(plan.problems);
        return plan;
    }

    private void CompileTemplate(TemplatePlan plan, YamlFile file, ProblemSink sink)
    {
        if (file.root is null)
        {
            sink.Add(1, "the file is empty: a template is one object (name, components, children…)");
            return;
        }
        var compiler = new ObjectCompiler(this, sink, file);
        plan.state = CompileState.Structure;
        plan.root = compiler.ReadObject(file.root, plan.name);
        plan.state = CompileState.Fields;
        compiler.CompileFields();
    }

    private void CompileAsset(AssetPlan plan, YamlFile file, ProblemSink sink)
    {
        if (file.root is not YamlMappingNode map)
        {
            sink.Add(file.root, "a data asset is a mapping: 'type: ClassName', then its fields");
            return;
        }
        map.Children.TryGetValue(new YamlScalarNode("type"), out var typeNode);
        var typeName = typeNode is null || YamlNodes.IsNull(typeNode) ? null : YamlNodes.Scalar(typeNode);
        if (string.IsNullOrEmpty(typeName))
        {
            sink.Add(typeNode ?? map, "a data asset needs 'type: ClassName'");
            return;
        }
        var type = ContentTypes.Find(typeName, typeof(DataAsset), out var error);
        if (type is null)
        {
            sink.Add(typeNode, error);
            return;
        }
        if (type.IsAbstract || type.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            sink.Add(typeNode, $"data asset type '{typeName}' cannot be created (it is abstract or has no parameterless constructor)");
            return;
        }
        plan.type = type;
        plan.state = CompileState.Fields;
        new ValueCompiler(this, sink, file, null).CompileFields(map, type, "type", null, plan.fields);
    }

    internal BuiltObject BuildTemplate(TemplatePlan plan)
    {
        if (plan.built is { } existing && existing.go.IsAlive()) return existing;
        var builder = new ContentBuilder(this, null);
        var built = builder.Build(plan.root!, new Dictionary<ObjectPlan, BuiltObject>(), null);
        // Known before its fields are set, so a template may refer to itself.
        plan.built = built;
        builder.Finish();
        ContentBuilder.SetTemplateActivity(built.go, true);
        return built;
    }

    internal DataAsset BuildAsset(AssetPlan plan)
    {
        if (plan.built is { } existing && existing.IsAlive()) return existing;
        var asset = (DataAsset)Activator.CreateInstance(plan.type!, nonPublic: true)!;
        asset.name = plan.name;
        // Known before its fields are set, so assets may refer to each other.
        plan.built = asset;
        var scope = new BuildScope(this, null);
        foreach (var f in plan.fields) f.field.SetValue(asset, f.value.Build(scope));
        NotifyLoaded(asset);
        return asset;
    }

    internal static void NotifyLoaded(DataAsset asset)
    {
        try
        {
            asset.OnLoaded();
        }
        catch (Exception e)
        {
            Log.Error($"{TypeNames.Of(asset.GetType())}.OnLoaded on '{asset.name}' failed: {e}");
        }
    }

    // ---- animations ----

    /// <summary>The controller animations/<paramref name="name"/>.yaml, read once; null with a log line when missing or faulty.</summary>
    public AnimatorController? GetAnimatorController(string name)
    {
        var key = NormalizeKey(name);
        if (key.StartsWith("animations/", StringComparison.Ordinal)) key = key["animations/".Length..];
        if (!_animationFiles.ContainsKey(key))
        {
            Log.Warning($"Animation controller '{name}' not found (no animations/{key}.yaml in {folder}).");
            return null;
        }
        var (controller, problems) = AnimationByName(key);
        if (problems.Count > 0) Log.Error($"Animation controller '{name}' has errors:{Environment.NewLine}{string.Join(Environment.NewLine, problems)}");
        return controller;
    }

    private (AnimatorController? controller, IReadOnlyList<string> problems) AnimationByName(string key)
    {
        if (_readyAnimations.TryGetValue(key, out var ready)) return ready;
        EnterCompile();
        try
        {
            return CheckAnimation(key);
        }
        finally
        {
            ExitCompile();
        }
    }

    private (AnimatorController? controller, IReadOnlyList<string> problems) CheckAnimation(string key)
    {
        if (_animations.TryGetValue(key, out var done)) return done;
        var rel = _animationFiles[key];
        string text;
        try
        {
            text = File.ReadAllText(Full(rel));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return _animations[key] = (null, [$"{rel}:1: cannot be read: {e.Message}"]);
        }
        var full = Full(rel);
        lock (ParsedControllers)
        {
            // A reload checks the whole folder again: a controller whose text is as last read is the same controller.
            if (ParsedControllers.TryGetValue(full, out var known) && known.text == text) return _animations[key] = (known.controller, known.problems);
        }
        var controller = AnimatorController.Parse(text, rel, out var problems);
        lock (ParsedControllers)
        {
            if (ParsedControllers.Count >= MaxParsedControllers) ParsedControllers.Clear();
            ParsedControllers[full] = (text, controller, problems);
        }
        return _animations[key] = (controller, problems);
    }

    private const int MaxParsedControllers = 256;
    private static readonly Dictionary<string, (string text, AnimatorController? controller, IReadOnlyList<string> problems)> ParsedControllers = new(StringComparer.Ordinal);

    // ---- resources ----

    internal bool HasResource(string path) => FilePlanByKey(NormalizeKey("resources/" + path)) is not null;

    internal EngineObject? LoadResource(string path, Type type)
    {
        var key = NormalizeKey("resources/" + path);
        var plan = FilePlanByKey(key);
        if (plan is null)
        {
            Log.Warning($"Resource '{path}' not found (no {key}.yaml in {folder}).");
            return null;
        }
        if (!Usable(plan, $"Resource '{path}'")) return null;
        EngineObject? result = plan switch
        {
            AssetPlan asset => BuildAsset(asset),
            TemplatePlan template when typeof(Component).IsAssignableFrom(type) => BuildTemplate(template).go.GetComponent(type),
            TemplatePlan template => BuildTemplate(template).go,
            _ => null,
        };
        if (result is not null && type.IsInstanceOfType(result)) return result;
        var what = plan is AssetPlan a ? $"a {TypeNames.Of(a.type!)}" : "a template without that component";
        Log.Warning($"Resource '{path}' is {what}, not a {TypeNames.Of(type)}.");
        return null;
    }

    internal string? LoadText(string path)
    {
        var name = path.Replace('\\', '/').TrimStart('/');
        if (_texts.TryGetValue(name, out var cached)) return cached;
        string? rel = null;
        if (!name.Contains("..", StringComparison.Ordinal) && File.Exists(Full("resources/" + name)))
        {
            rel = "resources/" + name;
        }
        else if (_resourceFiles.TryGetValue(name, out var files))
        {
            // Plain text files win over YAML ones of the same name.
            rel = files.FirstOrDefault(f => !f.EndsWith(Yaml, StringComparison.Ordinal)) ?? files[0];
        }
        if (rel is null)
        {
            Log.Warning($"Text resource '{path}' not found in {Path.Combine(folder, "resources")}.");
            return null;
        }
        try
        {
            var text = File.ReadAllText(Full(rel));
            _texts[name] = text;
            return text;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Text resource '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>The record type a loader declared for the text resource at <paramref name="rel"/>, or null.</summary>
    private static Type? TextResourceShape(string rel)
    {
        if (!rel.StartsWith("resources/", StringComparison.Ordinal)) return null;
        var path = rel["resources/".Length..];
        foreach (var assembly in GameAssemblies.All())
        {
            foreach (var declared in assembly.GetCustomAttributes(typeof(TextResourceAttribute), false))
            {
                if (declared is TextResourceAttribute t && NormalizeKey(t.path) == NormalizeKey(path)) return t.shape;
            }
        }
        return null;
    }

    /// <summary>Checks a declared text resource against its record type, with the rules of any content.</summary>
    private List<string> CheckTextResource(string rel, Type shape)
    {
        var problems = new List<string>();
        var sink = new ProblemSink(rel, problems);
        var file = YamlFile.Read(Full(rel), sink);
        if (file is null) return problems;
        if (file.root is not YamlMappingNode map)
        {
            sink.Add(file.root, $"{Path.GetFileName(rel)} is an object of {TypeNames.Of(shape)} fields, {(file.root is null ? "got nothing" : YamlNodes.Got(file.root))}");
            return problems;
        }
        new ValueCompiler(this, sink, file, null).CompileFields(map, shape, null, null, new List<FieldPlan>());
        return problems;
    }

    // ---- names ----

    internal int LayerIndex(string name)
    {
        var index = _settings.LayerIndex(name);
        // Running content also knows layers that code named.
        return index < 0 && _live ? Layers.NameToLayer(name) : index;
    }

    internal bool IsKnownTag(string tag) => _settings.tags.Contains(tag) || (_live && Tags.IsKnown(tag));

    /// <summary>A content path as a key: forward slashes, no leading slash, no ".yaml".</summary>
    internal static string NormalizeKey(string path)
    {
        var key = path.Replace('\\', '/').Trim();
        while (key.StartsWith("./", StringComparison.Ordinal)) key = key[2..];
        key = key.TrimStart('/');
        return key.EndsWith(Yaml, StringComparison.Ordinal) ? key[..^Yaml.Length] : key;
    }

    private string Full(string rel) => Path.Combine(folder, rel);

    private static bool Usable(FilePlan plan, string what)
    {
        if (plan.problems.Count == 0) return true;
        Log.Error($"{what} has errors:", plan.problems);
        return false;
    }

    /// <summary>Every file under the folder, walked by hand: a folder that cannot be read, or a link out of the folder, is a problem line.</summary>
    private IEnumerable<string> ContentFiles()
    {
        var pending = new Stack<string>();
        pending.Push(folder);
        while (pending.Count > 0)
        {
            var dir = pending.Pop();
            string[] files, dirs;
            try
            {
                files = Directory.GetFiles(dir);
                dirs = Directory.GetDirectories(dir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _indexProblems.Add(ProblemSink.Line(Rel(dir) + "/", 1, $"the folder cannot be read: {e.Message}"));
                continue;
            }
            Array.Sort(dirs, StringComparer.Ordinal);
            for (var i = dirs.Length - 1; i >= 0; i--)
            {
                if (LeadsOut(dirs[i])) _indexProblems.Add(ProblemSink.Line(Rel(dirs[i]) + "/", 1, "is a link out of the content folder; it is not read"));
                else pending.Push(dirs[i]);
            }
            Array.Sort(files, StringComparer.Ordinal);
            foreach (var file in files)
            {
                if (LeadsOut(file)) _indexProblems.Add(ProblemSink.Line(Rel(file), 1, "is a link out of the content folder; it is not read"));
                else yield return file;
            }
        }
    }

    private string Rel(string full) => Path.GetRelativePath(folder, full).Replace('\\', '/');

    /// <summary>A symbolic link whose target lies outside the content folder.</summary>
    private bool LeadsOut(string path)
    {
        try
        {
            FileSystemInfo info = Directory.Exists(path) ? new DirectoryInfo(path) : new FileInfo(path);
            if (info.LinkTarget is null) return false;
            var target = info.ResolveLinkTarget(returnFinalTarget: true)?.FullName;
            return target is null || !IsInside(folder, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return true;
        }
    }

    /// <summary>Whether <paramref name="path"/> is <paramref name="root"/> or lies under it (both full paths).</summary>
    internal static bool IsInside(string root, string path)
    {
        var r = Path.TrimEndingDirectorySeparator(root);
        var p = Path.TrimEndingDirectorySeparator(path);
        return p.Equals(r, StringComparison.Ordinal) || p.StartsWith(r + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    private void Index()
    {
        foreach (var full in ContentFiles())
        {
            var rel = Rel(full);
            _files.Add(rel);
            var slash = rel.IndexOf('/');
            var top = slash < 0 ? "" : rel[..slash];
            var isYaml = rel.EndsWith(Yaml, StringComparison.Ordinal);
            switch (top)
            {
                case "scenes" when isYaml:
                {
                    var name = Path.GetFileNameWithoutExtension(rel);
                    if (_scenes.TryGetValue(name, out var other)) _indexProblems.Add($"{rel}:1: another scene is also named '{name}' ({other})");
                    else _scenes[name] = rel;
                    break;
                }
                case "animations" when isYaml:
                    _animationFiles[rel["animations/".Length..^Yaml.Length]] = rel;
                    break;
                case "templates" or "data" when isYaml:
                    _yamlFiles[rel[..^Yaml.Length]] = rel;
                    break;
                case "resources":
                {
                    if (isYaml) _yamlFiles[rel[..^Yaml.Length]] = rel;
                    var under = rel["resources/".Length..];
                    var dot = under.LastIndexOf('.');
                    var key = dot > under.LastIndexOf('/') + 1 ? under[..dot] : under;
                    if (!_resourceFiles.TryGetValue(key, out var list)) _resourceFiles[key] = list = new List<string>(1);
                    list.Add(rel);
                    break;
                }
            }
        }
    }

    private static void SortInPlace(List<string> problems)
    {
        var sorted = Sorted(problems);
        problems.Clear();
        problems.AddRange(sorted);
    }

    private static List<string> Sorted(List<string> problems)
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var unique = new List<string>();
        foreach (var p in problems)
        {
            if (seen.Add(p)) unique.Add(p);
        }
        return unique.OrderBy(FileOf, StringComparer.Ordinal).ThenBy(LineOf).ToList();

        static string FileOf(string p) => p[..Math.Max(p.IndexOf(':'), 0)];

        static long LineOf(string p)
        {
            var first = p.IndexOf(':');
            var second = first < 0 ? -1 : p.IndexOf(':', first + 1);
            return second > first && long.TryParse(p.AsSpan(first + 1, second - first - 1), out var line) ? line : 0;
        }
    }
}
