/*
 * Reads the tuning of a level from its running objects and checks when hits and pickups take
 * effect. FirstEnemy gathers one enemy's settings into an EnemyFight, so that levels can be
 * compared as values. The timing tests advance the host to just before or just after a limit and
 * check both sides of it. Those that load a level from the shipped content unload it in a finally
 * block; the rare pickup needs only an empty scene.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

using static SceneObjects;

/// <summary>What tunes a level: the per-level enemy settings, the grace after a hit and the rare gem.</summary>
public class LevelTuningTests
{
    /// <summary>
    /// As a record struct it compares by value, which lets two visits to a level be checked with
    /// one Assert.Equal, and it prints its fields in the failure messages.
    /// </summary>
    private readonly record struct EnemyFight(float stunTime, float throwForce, float kick, float hp, int punchWeight, int hatWeight);

    /// <summary>
    /// Needs a level whose enemies have registered, as it takes the first one in the list. The
    /// searches pass true to include inactive children, where attacks and box effects wait until
    /// they are used.
    /// </summary>
    private static EnemyFight FirstEnemy()
    {
        var enemy = GameManager.instance!.enemiesTransform[0];
        var punch = enemy.GetComponentInChildren<Behaviour_PRV_MeleeStun>(true)!;
        var kick = enemy.GetComponentInChildren<Behaviour_PRV_KnockBackAttackDetector>(true)!;
        var boxes = enemy.GetComponentInChildren<Behaviour_PRV_CharacterMysteryBox>(true)!;
        // A weight of -1 means that no matching effect was found, which differs from an effect
        // listed with weight 0.
        int punchWeight = -1, hatWeight = -1;
        foreach (var e in boxes.effects)
        {
            if (e.ObjectEffect!.GetComponent<Behaviour_PRV_MeleeStun>() is not null) punchWeight = e.weight;
            var shooter = e.ObjectEffect.GetComponent<Behaviour_PRV_CharacterShooter>();
            // The magic hat is recognised by the projectile its shooter fires; effects without a
            // shooter or projectile fall through the null checks.
            if (shooter?.projectile?.GetComponent<Behaviour_PRV_MagicHatProjectile>() is not null) hatWeight = e.weight;
        }
        return new EnemyFight(punch.stunTime, punch.impactForce, kick.powerAttack, enemy.GetComponent<Behaviour_GenericLife>()!.HP, punchWeight, hatWeight);
    }

    [Fact]
    public void LaterLevelsFieldFiercerSturdierEnemiesAndNoLevelLeaksItsSettingsIntoTheNext()
    {
        using var host = new TestHost(seed: 2);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            // The short wait lets the enemies register and receive their settings before they are
            // read.
            host.Advance(0.3f);
            var first = FirstEnemy();
            SceneManager.LoadScene("Level10");
            host.Advance(0.3f);
            var last = FirstEnemy();
            // Level01 is loaded again after Level10: if the harder level had changed shared
            // content, these values would differ from the first visit.
            SceneManager.LoadScene("Level01");
            host.Advance(0.3f);
            var again = FirstEnemy();

            Assert.Equal(first, again);
            Assert.True(last.stunTime > first.stunTime && last.throwForce > first.throwForce && last.kick > first.kick, $"{first} then {last}");
            Assert.True(last.hp > first.hp && last.punchWeight > first.punchWeight && last.hatWeight > first.hatWeight, $"{first} then {last}");
            // No magic hat among Level01's boxes: a pumpkin hero is kicked off the arena at once.
            Assert.Equal(0, first.hatWeight);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void Level01OpensWithAPlainDodgeAndItsFirstMysteryBoxMayComeFifteenSecondsIn()
    {
        using var host = new TestHost(seed: 4);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            var levelManager = Manager_PRV_LevelManager.instance!;
            GameManager.instance!.PlayGame();
            // 14.5 seconds is just short of the limit, and the further 0.6 makes 15.1, just past
            // it.
            host.Advance(14.5f);
            Assert.False(levelManager._canSpawnMysteryBox);
            Assert.Empty(EngineObject.FindObjectsOfType<Behaviour_PRV_MysteryBoxPresence>());
            host.Advance(0.6f);
            Assert.True(levelManager._canSpawnMysteryBox);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    [Fact]
    public void OneBallBouncingAgainstTheHeroCostsOnePointAndTheGraceNeverSwitchesHitsBackOnUnderAShield()
    {
        using var host = new TestHost(seed: 1);
        ContentDatabase.Load(ContentTests.ShippedContent);
        try
        {
            SceneManager.LoadScene("Level01");
            host.Frame();
            NoPowerUps();
            Find<Behaviour_PRV_CannonSpawner>("Cannon Spawner").enabled = false;
            GameManager.instance!.PlayGame();
            var life = Find<Behaviour_GenericLife>("Hero");
            // Only the points are under test: no throw back after each hit.
            Find<Behaviour_PRV_HitReaction>("Hero").enabled = false;
            // The ball is no more than a tag and a collider, and the touches are passed to
            // OnTriggerEnter by hand, so physics has no say in how many there are.
            var ball = new GameObject("Test Ball") { tag = "Cannon Ball" };
            var touch = ball.AddComponent<SphereCollider>();

            // Three touches of one bounce: one point.
            life.OnTriggerEnter(touch);
            host.Frame();
            life.OnTriggerEnter(touch);
            life.OnTriggerEnter(touch);
            // From three points the first touch takes one; the other two fall within the grace.
            Assert.Equal(2f, life.HP);
            // 1.1 seconds outlast the grace, so the next touch costs a point again, from 2 to 1,
            // and starts a new grace.
            host.Advance(1.1f);
            life.OnTriggerEnter(touch);
            Assert.Equal(1f, life.HP);

            // A shield that starts within the grace keeps the life safe after it.
            var shield = Object("Hero").GetComponentInChildren<Behaviour_PRV_Shield>(true)!;
            shield.gameObject.SetActive(true);
            // The grace from the last touch runs out during this wait while the shield is still
            // up, so only the shield can stop the next touch.
            host.Advance(1.1f);
            life.OnTriggerEnter(touch);
            Assert.Equal(1f, life.HP);
            Assert.Empty(host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }

    /// <summary>
    /// Chances of 0 and 1 make both outcomes certain, whatever the seed draws.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(1f, true)]
    public void ARarePickupStaysByChanceAtOneOfItsSpots(float chance, bool stays)
    {
        using var host = new TestHost(seed: 5);
        host.LoadEmptyScene();
        var spots = new List<Vector3> { new(3f, 0.5f, 3f), new(-3f, 0.5f, 3f) };
        var gem = new GameObject("Gem");
        // The object is inactive while its fields are set, so that the draw on activation already
        // sees the chance and the spots.
        gem.SetActive(false);
        gem.AddComponent<Behaviour_PRV_RarePickup>().With("_chance", chance).With("_spots", spots);
        gem.SetActive(true);
        host.Frame();
        Assert.Equal(stays, gem.activeSelf);
        if (stays) Assert.Contains(gem.transform.position, spots);
    }
}
