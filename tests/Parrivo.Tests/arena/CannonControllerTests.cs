/*
 * Runs single cannons through their whole cycle and checks what they leave in the scene. Each test
 * wakes a TestHost, creates the managers where the shot choice matters, copies a cannon template
 * and advances time until the cannon has switched itself off. Shots are bare named markers, so
 * counting their copies shows what was fired. The mystery box tests turn on one piece of shared
 * state, the level manager's _canSpawnMysteryBox, which a fired box clears and later cannons read.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static CannonTestKit;

public class CannonControllerTests
{
    /// <summary>
    /// Runs one new cannon from waking to switching off. Two tweens and two waits of 0.05 s add up
    /// to 0.2 s, so 0.4 s covers a full cycle even when each step loses a frame.
    /// </summary>
    private static void FireOnce(TestHost host, params CannonProjectile[] projectiles)
    {
        var cannon = EngineObject.Instantiate(CannonTemplate(0.05f, 0.05f, 0.05f, projectiles));
        host.Advance(0.4f);
        Assert.False(cannon.activeSelf);
    }

    [Fact]
    public void AtMostOneMysteryBoxIsUnderWayUnlessTheRedrawsRunOut()
    {
        // Picks are random, and a run of redraws could land on the box every time, so the fixed
        // seed keeps the counts below repeatable.
        using var host = new TestHost(seed: 9);
        host.LoadEmptyScene();
        Manager();
        var level = LevelManager();
        host.Frame();
        var plain = new CannonProjectile(Shot("Plain"), false);
        var box = new CannonProjectile(Shot("Box"), true);

        // The first box fired clears the flag...
        FireOnce(host, box);
        Assert.Equal(1, CountCopies("Box"));
        Assert.False(level._canSpawnMysteryBox);

        // ...so cannons that could fire either fire the plain shot...
        for (var i = 0; i < 20; i++) FireOnce(host, plain, box);
        Assert.Equal((20, 1), (CountCopies("Plain"), CountCopies("Box")));

        // ...and one with nothing else fires a box anyway once its redraws are spent; the flag stays down.
        FireOnce(host, box);
        Assert.Equal(2, CountCopies("Box"));
        Assert.False(level._canSpawnMysteryBox);

        // The marker shots carry no behaviour that could raise the flag again, so the test raises
        // it by hand.
        level._canSpawnMysteryBox = true;
        FireOnce(host, box);
        Assert.Equal(3, CountCopies("Box"));
        Assert.Empty(host.log.errors);
    }

    [Fact]
    public void ABoxEntryWithoutATemplateLeavesBoxesAllowedAndIsReportedOnce()
    {
        using var host = new TestHost(seed: 3);
        host.LoadEmptyScene();
        Manager();
        var level = LevelManager();
        host.Frame();
        var cannon = EngineObject.Instantiate(CannonTemplate(0.05f, 0.05f, 0.05f, new CannonProjectile(null, true)));
        // Switching the same cannon on again starts a new cycle, so three cycles show both that
        // the flag survives each one and that the warning is not repeated.
        for (var cycle = 0; cycle < 3; cycle++)
        {
            cannon.SetActive(true);
            host.Advance(0.4f);
            Assert.False(cannon.activeSelf);
            Assert.True(level._canSpawnMysteryBox, $"cycle {cycle}: a shot that never left took the box flag");
        }
        Assert.Single(host.log.warnings, w => w.Contains("without a template"));
    }

    [Fact]
    public void ACannonGrowsFiresFromItsFirePointShrinksAndSwitchesOffRaisingItsEventsInOrder()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // Growing 0.2 s, waiting 0.3 s, waiting 0.3 s and shrinking 0.2 s make 1 s, inside the 1.2
        // s advanced below.
        var template = CannonTemplate(0.2f, 0.3f, 0.3f, new CannonProjectile(Shot("Ball"), false));
        var events = new List<string>();
        var cannon = EngineObject.Instantiate(template);
        // The cannon is moved after it has woken, so the shot comes out right only if the fire
        // point is read when firing.
        cannon.transform.position = new Vector3(4f, 1f, 0f);
        cannon.transform.rotation = Quaternion.Euler(0f, -90f, 0f);
        var controller = cannon.GetComponent<Behaviour_PRV_CannonController>()!;
        // The scale is read while the event is being raised, so "appear 1" shows that growing had
        // finished by then.
        controller.onCannonAppear.AddListener(() => events.Add("appear " + cannon.transform.localScale.X));
        controller.onCannonShoot.AddListener(() => events.Add("shoot"));
        // Listeners must hear this while the cannon is still on, so the event has to come before
        // the switch-off.
        controller.onCannonDisappear.AddListener(() => events.Add("disappear, on: " + cannon.activeSelf));

        host.Advance(1.2f);
        Assert.Equal(["appear 1", "shoot", "disappear, on: True"], events);
        Assert.False(cannon.activeSelf);
        Assert.Equal(0.1f, cannon.transform.localScale.X, 4);
        // The local fire point (0, 0.5, 1) turned by -90 degrees about Y becomes (-1, 0.5, 0),
        // which from (4, 1, 0) gives (3, 1.5, 0). At a scale of 0.1 it would be (3.9, 1.05, 0), so
        // the position also tells that the shot left at full size.
        var ball = EngineObject.FindObjectsOfType<Transform>(true).Single(t => t.name == "Ball(Clone)");
        // The fire point, one ahead and half up, as it stood at full size facing -X.
        Assert.True(Vector3.Distance(new Vector3(3f, 1.5f, 0f), ball.position) < 1e-4f, $"shot from {ball.position}");
        Assert.True(Vector3.Distance(Vector3.UnitX * -1f, ball.forward) < 1e-4f);
    }
}
