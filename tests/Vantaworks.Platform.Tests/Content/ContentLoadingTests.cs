/*
 * Loads the fixture scenes, templates, assets, resources and project files through the engine and
 * compares the resulting objects with expected values. Each test makes a TestHost first, whose log
 * collects errors and warnings; those that need loaded content then make a ContentFixtures. Using
 * declarations dispose in reverse order, so content is unloaded before the host goes. The expected
 * messages for the broken scene are one list, shared by the test that loads it and the test that
 * validates it.
 */
namespace Vantaworks.Platform.Tests.Content;

public class ContentLoadingTests
{
    /// <summary>
    /// Compared as a whole sequence in line order, so a changed text, an extra problem or another
    /// order fails both tests that use it.
    /// </summary>
    private static readonly string[] BrokenProblems =
    [
        "scenes/Broken.yaml:8: field 'speed' of Behaviour_TestKinds expects a number, got 'fast'",
        "scenes/Broken.yaml:9: field 'other' of Behaviour_TestKinds refers to 'ghost', which is not an object id in this file",
        "scenes/Broken.yaml:11: field 'OnFire[0]' of Behaviour_TestKinds binds 'Explode' on 'thing', but Behaviour_TestTarget has no public method 'Explode' without parameters",
        "scenes/Broken.yaml:12: object 'thing': unknown component type 'Behaviour_Nope'",
    ];

    [Fact]
    public void ScenesCheckedAheadOnAPoolThreadAreTheOnesTheGameLoads()
    {
        using var host = new TestHost();
        // The pool checks the resources and then Good while the game thread asks for the same files at once.
        for (var round = 0; round < 20; round++)
        {
            // Loaded anew in each round and unloaded at its end, so the race is run again and not
            // answered by the database of the round before.
            using var content = new ContentFixtures();
            content.database.PlanBuildScenesAhead("Second");
            SceneManager.LoadScene("Good");
            Assert.Equal("Good", SceneManager.GetActiveScene().name);
            Assert.Equal(7, GameObject.Find("Player")!.GetComponent<Behaviour_TestKinds>()!.count);
            // Two lookups must give the same plan object, not an equal one built again.
            Assert.Same(content.database.ScenePlanByName("Good"), content.database.ScenePlanByName("Good"));
        }
        // The host outlives the rounds, so an error logged in any of the twenty shows up here.
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void GoodSceneBindsEveryKindOfValue()
    {
        using var host = new TestHost();
        using var content = new ContentFixtures();
        SceneManager.LoadScene("Good");
        Assert.Empty(host.log.errors);
        Assert.Equal("Good", SceneManager.GetActiveScene().name);

        var player = GameObject.Find("Player")!;
        Assert.True(player.CompareTag("Player"));
        Assert.Equal(9, player.layer);
        Assert.Equal(new Vector3(1, 2, 3), player.transform.localPosition);
        // Rotations are compared by the angle between them, with a hundredth of a degree of slack,
        // because computed floating-point parts need not match exactly.
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), player.transform.localRotation) < 0.01f);
        Assert.Equal(new Vector3(2, 2, 2), player.transform.localScale);

        var kinds = player.GetComponent<Behaviour_TestKinds>()!;
        var target = player.GetComponent<Behaviour_TestTarget>()!;
        var child = player.transform.Find("Child")!.gameObject;
        Assert.Equal((7, 4.5f, 0.25, 5000000000L, true, "Hello there"), (kinds.count, kinds.speed, kinds.ratio, kinds.big, kinds.flag, kinds.title));
        Assert.Equal((TestMood.Angry, TestFlags.A | TestFlags.C), (kinds.mood, kinds.flags));
        Assert.Equal((new Vector2(1, 2), new Vector3(0, 1, 0)), (kinds.offset, kinds.direction));
        Assert.True(Quaternion.Angle(Quaternion.Euler(0, 90, 0), kinds.turn) < 0.01f);
        // Alpha is 128 / 255, about 0.502 and not exactly a half, which is what the two hex digits
        // 80 give.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), kinds.tint);
        Assert.Equal(new Color(0, 0.5f, 1, 1), kinds.shade);
        // Layers 8 and 10 set bits 8 and 10, so the mask is 256 + 1024 = 1280.
        Assert.Equal((1 << 8) | (1 << 10), kinds.mask.value);
        Assert.Equal([1, 2, 3], kinds.numbers);
        Assert.Equal([new Vector3(0, 0, 1), new Vector3(1, 0, 0)], kinds.points);
        Assert.Equal(("nested", 2, 0.5f), (kinds.record!.label, kinds.record.count, kinds.record.weight));
        Assert.Equal([4, 5], kinds.record.values);
        Assert.Equal(["a", "b"], kinds.records.Select(r => r.label));
        Assert.Equal(2.5f, kinds.maybe);
        Assert.Equal(42, kinds.secret);
        Assert.False(kinds.enabled);

        // References inside the scene point at the scene's own objects and components.
        Assert.Same(child, kinds.other);
        Assert.Same(target, kinds.target);
        Assert.Same(child.transform, kinds.anchor);
        var cannon = GameObject.Find("Cannon A")!;
        // The null at the end counts: an empty reference keeps its place in the list and is not
        // dropped.
        Assert.Equal([child, cannon, null], kinds.group);

        // Bound events call their methods: none, fixed and the event's own argument.
        Assert.Equal(2, kinds.OnFire.GetPersistentEventCount());
        // One Invoke runs both bindings, which together leave one hit counted and the child
        // inactive.
        kinds.OnFire.Invoke();
        Assert.Equal(1, target.hits);
        Assert.False(child.activeSelf);
        kinds.OnScore.Invoke(17);
        Assert.Equal(17, target.lastScore);
        kinds.OnNamed.Invoke();
        Assert.Equal("hello", target.lastWord);
        Assert.Same(child, target.lastObject);

        // A template instance keeps the template's values except those overridden, and its own
        // references point inside the copy.
        var cannonComponent = cannon.GetComponent<Behaviour_TestCannon>()!;
        Assert.Equal(9f, cannonComponent.speed);
        Assert.True(cannon.CompareTag("Damager"));
        Assert.Equal(new Vector3(5, 0, 0), cannon.transform.localPosition);
        Assert.Same(cannon.transform.Find("Barrel")!.gameObject, cannonComponent.barrel);
        // The active cannon has woken once, while the one under the inactive Hidden object stays
        // at 0, since waking waits until an object is active in the hierarchy.
        Assert.Equal(1, cannonComponent.awakeCount);
        var hidden = cannon.transform.Find("Hidden")!.gameObject;
        Assert.False(hidden.activeInHierarchy);
        Assert.Equal(0, hidden.GetComponent<Behaviour_TestCannon>()!.awakeCount);

        // A template reference is the template itself, which never wakes.
        Assert.True(kinds.cannonObject!.isTemplate);
        Assert.Same(kinds.cannonObject.GetComponent<Behaviour_TestCannon>(), kinds.cannonTemplate);
        Assert.Equal((3f, 0), (kinds.cannonTemplate!.speed, kinds.cannonTemplate.awakeCount));
        Assert.Same(kinds.cannonObject.transform.Find("Barrel")!.gameObject, kinds.cannonTemplate.barrel);
        // Instantiating from a component copies its whole object: speed 3 comes along, and barrel
        // must be the copy's own child, not the template's.
        var copy = EngineObject.Instantiate(kinds.cannonTemplate);
        Assert.Equal(3f, copy.speed);
        Assert.Same(copy.transform.Find("Barrel")!.gameObject, copy.barrel);

        // Data assets are shared and may refer to each other in a loop.
        var stage = kinds.stage!;
        // The last number, loadedCalls, is 1: the way back to this asset through the next stage
        // must not run its loaded callback a second time.
        Assert.Equal(("TestStage", 3, 12.5f, 1), (stage.name, stage.waves, stage.duration, stage.loadedCalls));
        Assert.Equal(4, stage.next!.waves);
        Assert.Same(stage, stage.next.next);
        Assert.Same(kinds.cannonObject, stage.cannon);
        Assert.Same(stage, content.database.GetAsset<Data_TestStage>("data/TestStage"));
        Assert.Equal((5, 1), (kinds.ownStage!.waves, kinds.ownStage.loadedCalls));
    }

    [Fact]
    public void BrokenSceneReportsEachProblemAndLeavesThePreviousSceneInPlace()
    {
        using var host = new TestHost();
        using var content = new ContentFixtures();
        SceneManager.LoadScene("Good");
        var player = GameObject.Find("Player");

        SceneManager.LoadScene("Broken");

        Assert.Equal("Good", SceneManager.GetActiveScene().name);
        Assert.True(player.IsAlive());
        // This object would be found if the scene had been built before all its checks were done.
        Assert.Null(GameObject.Find("Broken Thing"));
        Assert.Equal(2, SceneManager.GetActiveScene().rootCount);
        // All the problems arrive as one log entry. Its first line is a heading, which Skip(1)
        // drops, and the remaining lines must equal the list.
        var error = Assert.Single(host.log.errors);
        Assert.Equal(BrokenProblems, error.Split(Environment.NewLine).Skip(1));
    }

    [Fact]
    public void ValidatorChecksEveryFileOfAFolderOrOneFile()
    {
        // No database is loaded in this test, because Validate works from a path alone; the layer
        // lookup at the end gives -1 as it registers none of the fixture's layers.
        using var host = new TestHost();
        // Only the broken scene has problems; templates, assets, resources and project files are clean.
        Assert.Equal(BrokenProblems, ContentValidator.Validate(ContentFixtures.folder));
        // Given just the scene's path, the messages still name the file relative to the content
        // folder.
        Assert.Equal(BrokenProblems, ContentValidator.Validate(ContentFixtures.File("scenes/Broken.yaml")));
        Assert.Empty(ContentValidator.Validate(ContentFixtures.File("scenes/Good.yaml")));
        // Checking content leaves the running engine alone.
        Assert.Equal(-1, Layers.NameToLayer("Floor"));
    }

    [Fact]
    public void ResourcesLoadByPathAndAreKept()
    {
        using var host = new TestHost();
        using var content = new ContentFixtures();

        var settings = Resources.Load<Data_TestStage>("Test/Settings")!;
        Assert.Equal(9, settings.waves);
        Assert.Same(settings, Resources.Load<Data_TestStage>("Test/Settings"));

        var widget = Resources.Load<GameObject>("Test/Widget")!;
        Assert.True(widget.isTemplate);
        Assert.Equal("Widget", widget.name);
        // Asking for a component type gives the component on the kept template itself, not one on
        // a copy.
        Assert.Same(widget.GetComponent<Behaviour_TestCannon>(), Resources.Load<Behaviour_TestCannon>("Test/Widget"));
        Assert.Equal("Ana\nBruno\n", Resources.LoadText("Test/Names"));
        // There are no warnings up to here, so the two counted below come from the two failed
        // loads: a path with no resource, and a resource of another type.
        Assert.Empty(host.log.warnings);

        Assert.Null(Resources.Load<Data_TestStage>("Test/Missing"));
        Assert.Null(Resources.Load<Data_TestStage>("Test/Widget"));
        Assert.Equal(2, host.log.warnings.Count);

        Resources.UnloadAll();
        // The variable still holds the old object, so a different reference means that the
        // resource was loaded again.
        Assert.NotSame(settings, Resources.Load<Data_TestStage>("Test/Settings"));
    }

    [Fact]
    public void ProjectFilesSetLayersTagsAndTheBuild()
    {
        using var host = new TestHost();
        // A block, not a declaration, because the last two checks need the content already
        // unloaded: its layer names and build scenes must be gone by then.
        using (new ContentFixtures())
        {
            Assert.Equal((8, 9, 10), (Layers.NameToLayer("Floor"), Layers.NameToLayer("Opponent"), Layers.NameToLayer("Projectile")));
            // Asked both ways round because the setting must be symmetric: 9 and 10 ignore each
            // other in either order, while 8 and 9 still collide.
            Assert.False(Layers.CanCollide(9, 10));
            Assert.False(Layers.CanCollide(10, 9));
            Assert.True(Layers.CanCollide(8, 9));
            Assert.True(Tags.IsKnown("Damager"));
            Assert.Equal(["Good", "Second"], SceneManager.buildScenes);

            // Build indices count from zero, so 1 is the second name in the list.
            SceneManager.LoadScene(1);
            Assert.Equal(("Second", 1), (SceneManager.GetActiveScene().name, SceneManager.GetActiveScene().buildIndex));
            Assert.NotNull(GameObject.Find("Marker"));
        }
        Assert.Equal(-1, Layers.NameToLayer("Floor"));
        Assert.False(SceneManager.CanLoad("Good"));
    }
}
