/*
 * Covers calls put off by frames or seconds, and the components that register a player or enemy
 * with the game manager or keep their object across scene loads. The deferral tests use
 * Behaviour_IndestructibleRoot merely as a component to call the extensions on, and collect
 * results in a list or counter. The registration tests vary whether the manager exists before the
 * component, and step host frames to let waiting components find it. Destruction takes effect with
 * a frame, so those tests run one before looking.
 */
namespace Vantaworks.Tests.core;

public class SelfRegistrationTests
{
    [Fact]
    public void DoAfterFramesRunsAtOnceForZeroAndAtTheThirdFrameEndForThree()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var owner = new GameObject("owner").AddComponent<Behaviour_IndestructibleRoot>();
        var ran = new List<string>();
        // A count of zero or less runs the action inside the call itself, before any frame passes.
        owner.DoAfterFrames(() => ran.Add("zero"), 0);
        owner.DoAfterFrames(() => ran.Add("negative"), -2);
        Assert.Equal(["zero", "negative"], ran);

        owner.DoAfterFrames(() => ran.Add("three at " + Time.frameCount), 3);
        owner.DoOnNextFrame(() => ran.Add("next at " + Time.frameCount));
        Assert.Equal(2, ran.Count);
        var start = Time.frameCount;
        // The fourth frame shows that neither action repeats. The order follows the due frame, not
        // registration: the one-frame call was added last but runs first.
        host.Frame(4);
        Assert.Equal(["zero", "negative", $"next at {start + 1}", $"three at {start + 3}"], ran);
    }

    [Fact]
    public void DeferredFrameCallsDieWithTheirObjectButDelayedCallsDoNot()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var owner = new GameObject("owner").AddComponent<Behaviour_IndestructibleRoot>();
        var ran = new List<string>();
        owner.DoOnNextFrame(() => ran.Add("frame"));
        owner.DoDelayed(0.1f, () => ran.Add("delayed"), false);
        // A null component is accepted because a delayed call is not tied to its caller's life,
        // unlike a frame call.
        Extension_Behaviour.DoDelayed(null, 0.1f, () => ran.Add("no component"), false);
        EngineObject.Destroy(owner.gameObject);
        owner.gameObject.SetActive(false);
        host.Advance(0.5f);
        Assert.Equal(["delayed", "no component"], ran);
    }

    [Fact]
    public void DelayedCallsInScaledTimeWaitForTimeToMove()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var ran = 0;
        // The last argument picks unscaled time. Adding 1 or 10 tells the two calls apart: with
        // time stopped only the unscaled one runs, giving 10, and the other brings it to 11.
        Extension_Behaviour.DoDelayed(null, 0.2f, () => ran++, false);
        Extension_Behaviour.DoDelayed(null, 0.2f, () => ran += 10, true);
        Time.timeScale = 0f;
        host.Advance(1f);
        Assert.Equal(10, ran);
        Time.timeScale = 1f;
        host.Advance(0.3f);
        Assert.Equal(11, ran);
    }

    [Fact]
    public void AnEnemyEnabledBeforeTheManagerRegistersAtTheFirstFrameEndAfterIt()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var enemy = new GameObject("Enemy");
        enemy.AddComponent<Behaviour_EnemyReference>();
        host.Frame(10);
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var setAt = -1;
        gm.OnEnemySet += _ => setAt = Time.frameCount;
        // Creating the manager does not pull in the waiting enemy; the enemy finds the manager
        // itself at the end of the next frame.
        Assert.Empty(gm.enemiesTransform);
        var frame = Time.frameCount;
        host.Frame();
        Assert.Equal(frame + 1, setAt);
        Assert.Equal([enemy.transform], gm.enemiesTransform);
    }

    [Fact]
    public void APlayerWithoutManagerGivesUpAfterAThousandFrameEnds()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        new GameObject("Player").AddComponent<Behaviour_PlayerReference>();
        host.Frame(999);
        Assert.Empty(host.log.errors);
        // One error in total: the player reports once and does not log again in the remaining
        // frames.
        host.Frame(5);
        Assert.Equal(["Game Manager not found at scene..."], host.log.errors);
    }

    /// <summary>
    /// With a manager present the player registers as soon as the component is added. Destroying it
    /// then raises OnPlayerRemoved twice, so listeners must cope with a repeat.
    /// </summary>
    [Fact]
    public void DestroyingAnActivePlayerRemovesItTwice()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var gm = new GameObject("GM").AddComponent<GameManager>();
        var player = new GameObject("Player");
        player.AddComponent<Behaviour_PlayerReference>();
        Assert.Same(player.transform, gm.playerTransform);
        var removed = 0;
        gm.OnPlayerRemoved += () => removed++;
        EngineObject.Destroy(player);
        host.Frame();
        Assert.Equal(2, removed);
        Assert.Null(gm.playerTransform);
    }

    [Fact]
    public void AnEnemyKeptOnDisableIsRemovedWhenDestroyed()
    {
        using var host = new TestHost();
        var gm = default(GameManager);
        var enemy = default(GameObject);
        host.LoadScene("Kept", _ =>
        {
            gm = new GameObject("GM").AddComponent<GameManager>();
            enemy = new GameObject("Enemy");
            var reference = enemy.AddComponent<Behaviour_EnemyReference>();
            // Set before the enemy is ever disabled, so that deactivating it below leaves it
            // registered.
            SerializedFields.Find(typeof(Behaviour_EnemyReference), "_removeOnDisable")!.SetValue(reference, false);
        });
        host.Frame();
        enemy!.SetActive(false);
        Assert.Single(gm!.enemiesTransform);
        EngineObject.Destroy(enemy);
        host.Frame();
        Assert.Empty(gm.enemiesTransform);
        // Removing an unknown enemy logs a warning, so an empty list shows the enemy was removed
        // only once.
        Assert.Empty(host.log.warnings);
    }

    [Fact]
    public void AnIndestructibleRootSurvivesASceneLoad()
    {
        using var host = new TestHost();
        host.LoadEmptyScene("First");
        var root = new GameObject("Root");
        root.AddComponent<Behaviour_IndestructibleRoot>();
        var plain = new GameObject("Plain");
        host.LoadEmptyScene("Second");
        Assert.True(root.IsAlive());
        Assert.False(plain.IsAlive());
        // Reference equality shows that the same object lived on, rather than one rebuilt under
        // the same name.
        Assert.Same(root, GameObject.Find("Root"));
    }
}
