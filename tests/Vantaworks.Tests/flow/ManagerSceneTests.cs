/*
 * Tests the scene sequence manager: how it picks the next scene, stores its position, skips
 * finished tutorials and loads scenes. Tests write stored values first and then call NewManager,
 * since the manager restores its position while starting. Completing a scene changes and stores
 * the position at once, while a scene load runs over later frames and needs Advance before the
 * active scene changes. The position is written in the assertions as sequence index, scene index
 * and, where present, fake progress, which starts at 1.
 */
namespace Vantaworks.Tests.flow;

using static FlowScenes;
using MenuMode = Manager_Scene.MenuMode;

public class ManagerSceneTests
{
    /// <summary>
    /// These properties build a new sequence on each use, so tests share no instance. The flag
    /// marks a tutorial, which makes T the one that can be skipped once completed.
    /// </summary>
    private static SceneSequence A => new("A", false, "a1", "a2");
    private static SceneSequence B => new("B", false, "b1");
    private static SceneSequence T => new("T", true, "t1");

    /// <summary>
    /// The scenes are registered by name so that loads can find them, and Boot gives the manager an
    /// active scene to be created in. The caller disposes the host.
    /// </summary>
    private static TestHost NewHost()
    {
        var host = new TestHost();
        Register("a1", "a2", "b1", "t1", "Menu");
        host.LoadScene("Boot", static _ => { });
        return host;
    }

    /// <summary>
    /// Writes the three position keys the manager reads, with the prefix joined straight on to the
    /// name. It has to run before the manager starts.
    /// </summary>
    private static void StorePosition(string prefix, int sequence, int scene, int fake)
    {
        KeyValueStore.SetInt(prefix + "Last Sequence Index", sequence);
        KeyValueStore.SetInt(prefix + "Last Sequence Scene Index", scene);
        KeyValueStore.SetInt(prefix + "Fake Progress", fake);
    }

    /// <summary>
    /// The stored position is a2, the last scene of A, so the next one is the first scene of B.
    /// With no menu b1 loads directly; with a menu after every scene the position still moves to B,
    /// but Menu is loaded.
    /// </summary>
    [Theory]
    [InlineData(MenuMode.None, "PRV", "b1")]
    [InlineData(MenuMode.OnSceneEnd, "P1", "Menu")]
    public void NextSceneMovesOnStoresThePositionAndLoadsTheNextSceneOrTheMenu(MenuMode mode, string prefix, string loaded)
    {
        using var host = NewHost();
        StorePosition(prefix, 0, 1, 2);
        var m = NewManager(host, prefix, mode, false, A, B);
        Assert.Equal((0, 1, 2), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));

        m.GoToNextScene();
        Assert.Equal((1, 0, 3), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));
        Assert.Equal((1, 0, 3), (KeyValueStore.GetInt(prefix + "Last Sequence Index"), KeyValueStore.GetInt(prefix + "Last Sequence Scene Index"), KeyValueStore.GetInt(prefix + "Fake Progress")));
        if (mode == MenuMode.None)
        {
            // Without a menu the load starts after a short delay: it is not there at 0.05 seconds
            // and is there at 0.15.
            host.Advance(0.05f);
            Assert.Null(m.asyncLoad);
        }
        host.Advance(0.1f);
        Assert.Equal(loaded, m.asyncLoad?.sceneName);
        host.Advance(0.2f);
        Assert.Equal(loaded, SceneManager.GetActiveScene().name);
        Assert.Same(m, Manager_Scene.instance);
        Assert.Empty(host.log.lines);
    }

    [Fact]
    public void ACompletedTutorialIsStoredAndSkippedWhenTheSequencesWrap()
    {
        using var host = NewHost();
        var m = NewManager(host, "PRV", MenuMode.None, false, T, A);
        m.CompleteCurrentScene();
        Assert.Equal("AwE=|T", KeyValueStore.GetString("PRVCompleted Tutorials"));
        Assert.Equal((1, 0), (m.currentSequenceIndex, m.currentSceneIndex));
        // These two calls finish a1 and a2. The walk wraps to index 0, finds T completed and moves
        // on to A at 1. Three completed scenes take the progress from 1 to 4.
        m.CompleteCurrentScene();
        m.CompleteCurrentScene();
        Assert.Equal((1, 0, 4), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));
        Assert.Equal("A", m.currentSequecen?.sequenceName);
    }

    [Fact]
    public void WithRepeatableTutorialsTheSkipHoldsForTheRunOnly()
    {
        using var host = NewHost();
        KeyValueStore.SetString("PRVCompleted Tutorials", "AwE=|T");
        var m = NewManager(host, "PRV", MenuMode.None, true, T, A);
        // With repeatable tutorials the stored completion is not read at startup, so T is played
        // again although the key names it.
        Assert.Equal(0, m.currentSequenceIndex);
        Assert.Empty(m.completedTutorialSequenceNames);
        m.CompleteCurrentScene();
        Assert.Equal(["T"], m.completedTutorialSequenceNames);
        Assert.Equal("AwE=|T", KeyValueStore.GetString("PRVCompleted Tutorials"));
        // The key is removed so that a later write would show. T is still skipped at the wrap,
        // which proves the skip comes from the list in memory.
        KeyValueStore.DeleteKey("PRVCompleted Tutorials");
        m.CompleteCurrentScene();
        m.CompleteCurrentScene();
        Assert.Equal(1, m.currentSequenceIndex);
        Assert.False(KeyValueStore.HasKey("PRVCompleted Tutorials"));
    }

    [Fact]
    public void UndoFromTheFirstSceneGoesToTheLastSceneOfTheFirstSequenceAndStoresNothing()
    {
        using var host = NewHost();
        var m = NewManager(host, "PRV", MenuMode.None, false, A, B);
        // Undo has nowhere earlier to go, so it lands on a2 at (0, 1) rather than in B, and the
        // progress stays at its lowest value, 1.
        m.UndoCurrentScene();
        Assert.Equal((0, 1, 1), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));
        Assert.False(KeyValueStore.HasKey("PRVLast Sequence Index"));
        Assert.False(KeyValueStore.HasKey("PRVFake Progress"));
    }

    [Fact]
    public void ResetAllSavesForgetsTheFourKeysButNotTheGlobalSwitch()
    {
        using var host = NewHost();
        Manager_Scene.isSaveGameEnabled = true;
        var m = NewManager(host, "PRV", MenuMode.None, false, T, A, B);
        // Finishing T and then a1 fills all four keys, so their absence after the reset means
        // something.
        m.CompleteCurrentScene();
        m.CompleteCurrentScene();
        m.ResetAllSaves();
        foreach (var key in new[] { "Completed Tutorials", "Last Sequence Index", "Last Sequence Scene Index", "Fake Progress" }) Assert.False(KeyValueStore.HasKey("PRV" + key), key);
        Assert.Equal((0, 0, 1), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));
        Assert.Equal(1, KeyValueStore.GetInt(Manager_Scene.SAVE_ENABLE_KEY));
    }

    /// <summary>
    /// A missing switch counts as on and so does 1; other numbers, here 0 and 2, turn it off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void TheGlobalSaveSwitchGatesRestoringAndLoadingButNotSaving(int? stored, bool on)
    {
        using var host = NewHost();
        if (stored is { } v) KeyValueStore.SetInt(Manager_Scene.SAVE_ENABLE_KEY, v);
        // A manager as placed with no prefix set.
        StorePosition("", 1, 0, 5);
        Manager_Scene m = null!;
        host.LoadScene("Level", s =>
        {
            // The object is active, so the manager wakes as soon as it is added. Its sequences are
            // filled in afterwards, and the restored position must still be right once the frame
            // has run.
            m = new GameObject("Scene Manager").AddComponent<Manager_Scene>();
            m._sceneSequences.AddRange([A, B]);
            new GameObject("Game Manager").AddComponent<GameManager>();
        });
        host.Frame();
        Assert.Equal(on, Manager_Scene.isSaveGameEnabled);
        // When on, the stored sequence 1 and progress 5 come back; when off, the manager starts at
        // 0 and 1 and logs an error.
        Assert.Equal(on ? (1, 5) : (0, 1), (m.currentSequenceIndex, m.fakeSceneProgress));
        Assert.Equal(on ? [] : ["SAVE/LOAD PROGRESS IS DISABLE!"], host.log.errors);

        m.GoToCurrentScene();
        Assert.Equal(on, m.asyncLoad is not null);
        m.CompleteCurrentScene();
        // The position is written in both cases: 5 + 1 = 6 when restored, 1 + 1 = 2 when not. With
        // the switch off, the older stored progress is overwritten.
        Assert.Equal(on ? 6 : 2, KeyValueStore.GetInt("Fake Progress"));
    }

    [Fact]
    public void TheSwitchAnswersTheGameManagerOnlyWhileAManagerLives()
    {
        using var host = NewHost();
        KeyValueStore.SetInt(Manager_Scene.SAVE_ENABLE_KEY, 0);
        // Before any manager exists the delegate may be unset or answer false, and both are
        // accepted.
        Assert.NotEqual(true, GameManager.isGlobalSaveDisabled?.Invoke());
        var m = NewManager(host, "PRV", MenuMode.None, false, A);
        Assert.True(GameManager.isGlobalSaveDisabled?.Invoke());
        EngineObject.Destroy(m.gameObject);
        host.Frame();
        // After the manager is destroyed the delegate must still be set and answer false, although
        // the stored switch remains 0.
        Assert.False(GameManager.isGlobalSaveDisabled?.Invoke());
    }

    [Fact]
    public void ARestoredLaterSequenceIsTheCurrentOneAtOnce()
    {
        using var host = NewHost();
        StorePosition("PRV", 1, 0, 3);
        var m = NewManager(host, "PRV", MenuMode.None, false, T, B, A);
        Assert.Equal("B", m.currentSequecen?.sequenceName);
        m.CompleteCurrentScene();
        // B's only scene is done: on to A, and T was not marked completed.
        Assert.Equal((2, 0), (m.currentSequenceIndex, m.currentSceneIndex));
        Assert.False(KeyValueStore.HasKey("PRVCompleted Tutorials"));
    }

    /// <summary>
    /// Sequence 7 is past the two sequences; in the other case sequence 1 exists but has no scene
    /// 5. Both fall back to the first sequence that is not a completed tutorial, which is A at
    /// index 1, because T is done. The progress of 9 is kept.
    /// </summary>
    [Theory]
    [InlineData(7, 0)]
    [InlineData(1, 5)]
    public void APositionOutsideTheListsFallsBackToTheFirstSequenceNotACompletedTutorial(int sequence, int scene)
    {
        using var host = NewHost();
        KeyValueStore.SetString("PRVCompleted Tutorials", "AwE=|T");
        StorePosition("PRV", sequence, scene, 9);
        var m = NewManager(host, "PRV", MenuMode.None, false, T, A);
        Assert.Equal((1, 0, 9), (m.currentSequenceIndex, m.currentSceneIndex, m.fakeSceneProgress));
        Assert.Single(host.log.warnings);
        m.GoToCurrentScene();
        Assert.Equal("a1", m.asyncLoad?.sceneName);
    }

    [Fact]
    public void WhenEverySequenceIsACompletedTutorialTheWalkStopsAfterOneLap()
    {
        using var host = NewHost();
        var m = NewManager(host, "PRV", MenuMode.None, false, T, new SceneSequence("U", true, "t1"));
        m.CompleteCurrentScene();
        // Both sequences are now completed tutorials. The walk from index 1 tries them all once,
        // finds nothing to play, warns and stays at 1 instead of looping for ever.
        m.CompleteCurrentScene();
        Assert.Equal(1, m.currentSequenceIndex);
        Assert.Single(host.log.warnings);
        Assert.Equal(["T", "U"], m.completedTutorialSequenceNames);
    }

    [Fact]
    public void ALoadAskedForWhileTheLastIsUnderWayIsDropped()
    {
        using var host = NewHost();
        // The longer minimum keeps the menu load running when the load of the next scene is asked
        // for.
        SceneManager.minimumAsyncLoadFrames = 36;
        // One sequence with the menu after it: the menu load and the next scene's load meet.
        var m = NewManager(host, "PRV", MenuMode.OnSequenceEnd, false, new SceneSequence("S", false, "b1"));
        // The sequence has one scene, so this call reaches its end and brings in the menu.
        m.GoToNextScene();
        host.Advance(0.15f);
        Assert.Equal("Menu", m.asyncLoad?.sceneName);
        // The dropped request leaves one info line and does not replace the running load, so Menu
        // is the scene that becomes active.
        Assert.Single(host.log.infos);
        host.Advance(0.5f);
        Assert.Equal("Menu", SceneManager.GetActiveScene().name);
        Assert.Empty(host.log.warnings);
    }

    [Fact]
    public void ASecondManagerRemovesItselfAndTheFirstSurvivesSceneLoads()
    {
        using var host = NewHost();
        var first = NewManager(host, "PRV", MenuMode.None, false, A);
        var second = NewManager(host, "PRV", MenuMode.None, false, B);
        // NewManager runs a frame, so the duplicate's removal has already taken effect here.
        Assert.False(second.IsAlive());
        first.GoToCurrentScene();
        host.Advance(0.2f);
        Assert.Equal("a1", SceneManager.GetActiveScene().name);
        Assert.Same(first, Manager_Scene.instance);
        Assert.True(first.IsAlive());
    }

    [Fact]
    public void ARestartOverTheSameStoreShowsTheNextLevelAndPlayLoadsItPastTheTutorial()
    {
        // The backend outlives both hosts and stands for the device's storage across a restart.
        var device = new MemoryKeyValueBackend();
        using (var first = NewHost())
        {
            KeyValueStore.Use(device);
            var m = NewManager(first, "PRV", MenuMode.None, false, T, A);
            m.CompleteCurrentScene();
            m.CompleteCurrentScene();
            // Two completed scenes leave the position at a2 with progress 3, and this is saved
            // before the first host goes away.
            KeyValueStore.Save();
        }

        using var host = NewHost();
        // The store is switched after the host is made and before the manager starts, so the
        // manager restores from the shared backend.
        KeyValueStore.Use(device);
        var again = NewManager(host, "PRV", MenuMode.None, false, T, A);
        var label = new GameObject("Play Label");
        label.SetActive(false);
        var text = label.AddComponent<Text>();
        label.AddComponent<View_FakeSceneProgress>();
        label.SetActive(true);
        host.Frame();
        Assert.Equal("Level 3", text.text);
        again.GoToCurrentScene();
        host.Advance(0.2f);
        Assert.Equal("a2", SceneManager.GetActiveScene().name);
    }
}
