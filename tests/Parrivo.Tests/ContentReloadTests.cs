/*
 * Checks what a save does to a running game: a data asset is reread in place, a template is
 * swapped for later spawns, and a scene or tags file restarts the scene. The constructor gives
 * every test its own copy of the content, with Level01 running and a reloader watching. A test
 * edits a file, steps frames until the reloader has made a check, then compares its counters and
 * the live objects. The watcher waits in real time while the game runs on host frames, so Step
 * sleeps and RunUntil does not.
 */
using System.Diagnostics;
using Parrivo.Tests.arena;
using Vantaworks;

namespace Parrivo.Tests;

using static SceneObjects;

/// <summary>The designer's live reload, driven headless on a copy of the shipped content.</summary>
public sealed class ContentReloadTests : IDisposable
{
    /// <summary>
    /// Relative and with forward slashes, the form in which the reloader names files in its
    /// problems.
    /// </summary>
    private const string Stage1 = "data/stages/Level01_Stage1.yaml";
    private const string Level01 = "scenes/Level01.yaml";

    /// <summary>
    /// xUnit makes a new instance for each test, so each has a folder of its own to edit and
    /// delete.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "parrivo-reload-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before content and
    /// scene are loaded.
    /// </summary>
    private readonly TestHost _host = new(seed: 5);
    private readonly ContentReloader _reloader;

    public ContentReloadTests()
    {
        CopyFolder(ContentTests.ShippedContent, _content);
        ContentDatabase.Load(_content);
        SceneManager.LoadScene("Level01");
        _reloader = ContentReloader.Start(_content, watch: true);
        _host.Frame();
    }

    public void Dispose()
    {
        // The reloader stops first, so it no longer watches the folder when that is deleted at the
        // end.
        _reloader.Dispose();
        ContentDatabase.Unload();
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void ADataAssetSaveReachesTheRunningSpawnerAndItsNextWaves()
    {
        arena.SceneObjects.NoPowerUps();
        GameManager.instance!.PlayGame();
        var spawner = Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner");
        var rises = new List<double>();
        var wasUp = new HashSet<Behaviour_PRV_CannonController>();
        // Notes the time at which each cannon comes up. Add succeeds only at the first sighting;
        // dropping cannons that went down lets a pooled one count again at its next rise.
        void Watch()
        {
            foreach (var c in EngineObject.FindObjectsOfType<Behaviour_PRV_CannonController>())
            {
                if (wasUp.Add(c)) rises.Add(Time.timeAsDouble);
            }
            wasUp.RemoveWhere(c => !c.IsAlive() || !c.gameObject.activeInHierarchy);
        }
        var stage = spawner.currentStage!;
        Assert.Equal(1.8f, stage.minWaitTimeToSpawn);
        RunUntil(() => rises.Count > 0, Watch, seconds: 8);

        // One cannon a wave, 0.2 s apart instead of 1.8 to 2.4.
        Edit(Stage1, "_minCannonAtSameTime: 1", "_minCannonAtSameTime: 1");
        Edit(Stage1, "_maxCannonAtSameTime: 2", "_maxCannonAtSameTime: 2");
        Edit(Stage1, "_minWaitTimeToSpawn: 1.8", "_minWaitTimeToSpawn: 0.2");
        Edit(Stage1, "_maxWaitTimeToSpawn: 2.4", "_maxWaitTimeToSpawn: 0.2");
        AwaitCheck(Watch);

        // The saves above came within one quiet time, so they make one reload, and a data asset
        // alone does not restart the scene.
        Assert.Equal(1, _reloader.reloadCount);
        Assert.Equal(0, _reloader.sceneReloadCount);
        // The same asset, read anew: the spawner holds it and sees the saved values.
        Assert.Same(stage, spawner.currentStage);
        Assert.Equal(0.2f, stage.minWaitTimeToSpawn);
        Assert.Equal(0.2f, stage.maxWaitTimeToSpawn);

        // Whatever wave was under way ends on the old values; from the next one on, a cannon every 0.6 + 0.2 s.
        var from = rises.Count;
        RunUntil(() => rises.Count >= from + 5, Watch, seconds: 8);
        // The first rise after the edit may still belong to the old wave, so gaps are taken from
        // the second on. With 3 rises before, waiting for 8 leaves indexes 4 to 7, which is three
        // gaps.
        var gaps = rises.Skip(from + 1).Zip(rises.Skip(from + 2), (a, b) => b - a).ToList();
        Assert.All(gaps, g => Assert.InRange(g, 0.6, 0.85));
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void SavingTheOpenScenesFileStartsItAgainWithTheChangeAndKeepsTheStore()
    {
        // Held to prove the restart: afterwards this instance must be dead and another in its
        // place, while the survivor and the stored value remain.
        var manager = GameManager.instance;
        KeyValueStore.SetInt("reload-test", 7);
        var survivor = new GameObject("Survivor");
        EngineObject.DontDestroyOnLoad(survivor);
        Edit(Level01, "_enemyCount: 3", "_enemyCount: 2");
        AwaitCheck();
        _host.Frame();

        Assert.Equal(1, _reloader.sceneReloadCount);
        Assert.True(_reloader.toastVisible);
        Assert.Equal("Level01", SceneManager.GetActiveScene().name);
        Assert.NotSame(manager, GameManager.instance);
        Assert.False(manager.IsAlive());
        Assert.Equal(2, GameManager.instance!.enemiesTransform.Count);
        Assert.Equal(GameState.Pause, GameManager.instance!.gameState);
        Assert.True(survivor.IsAlive());
        Assert.Equal(7, KeyValueStore.GetInt("reload-test"));
        _host.Advance(2f);
        Assert.False(_reloader.toastVisible);
        Assert.Empty(_host.log.errors);
    }

    [Fact]
    public void TagsChangeOnlyWithTheSceneRestartTheirSaveBrings()
    {
        var manager = GameManager.instance;
        Edit("tags.yaml", "Cannon, Barrel]", "Cannon, Barrel, Bouncer]");
        // The file is already saved, but no frame has run, so the old tags must still hold.
        Assert.False(Tags.IsKnown("Bouncer"));
        AwaitCheck();
        Assert.True(Tags.IsKnown("Bouncer"));
        Assert.Equal(1, _reloader.sceneReloadCount);
        _host.Frame();
        Assert.NotSame(manager, GameManager.instance);
    }

    [Fact]
    public void ASavedTemplateIsWhatTheNextSpawnCopiesWhileSpawnedCopiesStay()
    {
        var pool = Find<Behaviour_PRV_ObjectPool>("Cannon Pool");
        var templateField = SerializedFields.Find(typeof(Behaviour_PRV_ObjectPool), "_templateObject")!;
        var oldTemplate = (GameObject)templateField.GetValue(pool)!;
        // Taken before the save, so it is a copy of the old template and must keep 1.4.
        var spawned = pool.GetAvailableObject()!;
        Edit("templates/Cannon.yaml", "_timeToFire: 1.4", "_timeToFire: 0.3");
        AwaitCheck();

        // Read from the field again because the reload puts a different object there; oldTemplate
        // still refers to the former one.
        var template = (GameObject)templateField.GetValue(pool)!;
        Assert.NotSame(oldTemplate, template);
        Assert.Equal(0.3f, template.GetComponent<Behaviour_PRV_CannonController>()!.timeToFire);
        Assert.Equal(0.3f, EngineObject.Instantiate(template).GetComponent<Behaviour_PRV_CannonController>()!.timeToFire);
        Assert.Equal(1.4f, spawned.GetComponent<Behaviour_PRV_CannonController>()!.timeToFire);
        Assert.Equal(0, _reloader.sceneReloadCount);
    }

    [Fact]
    public void ABrokenSaveKeepsTheRunningContentAndSaysWhereUntilAGoodSave()
    {
        var spawner = Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner");
        var manager = GameManager.instance;
        Edit(Stage1, "_minWaitTimeToSpawn: 1.8", "_minWaitTimeToSpawn: soon");
        AwaitCheck();

        // AwaitCheck waits for checkCount, which a rejected save also raises; reloadCount rises
        // only when the content is taken over.
        Assert.Equal(0, _reloader.reloadCount);
        // The file first, then the scene that uses it.
        var problem = _reloader.problems[0];
        // The 5 is the line of _minWaitTimeToSpawn in the shipped file, so lines added above it
        // there must be matched here.
        Assert.StartsWith($"{Stage1}:5: ", problem);
        Assert.Contains("soon", problem);
        Assert.Contains(_host.log.errors, e => e.Contains(problem, StringComparison.Ordinal));
        Assert.Equal(1.8f, spawner.currentStage!.minWaitTimeToSpawn);
        _host.Frame(30);
        Assert.Same(manager, GameManager.instance);

        // Goes to 1.5, not back to 1.8, so the value proves that the good save was read.
        Edit(Stage1, "_minWaitTimeToSpawn: soon", "_minWaitTimeToSpawn: 1.5");
        AwaitCheck();
        Assert.Empty(_reloader.problems);
        Assert.Equal(1, _reloader.reloadCount);
        Assert.Equal(1.5f, spawner.currentStage!.minWaitTimeToSpawn);
    }

    [Fact]
    public void AnEditorsBurstOfSavesIsOneReload()
    {
        var path = Path.Combine(_content, Stage1);
        var text = File.ReadAllText(path).Replace("_timeToNextStage: 15.0", "_timeToNextStage: 25", StringComparison.Ordinal);
        // As editors save: a temp file beside it, renamed over it, then touched.
        var temp = path + ".tmp";
        File.WriteAllText(temp, text);
        File.Move(temp, path, overwrite: true);
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow);
        AwaitCheck();
        // Long enough for a second or third settle, were there one.
        var wait = Stopwatch.StartNew();
        while (wait.ElapsedMilliseconds < 3 * ContentWatcherSettle) Step();

        Assert.Equal(1, _reloader.checkCount);
        Assert.Equal(1, _reloader.reloadCount);
        Assert.Equal(25f, Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").currentStage!.timeToNextStage);
    }

    [Fact]
    public void F5ReloadsByHandWithoutWatching()
    {
        // Otherwise the watching reloader would react to the same save. The test's own Dispose
        // calls this again, so a second call must do no harm.
        _reloader.Dispose();
        var byHand = ContentReloader.Start(_content, watch: false);
        Assert.False(byHand.watching);
        File.WriteAllText(Path.Combine(_content, Stage1), File.ReadAllText(Path.Combine(_content, Stage1)).Replace("1.8", "1.1", StringComparison.Ordinal));
        _host.Frame(20);
        Assert.Equal(0, byHand.checkCount);
        byHand.ReloadAll();
        _host.Frame(2);
        Assert.Equal(1, byHand.reloadCount);
        // A reload by hand restarts the scene even though only a data asset changed, unlike a
        // watched save of the same file.
        Assert.Equal(1, byHand.sceneReloadCount);
        Assert.Equal(1.1f, Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").currentStage!.minWaitTimeToSpawn);
        byHand.Dispose();
    }

    /// <summary>
    /// In milliseconds. It must not be shorter than the watcher's quiet time, or the burst test,
    /// which waits 600 ms, could end before a second reload shows.
    /// </summary>
    private const int ContentWatcherSettle = 200;

    /// <summary>
    /// Replaces every occurrence. The assertion makes a value changed in the shipped content fail
    /// here, not as a timeout in AwaitCheck.
    /// </summary>
    private void Edit(string rel, string from, string to)
    {
        var path = Path.Combine(_content, rel);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
    }

    private void Step(Action? each = null)
    {
        _host.Frame();
        each?.Invoke();
        // Lets real time pass for the watcher; frames alone would run through in far less than its
        // quiet time.
        Thread.Sleep(2);
    }

    /// <summary>Runs frames, slowly enough for the watcher's quiet time to pass, until the next check is done.</summary>
    private void AwaitCheck(Action? each = null)
    {
        // Read after the save, so call this straight after Edit: a check made by frames in between
        // would already be counted, and the wait would run into the 10 s limit.
        var before = _reloader.checkCount;
        var clock = Stopwatch.StartNew();
        while (_reloader.checkCount == before)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "no reload within 10 s of the save");
            Step(each);
        }
    }

    /// <summary>
    /// Counts game time at 60 frames a second, so 8 seconds allow 480 frames however fast they run.
    /// The condition is tested once more at the end, so the last frame still counts.
    /// </summary>
    private void RunUntil(Func<bool> done, Action each, float seconds)
    {
        for (var i = 0; i < seconds * 60 && !done(); i++)
        {
            _host.Frame();
            each();
        }
        Assert.True(done(), $"not reached within {seconds} s of play");
    }

    /// <summary>
    /// Creates folders from the files' paths, so empty ones are not copied. The target must be new,
    /// since File.Copy throws on an existing file.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
