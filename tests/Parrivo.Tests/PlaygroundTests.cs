using Vantaworks;

namespace Parrivo.Tests;

public class PlaygroundTests
{
    [Fact]
    public void TheBotWalksTheHeroAroundTheArenaWithoutLeavingIt()
    {
        using var host = new TestHost(seed: 3);
        Autoplay.enabled = true;
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Playground");
            var hero = GameObject.Find("Hero")!;
            var start = hero.transform.position;
            var travelled = 0f;
            var last = start;
            for (var i = 0; i < 30 * 60; i++)
            {
                host.Frame();
                var p = hero.transform.position;
                travelled += Vector3.Distance(p, last);
                last = p;
            }
            Assert.InRange(last.Y, -0.05f, 0.2f);
            Assert.InRange(MathF.Abs(last.X), 0f, 7.6f);
            Assert.InRange(MathF.Abs(last.Z), 0f, 7.6f);
            Assert.True(travelled > 30f, $"walked {travelled}");

            // The bot used the panel: the bound events greeted it by name and set the walking speed.
            var greeting = GameObject.Find("Greeting")!.GetComponentInChildren<Text>()!.text;
            Assert.Matches("^Hi, (Robo|Pip|Zuzu|Nova)!$", greeting);
            var slider = GameObject.Find("Speed Slider")!.GetComponent<Slider>()!;
            Assert.NotEqual(5f, slider.value);
            Assert.Equal(slider.value, hero.GetComponent<Behaviour_JoystickControllable>()!.speed);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
