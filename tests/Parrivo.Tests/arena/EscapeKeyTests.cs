/*
 * Presses Escape through a scripted input device in the shipped scenes and checks what each scene
 * does with it. Both tests install the device and load the content first, then load a scene, and
 * undo both in a finally block because input and content are shared by the whole process. The
 * level test follows one long chain of pause, resume and restart, in which each step starts from
 * the state the last one left.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

/// <summary>Escape in each scene: a level pauses, the side scenes go back to the title, the title quits.</summary>
public class EscapeKeyTests
{
    /// <summary>
    /// Press and release each get a frame of their own, so the game sees one clean key press and
    /// the next call counts as a new one.
    /// </summary>
    private static void PressEscape(TestHost host, ScriptedInputDevice keys)
    {
        keys.Press(KeyCode.Escape);
        host.Frame();
        keys.Release(KeyCode.Escape);
        host.Frame();
    }

    [Fact]
    public void EscapeInALevelStopsTheWorldUnderThePausePanelAndResumeStartsItAgain()
    {
        using var host = new TestHost(seed: 2);
        var keys = new ScriptedInputDevice();
        Input.Install(keys);
        ContentDatabase.Load(ContentTests.ShippedContent);
        // The device and the content would outlive a failed assertion and leak into later tests,
        // so the clean-up sits in the finally block.
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            GameManager.instance!.PlayGame();
            host.Advance(2.5f);
            var pool = Find<Behaviour_PRV_ObjectPool>("Cannon Pool");
            var dummy = Find<Transform>("Enemy Left");
            var ball = new GameObject("Rolling ball");
            // Hung in the air so that it is falling when the pause comes; a body at rest could not
            // show whether physics had stopped.
            ball.transform.position = new Vector3(0f, 3f, 0f);
            ball.AddComponent<SphereCollider>();
            var body = ball.AddComponent<Rigidbody>();
            host.Frame();

            PressEscape(host, keys);
            var panel = Find<Transform>("Pause Panel").gameObject;
            Assert.True(panel.activeInHierarchy);
            Assert.Equal(0f, Time.timeScale);
            // The edge arrows' overlay would draw over the panel.
            var arrows = Find<Transform>("Arrow Canvas").gameObject;
            Assert.False(arrows.activeSelf);
            var heldAt = body.position;
            // The scales of the cannons that are up show whether their tweens and timers stand
            // still too, which physics alone would not tell.
            var scale = pool.pool.Where(c => c.activeInHierarchy).Select(c => c.transform.localScale).ToList();
            host.Advance(3f);
            Assert.Equal(heldAt, body.position);
            Assert.Equal(scale, pool.pool.Where(c => c.activeInHierarchy).Select(c => c.transform.localScale).ToList());
            // Pausing works through the time scale and leaves the game state at Play, so code that
            // checks the state still sees a running game.
            Assert.Equal(GameState.Play, GameManager.instance!.gameState);
            Assert.True(dummy.IsAlive());

            Find<Button>("Resume Button").Click();
            Assert.False(panel.activeSelf);
            Assert.Equal(1f, Time.timeScale);
            Assert.True(arrows.activeSelf);
            host.Advance(0.5f);
            // Even from rest, half a second of free fall at 9.81 covers about 1.2 units, so 0.3
            // leaves plenty of room.
            Assert.True(body.position.Y < heldAt.Y - 0.3f, "the world did not go on after Resume");

            // Escape twice is pause and resume; the panel's Restart leaves the level running at full speed.
            PressEscape(host, keys);
            PressEscape(host, keys);
            Assert.Equal((false, 1f), (panel.activeSelf, Time.timeScale));
            PressEscape(host, keys);
            // Pressed while the time scale is 0. It must be back at 1 after the restart, or the
            // new level would stand still from its first frame.
            Find<Button>("Restart Button").Click();
            host.Frame();
            Assert.Equal(1f, Time.timeScale);
            Assert.Equal("Level01", SceneManager.GetActiveScene().name);
            // Looked up again, because the panel held above belonged to the scene that the restart
            // replaced.
            Assert.False(Find<Transform>("Pause Panel").gameObject.activeSelf);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            Input.RemoveDevice(keys);
            ContentDatabase.Unload();
        }
    }

    /// <summary>
    /// The last case starts on the title itself: the scene stays the same there, and only the quit
    /// request tells that Escape was heard.
    /// </summary>
    [Theory]
    [InlineData("Playground", "Boot", false)]
    [InlineData("PhysicsSandbox", "Boot", false)]
    [InlineData("Boot", "Boot", true)]
    public void EscapeOutsideALevelGoesBackToTheTitleOrQuitsFromIt(string scene, string after, bool quits)
    {
        using var host = new TestHost(seed: 2);
        var keys = new ScriptedInputDevice();
        Input.Install(keys);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene(scene);
            host.Advance(0.5f);
            PressEscape(host, keys);
            Assert.Equal(after, SceneManager.GetActiveScene().name);
            // Quitting is only noted as a request, so the test can go on to read it; for the side
            // scenes it must remain false.
            Assert.Equal(quits, Application.quitRequested);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            Input.RemoveDevice(keys);
            ContentDatabase.Unload();
        }
    }
}
