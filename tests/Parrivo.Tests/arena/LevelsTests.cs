using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

public class LevelsTests
{
    private static readonly Color IslandSky = new(0x3F / 255f, 0xB6 / 255f, 0xE8 / 255f);

    // scene, enemies taking part, causeway, a Volcano look
    public static TheoryData<string, int, bool, bool> Levels => new()
    {
        { "Level01", 3, false, false },
        { "Level03", 4, true, false },
        { "Level06", 5, true, true },
        { "Level10", 6, false, true },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void EachLevelTakesItsOwnStagesEnemiesAndArenaAndOnlyTheCausewayLeadsToAFlag(string scene, int enemies, bool causeway, bool volcano)
    {
        using var host = new TestHost(seed: 3);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene(scene);
            host.Advance(0.5f);
            var gm = GameManager.instance!;
            Assert.Equal(enemies, gm.enemiesTransform.Count);
            Assert.Equal(scene + "_Stage1", Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").currentStage?.name);
            Assert.Equal(volcano, Find<Camera>("Main Camera").backgroundColor != IslandSky);
            // The causeway is not out before play, nor during the first stages.
            Assert.False(Object("Causeway").activeSelf);
            Assert.True(Object("Rim North").activeSelf);

            // Nothing hurts the hero from here (no cannons): the causeway rises on time, and the hero
            // runs straight up the arena, through the lane onto the causeway to the flag where there
            // is one, else up to the rim, which holds it.
            Object("Cannon Spawner").SetActive(false);
            NoPowerUps();
            gm.PlayGame();
            var setup = Find<Behaviour_PRV_LevelSetup>("Level");
            host.Advance(causeway ? setup.causewayDelay - 0.5f : 20f);
            Assert.False(Object("Causeway").activeSelf);
            host.Advance(causeway ? 0.6f : 0f);
            Assert.Equal(causeway, Object("Causeway").activeSelf);
            Assert.Equal(!causeway, Object("Rim North").activeSelf);
            Assert.Equal(causeway, Object("Path Slider").activeInHierarchy);

            var hero = Object("Hero").transform;
            hero.GetComponent<Rigidbody>()!.position = new Vector3(0f, hero.position.Y, 0f);
            Find<Joystick>("Joystick").overrideInput = new Vector2(0f, 1f);
            for (var i = 0; i < 600 && gm.gameState == GameState.Play; i++) host.Frame();
            Assert.Equal(causeway ? GameState.Win : GameState.Play, gm.gameState);
            if (!causeway) Assert.InRange(hero.position.Z, 4f, 4.8f);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
