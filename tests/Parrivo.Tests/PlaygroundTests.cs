/*
 * Plays the Playground scene in two ways: with the bot steering, and with scripted keys while a
 * text field has the focus. Both tests load the shipped content into a seeded TestHost, step it,
 * and compare the hero's position before and after. They also check that the interface and the
 * hero affect each other as intended: panel controls set the greeting and the speed, and a focused
 * field keeps the keys from the hero.
 */
using Vantaworks;

namespace Parrivo.Tests;

public class PlaygroundTests
{
    [Fact]
    public void TheBotWalksTheHeroAroundTheArenaWithoutLeavingIt()
    {
        using var host = new TestHost(seed: 3);
        // Switched on before the scene loads, so the bot has the whole run to itself.
        Autoplay.enabled = true;
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Playground");
            var hero = GameObject.Find("Hero")!;
            var start = hero.transform.position;
            var travelled = 0f;
            var last = start;
            // 1800 single frames, not one long advance, because the distance is summed from frame
            // to frame.
            for (var i = 0; i < 30 * 60; i++)
            {
                host.Frame();
                var p = hero.transform.position;
                // Adds up the path, not the gap between start and end: a hero that walks in
                // circles and stops where it began has still travelled.
                travelled += Vector3.Distance(p, last);
                last = p;
            }
            // The limits apply to the final position only: near floor height, and within 7.6 units
            // of the centre on both axes.
            Assert.InRange(last.Y, -0.05f, 0.2f);
            Assert.InRange(MathF.Abs(last.X), 0f, 7.6f);
            Assert.InRange(MathF.Abs(last.Z), 0f, 7.6f);
            Assert.True(travelled > 30f, $"walked {travelled}");

            // The bot used the panel: the bound events greeted it by name and set the walking speed.
            var greeting = GameObject.Find("Greeting")!.GetComponentInChildren<Text>()!.text;
            Assert.Matches("^Hi, (Robo|Pip|Zuzu|Nova)!$", greeting);
            var slider = GameObject.Find("Speed Slider")!.GetComponent<Slider>()!;
            // A slider still at 5 would mean that the bot never moved it. The next check then ties
            // the hero's speed to the slider's value.
            Assert.NotEqual(5f, slider.value);
            Assert.Equal(slider.value, hero.GetComponent<Behaviour_JoystickControllable>()!.speed);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void KeysTypedIntoTheFocusedNameFieldDoNotWalkTheHero()
    {
        using var host = new TestHost(seed: 3);
        var keys = new ScriptedInputDevice();
        Input.Install(keys);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Playground");
            host.Frame();
            var hero = GameObject.Find("Hero")!.transform;
            var field = GameObject.Find("Name Field")!.GetComponent<InputField>()!;
            // The focus is set before any key goes down, so the hero never sees the keys while
            // unfocused.
            EventSystem.SetFocus(field);
            var start = hero.position;
            // Both keys stay down until the finally block. The second half of the test therefore
            // needs no new key press: letting go of the focus is enough to make the hero walk.
            keys.Press(KeyCode.D);
            keys.Press(KeyCode.W);
            host.Advance(1f);
            Assert.True(Vector3.Distance(start, hero.position) < 0.05f, $"the hero walked to {hero.position} while a name was typed");

            // The keyboard is the hero's again once the field lets go.
            EventSystem.SetFocus(null);
            host.Advance(1f);
            Assert.True(Vector3.Distance(start, hero.position) > 1f, "the hero did not walk after the field let go");
            Assert.Empty(host.log.errors);
        }
        finally
        {
            // The keys are released while the device is still installed, and then it is removed
            // from the shared Input, so later tests get neither.
            keys.ReleaseAll();
            Input.RemoveDevice(keys);
            ContentDatabase.Unload();
        }
    }
}
