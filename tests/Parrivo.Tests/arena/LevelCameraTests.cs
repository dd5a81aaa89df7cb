using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

/// <summary>The level's camera as a player meets it: a look around before the tap, and the causeway walk away from the arena.</summary>
public class LevelCameraTests
{
    private static readonly Vector2 Middle = new(Screen.defaultWidth / 2f, Screen.defaultHeight / 2f);

    private static void Drag(TestHost host, ScriptedInputDevice mouse, Vector2 from, Vector2 step, int frames, Action? whileDown = null)
    {
        mouse.MoveMouse(from);
        mouse.SetMouseButton(0, true);
        host.Frame();
        for (var i = 1; i <= frames; i++)
        {
            mouse.MoveMouse(from + step * i);
            host.Frame();
        }
        whileDown?.Invoke();
        mouse.SetMouseButton(0, false);
        host.Frame();
    }

    [Fact]
    public void BeforePlayADragLooksOverTheLevelATapPlaysAndTheCameraGlidesBack()
    {
        using var host = new TestHost(seed: 2);
        ContentDatabase.Load(ContentTests.ShippedContent);
        var mouse = new ScriptedInputDevice();
        Input.Install(mouse);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame(10);
            var gm = GameManager.instance!;
            var cam = Camera.main!.transform;
            var framed = cam.position;

            // Up the screen: the level follows the finger, so the camera goes south, and stops
            // short of the pan's 4-unit limit that way. The press started on the tap card.
            // The start card steps aside during the drag and comes back after it.
            var card = Object("Extra Life Item View");
            Drag(host, mouse, Middle, new Vector2(0f, 30f), 25, () => Assert.False(card.activeSelf));
            host.Frame();
            Assert.True(card.activeSelf);
            var looked = cam.position;
            Assert.Equal(GameState.Pause, gm.gameState);
            Assert.InRange(framed.Z - looked.Z, 1f, 4f);
            Assert.Equal(framed.X, looked.X, 3);
            // The follow camera does not take it back while the game waits.
            host.Frame(120);
            Assert.Equal(looked, cam.position);

            // A small wobble is still a tap.
            Drag(host, mouse, Middle, new Vector2(8f, 0f), 3);
            Assert.Equal(GameState.Play, gm.gameState);
            Assert.True(Vector3.Distance(cam.position, looked) < 0.5f, $"the camera jumped from {looked} to {cam.position}");
            host.Advance(4f);
            Assert.True(Vector3.Distance(cam.position, framed) < 0.6f, $"the camera is at {cam.position}, framed at {framed}");
            Assert.Empty(host.log.errors);
        }
        finally
        {
            Input.RemoveDevice(mouse);
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void OnTheCausewayTheArenaAndItsEnemiesLeaveTheViewAndArrowsPointAtThem()
    {
        using var host = new TestHost(seed: 4);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level03");
            // Nothing knocks the hero off the bridge while the camera moves.
            var gm = PlayQuietly(host);
            // What the level setup does when the causeway rises.
            Object("Causeway").SetActive(true);
            Object("Path Slider").SetActive(true);
            Object("Enemy Arrows").SetActive(true);
            var hero = Object("Hero");
            void PutHero(Vector3 at)
            {
                hero.GetComponent<Rigidbody>()!.position = at;
                hero.transform.position = at;
            }
            var cam = Camera.main!;
            Assert.Equal(4, gm.enemiesTransform.Count);
            bool OnScreen(Vector3 p)
            {
                var v = cam.WorldToViewportPoint(p);
                return v.Z > 0f && v.X is >= 0f and <= 1f && v.Y is >= 0f and <= 1f;
            }

            PutHero(new Vector3(0f, 0f, 7.4f));
            host.Advance(4f);
            Assert.True(OnScreen(hero.transform.position));
            Assert.False(OnScreen(Vector3.Zero), "the arena's centre is still in view");
            var arrows = Find<Behaviour_PRV_EnemyArrows>("Enemy Arrows").arrows;
            Assert.Equal(4, arrows.Count);
            foreach (var arrow in arrows)
            {
                Assert.False(OnScreen(arrow.TargetTransform!.position), $"{arrow.TargetTransform!.name} is in view at {arrow.TargetTransform.position}");
                Assert.True(arrow.GetComponent<Image>()!.enabled, $"no arrow to {arrow.TargetTransform.name}");
            }

            // Back in the arena: the arena view returns, and with the enemies in sight their arrows go.
            PutHero(new Vector3(0f, 0f, -1f));
            host.Advance(4f);
            foreach (var corner in new[] { new Vector3(-5f, 0f, -5f), new Vector3(5f, 0f, 5f) }) Assert.True(OnScreen(corner), $"corner {corner} is out of view");
            foreach (var arrow in arrows)
            {
                if (OnScreen(arrow.TargetTransform!.position)) Assert.False(arrow.GetComponent<Image>()!.enabled);
            }
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
