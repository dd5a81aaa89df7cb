/*
 * Checks the path of a power-up from mystery box to running effect, then how heavy balls, shields
 * and homing shots act on characters. A receiver picks an effect by weight, switches off running
 * ones straight away if replacing is allowed, and switches its pick on 0.1 s later; its events
 * report both moments with the effect's name. The tests build small characters from templates,
 * call the trigger or start methods themselves, and advance the host to just before and just after
 * a delay is due.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class PowerUpTests
{
    /// <summary>A receiver with one effect object per weight, all switched off, under a character.</summary>
    private static (Behaviour_PRV_CharacterMysteryBox box, GameObject[] effects) Receiver(int[] weights, bool canBeReplaced = true, bool canReplace = true)
    {
        var template = GameObject.CreateTemplate("Receiver");
        var list = new List<Effect>();
        for (var i = 0; i < weights.Length; i++)
        {
            // The index at the end of the name is how the listeners tell which effect an event is
            // about.
            var effect = new GameObject($"Effect {i}");
            effect.transform.SetParent(template.transform, false);
            effect.SetActive(false);
            list.Add(new Effect(effect, weights[i], canBeReplaced, canReplace));
        }
        template.AddComponent<Behaviour_PRV_CharacterMysteryBox>().With("_effectsScript", list);
        var copy = EngineObject.Instantiate(template);
        var box = copy.GetComponent<Behaviour_PRV_CharacterMysteryBox>()!;
        // The effects are read from the copy's own list, because the objects made in the loop
        // belong to the template and switching those would not show what the copy does.
        return (box, box.effects.Select(e => e.ObjectEffect!).ToArray());
    }

    [Fact]
    public void PowerUpsAreChosenByWeightAndANoughtWeightNever()
    {
        using var host = new TestHost(seed: 5);
        host.LoadEmptyScene();
        // The weights add up to 4, so 4000 picks should give about 1000 for the first and 3000 for
        // the second. The ratio of 3 is allowed to stray by a tenth, and the fixed seed keeps the
        // outcome the same from run to run.
        var (box, effects) = Receiver([1, 3, 0]);
        var counts = new int[3];
        box.onEffectEnabled.AddListener(name =>
        {
            // Takes the last character of the name as the index, "Effect 1" giving 1, which holds
            // for up to ten effects. The effect is then switched off so that it is not still
            // running at the next switch-on.
            counts[int.Parse(name[^1..])]++;
            effects[int.Parse(name[^1..])].SetActive(false);
        });
        // Nothing runs while the picks are made: the switch-ons come 0.1 s later.
        for (var i = 0; i < 4000; i++) box.ApplyRandomEffect();
        host.Advance(0.2f);
        Assert.Equal(4000, counts.Sum());
        Assert.Equal(0, counts[2]);
        Assert.InRange(counts[1] / (double)counts[0], 2.7, 3.3);
    }

    [Fact]
    public void WithEveryPowerUpRunningTheLastPickIsSwitchedOffAndOnAgainEvenAtTimeScaleNought()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (box, effects) = Receiver([1, 1]);
        foreach (var e in effects) e.SetActive(true);
        var seen = new List<string>();
        box.onEffectDisabled.AddListener(n => seen.Add("off " + n));
        box.onEffectEnabled.AddListener(n => seen.Add("on " + n));
        // Game time stands still from here, so the switch-on below can come only if its delay does
        // not follow the time scale.
        Time.timeScale = 0f;
        box.ApplyRandomEffect();
        // Both running effects stop inside the call itself, before any time passes; the pick,
        // though it was running too, has to wait for its delay like any other.
        Assert.Equal(["off Effect 0", "off Effect 1"], seen);
        host.Advance(0.15f);
        Assert.Equal(3, seen.Count);
        Assert.StartsWith("on Effect", seen[2]);
        Assert.True(effects.Count(e => e.activeSelf) == 1);
        Time.timeScale = 1f;
    }

    [Fact]
    public void BoxesTakenWithinTheDelayEachSwitchOnAtTheirOwnTimeAndLaterOnesStillDo()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // With a single effect each pick is certain, so just the timing is under test. The first
        // box is due at 0.10 s and the second, taken at 0.05 s, at 0.15 s; the checks at 0.12 s
        // and 0.17 s therefore see one and then two. The second event is raised although the
        // effect is already on.
        var (box, effects) = Receiver([1], canReplace: false);
        var on = 0;
        box.onEffectEnabled.AddListener(_ => on++);
        box.ApplyRandomEffect();
        host.Advance(0.05f);
        box.ApplyRandomEffect();
        host.Advance(0.07f);
        Assert.Equal(1, on);
        host.Advance(0.05f);
        Assert.Equal(2, on);
        effects[0].SetActive(false);
        // Taken at 0.17 s with nothing pending, so it is due at 0.27 s: still off at 0.22 s, on at
        // 0.29 s.
        box.ApplyRandomEffect();
        host.Advance(0.05f);
        Assert.False(effects[0].activeSelf);
        host.Advance(0.07f);
        Assert.Equal(3, on);
        Assert.True(effects[0].activeSelf);
    }

    [Fact]
    public void APowerUpThatCannotReplaceJoinsTheRunningOnes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The zero weights make the first effect the certain pick, while the other two are there
        // to be running already. They may be replaced, but the pick may not replace, so they stay
        // on.
        var (box, effects) = Receiver([1, 0, 0], canReplace: false);
        effects[1].SetActive(true);
        effects[2].SetActive(true);
        box.ApplyRandomEffect();
        host.Advance(0.15f);
        Assert.All(effects, e => Assert.True(e.activeSelf));
    }

    [Fact]
    public void TheFirstOfTwoCharactersTouchingABoxInOneStepTakesItAndADestroyedEffectIsSkippedQuietly()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Tags.Add(Behaviour_PRV_CharacterMysteryBox.CollectableTag);
        new GameObject("Game Manager").AddComponent<GameManager>();
        var levelManager = new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        // Starts as false so that the check below proves that taking the box set it to true.
        levelManager._canSpawnMysteryBox = false;
        var (first, firstEffects) = Receiver([1]);
        var (second, _) = Receiver([1]);
        var taken = new List<string>();
        first.onEffectEnabled.AddListener(n => taken.Add("first"));
        second.onEffectEnabled.AddListener(n => taken.Add("second"));
        var mysteryBox = new GameObject("Box") { tag = Behaviour_PRV_CharacterMysteryBox.CollectableTag };
        mysteryBox.AddComponent<Rigidbody>();
        var collider = mysteryBox.AddComponent<BoxCollider>();

        // The triggers are called by hand to put two touches in one step. The first switches the
        // box off, and the second must then leave it alone, or both characters would get an effect
        // from one box.
        first.OnTriggerEnter(collider);
        second.OnTriggerEnter(collider);
        Assert.False(mysteryBox.activeSelf);
        Assert.True(levelManager._canSpawnMysteryBox);
        host.Advance(0.2f);
        Assert.Equal(["first"], taken);

        // Gone before its switch-on: nothing, no error.
        first.ApplyRandomEffect();
        // The effect is destroyed during the 0.1 s between pick and switch-on, when the receiver
        // has already chosen it.
        EngineObject.Destroy(firstEffects[0]);
        host.Advance(0.2f);
        Assert.Equal(["first"], taken);
        Assert.Empty(host.log.errors);

        // Boxes pass through a receiver that may not take them.
        first.SetCanGetEffect(false);
        mysteryBox.SetActive(true);
        first.OnTriggerEnter(collider);
        Assert.True(mysteryBox.activeSelf);
    }

    [Fact]
    public void AnUnclaimedBoxSwitchesItselfOffAndLetsTheNextBeFired()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var levelManager = new GameObject("Level Manager").AddComponent<Manager_PRV_LevelManager>();
        levelManager._canSpawnMysteryBox = false;
        var box = new GameObject("Box").AddComponent<Behaviour_PRV_DisableMysteryBox>();
        // Disabling the box has two results that belong together: the object goes inactive and the
        // level manager may spawn again. Without the second, its flag would stay false and hold
        // back the next box.
        box.Disable();
        Assert.True(levelManager._canSpawnMysteryBox);
        Assert.False(box.gameObject.activeSelf);
    }

    /// <summary>
    /// Builds a character that moves at 5, is slowed to 2 for 3 s by a heavy ball, and carries a
    /// switched-off shield of 3 points. The parts returned are those of the copy, and the shield
    /// search has to include inactive objects to find it.
    /// </summary>
    private static (Behaviour_PRV_HeavyBallDetection detection, Behaviour_JoystickControllable mover, Behaviour_PRV_Shield shield) Slowable()
    {
        var template = GameObject.CreateTemplate("Hero");
        var mover = template.AddComponent<Behaviour_JoystickControllable>().With("_speed", 5f).With("_joystick", template.AddComponent<Joystick>());
        var shieldObject = new GameObject("Shield");
        shieldObject.SetActive(false);
        shieldObject.transform.SetParent(template.transform, false);
        var shield = shieldObject.AddComponent<Behaviour_PRV_Shield>().With("_shieldHealth", 3);
        template.AddComponent<Behaviour_PRV_HeavyBallDetection>().With("_playerSlowSpeed", 2f).With("_effectTime", 3f)
            .With("_shield", shield).With("_playerMovementController", mover);
        var copy = EngineObject.Instantiate(template);
        return (copy.GetComponent<Behaviour_PRV_HeavyBallDetection>()!, copy.GetComponent<Behaviour_JoystickControllable>()!, copy.GetComponentInChildren<Behaviour_PRV_Shield>(true)!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)] // a second ball while slowed: still back to 5, three seconds after the last ball
    public void AHeavyBallSlowsThePlayerForItsTimeThenGivesBackTheSpeedItHadBefore(int balls)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (detection, mover, _) = Slowable();
        host.Frame();
        var stops = 0;
        detection.onEffectStop.AddListener(() => stops++);
        detection.StartEffect();
        Assert.Equal(2f, mover.speed);
        // With one ball the effect ends at 3 s, so the checks fall at 2.9 s and 3.1 s. A second
        // ball at 2 s moves the end to 5 s, and they fall at 4.9 s and 5.1 s. The speed must
        // return to 5, not to the 2 that was in force when the second ball hit, and the stop event
        // comes once.
        if (balls == 2)
        {
            host.Advance(2f);
            detection.StartEffect();
        }
        host.Advance(2.9f);
        Assert.Equal(2f, mover.speed);
        host.Advance(0.2f);
        Assert.Equal(5f, mover.speed);
        Assert.Equal(1, stops);
    }

    [Fact]
    public void AShieldTakesTheHeavyBallAndSwitchingOffADetectionThatNeverSlowedLeavesTheSpeedAlone()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (detection, mover, shield) = Slowable();
        host.Frame();
        shield.gameObject.SetActive(true);
        // The shield pays with one point, 3 to 2, and the slowing never begins.
        detection.StartEffect();
        Assert.Equal(2, shield._currentHealth);
        Assert.Equal(5f, mover.speed);

        // No slowing has run, so there is no earlier speed to give back; writing one here would
        // spoil the player's speed.
        detection.enabled = false;
        Assert.Equal(5f, mover.speed);
    }

    [Fact]
    public void HomingShotsActOnTheirTargetsButNeverOnTheirShooter()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        Physics.IgnoreLayerCollision(0, TestCharacter.PartLayer);
        var shooter = TestCharacter.Build("Shooter", Vector3.Zero);
        var target = TestCharacter.Build("Target", new Vector3(0f, 0f, 4f));
        var slowed = target.root.AddComponent<Behaviour_PRV_HeavyBallDetection>();
        foreach (var c in new[] { shooter, target }) c.root.GetComponent<Rigidbody>()!.useGravity = false;
        host.Frame();
        // Makes a shot of the given type with its shooter and target already set. It has no
        // gravity and a trigger collider, and its hits are made by calling OnTriggerEnter with the
        // collider to be struck.
        T Shot<T>() where T : Behaviour_PRV_BaseProjectile
        {
            var go = new GameObject(typeof(T).Name);
            go.AddComponent<Rigidbody>().useGravity = false;
            go.AddComponent<SphereCollider>().isTrigger = true;
            go.AddComponent<Behaviour_PRV_ProjectileMovement>();
            var shot = go.AddComponent<T>();
            shot.SetShooter(shooter.root.transform);
            shot.SetTarget(target.root.transform);
            return shot;
        }

        var freeze = Shot<Behaviour_PRV_FreezeProjectile>();
        // Touching its own shooter must not use the shot up: it stays active for the real target.
        freeze.OnTriggerEnter(shooter.mainCollider);
        Assert.True(freeze.gameObject.activeSelf);
        var frozen = 0;
        target.stun.onFreezeStart.AddListener(() => frozen++);
        freeze.OnTriggerEnter(target.mainCollider);
        Assert.Equal(1, frozen);
        Assert.False(freeze.gameObject.activeSelf);

        var hat = Shot<Behaviour_PRV_MagicHatProjectile>();
        hat.OnTriggerEnter(target.mainCollider);
        Assert.True(target.stun.isTranformation);

        var ball = Shot<Behaviour_PRV_HeavyBallProjectile>();
        var hits = 0;
        ball.onEnemyHit.AddListener(() => hits++);
        ball.OnTriggerEnter(shooter.mainCollider);
        ball.OnTriggerEnter(target.mainCollider);
        // Two touches but one hit, since the shooter's collider does not count.
        Assert.Equal(1, hits);
        Assert.True(slowed.slowed);

        // The target gone: the next homing step switches the shot off.
        var late = Shot<Behaviour_PRV_FreezeProjectile>();
        target.root.SetActive(false);
        host.Frame();
        Assert.False(late.gameObject.activeSelf);
    }
}
