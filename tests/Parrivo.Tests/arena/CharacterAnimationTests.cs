/*
 * Checks the character animation controller and several visual effects: blinking, fading and
 * texture scrolling. The animation tests parse one small animator controller and give it to a hero
 * and an enemy, so that an effect meant for one can be seen not to reach the other. The effect
 * tests build a bare object each, step the host's frames and read the result from the object or
 * its material. Timings in the tests follow from the clip and blend lengths in the controller text
 * and must change along with them.
 */
using Vantaworks;

namespace Parrivo.Tests.arena;

public class CharacterAnimationTests
{
    /// <summary>
    /// Punch plays Hit to its end at 0.3 s and then blends to Idle for 0.1 s, and its hook is what
    /// reports the attack's end. The bools drive no transition; they are declared so that they can
    /// be set and read back. Upper is the second layer and so has index 1.
    /// </summary>
    private const string Controller = """
        parameters:
          Win: trigger
          Punch: trigger
          Kick: trigger
          Stun: bool
          Frozen: bool
          Push: bool
          Slow: bool
          X: bool
        clips:
          Idle: {length: 1, loop: true, curves: {Body: {position: [[0, 0, 0, 0]]}}}
          Hit: {length: 0.3, curves: {Body: {position: [[0, 0, 0, 1], [0.3, 0, 0, 0]]}}}
        layers:
          - name: Base
            default: Idle
            states:
              Idle: {clip: Idle}
              Punch:
                clip: Hit
                hooks: [{type: AnimBehaviour_PRV_Attack}]
                transitions: [{to: Idle, exitTime: 1, duration: 0.1}]
              Win: {clip: Idle}
            anyState:
              - {to: Win, when: [Win], duration: 0.1}
              - {to: Punch, when: [Punch], duration: 0.05}
          - name: Upper
            mask: [Body]
            states:
              Up: {clip: Idle}
        """;

    private static Behaviour_PRV_CharacterAnimationController Character(AnimatorController controller, string name, bool player)
    {
        // Put together switched off, so everything is in place before it wakes, as content would.
        var go = new GameObject(name);
        go.SetActive(false);
        // The name has to match the path used by the clips' curves and by the layer's mask.
        new GameObject("Body").transform.SetParent(go.transform, false);
        go.AddComponent<Animator>().runtimeAnimatorController = controller;
        var character = go.AddComponent<Behaviour_PRV_CharacterAnimationController>().With("_isPlayer", player);
        go.SetActive(true);
        return character;
    }

    /// <summary>
    /// The manager exists before the characters wake, and the frame at the end lets them all start
    /// before a test acts. Problems in the controller text fail here, not later as a puzzling
    /// animation result.
    /// </summary>
    private static (GameManager manager, Behaviour_PRV_CharacterAnimationController hero, Behaviour_PRV_CharacterAnimationController enemy) Arena(TestHost host)
    {
        host.LoadEmptyScene();
        var controller = AnimatorController.Parse(Controller, "animations/Test.yaml", out var problems)!;
        Assert.Empty(problems);
        var manager = new GameObject("Manager").AddComponent<GameManager>();
        var hero = Character(controller, "Hero", player: true);
        var enemy = Character(controller, "Enemy", player: false);
        host.Frame();
        return (manager, hero, enemy);
    }

    [Fact]
    public void AWinPlaysWinOnThePlayersRigOnlyAlsoAfterItWasSwitchedOffAndOn()
    {
        using var host = new TestHost();
        var (manager, hero, enemy) = Arena(host);
        // Switching off and on must leave the hero still listening for the win; a subscription
        // dropped for good on switching off would leave it in Idle.
        hero.gameObject.SetActive(false);
        host.Frame();
        hero.gameObject.SetActive(true);
        manager.WinGame();
        // Outlasts the 0.1 s blend, so the current state is already Win and not the one being
        // left.
        host.Advance(0.2f);
        Assert.True(hero.animator!.GetCurrentAnimatorStateInfo(0).IsName("Win"));
        Assert.True(enemy.animator!.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void APunchsExitRaisesTheEventOnceOnThatCharacterOnly()
    {
        using var host = new TestHost();
        var (_, hero, enemy) = Arena(host);
        int heroEnded = 0, enemyEnded = 0;
        hero.onAttackAnimEnded.AddListener(() => heroEnded++);
        enemy.onAttackAnimEnded.AddListener(() => enemyEnded++);
        hero.TriggerPunchAnim();
        // At 0.3 s the clip is only just over and the blend out is still to come, so nothing may
        // be reported yet. The next 0.3 s cover that blend, and the last second shows that the
        // event does not repeat.
        host.Advance(0.3f);
        Assert.Equal(0, heroEnded);
        host.Advance(0.3f);
        Assert.Equal((1, 0), (heroEnded, enemyEnded));
        host.Advance(1f);
        Assert.Equal(1, heroEnded);
    }

    [Fact]
    public void EnableUpLayerWeighsLayerOneAndSetsTheBool()
    {
        using var host = new TestHost();
        var (_, hero, _) = Arena(host);
        hero.EnableUpLayer("X");
        Assert.Equal(1f, hero.animator!.GetLayerWeight(1));
        Assert.True(hero.animator.GetBool("X"));
        hero.DisableUpLayer("X");
        Assert.Equal(0f, hero.animator.GetLayerWeight(1));
        Assert.False(hero.animator.GetBool("X"));
        // The stun and freeze calls take no parameter name; they write to "Stun" and "Frozen",
        // which the controller must declare.
        hero.SetStunAnim(true);
        hero.SetFreezeAnim(true);
        Assert.True(hero.animator.GetBool("Stun") && hero.animator.GetBool("Frozen"));
        Assert.Empty(host.log.warnings);
    }

    /// <summary>
    /// The blinked object is separate from the one carrying the effect, so switching it off does
    /// not stop the effect itself.
    /// </summary>
    private static (Behaviour_PRV_BlinkEffect blink, GameObject target) Blinker(int amount)
    {
        var target = new GameObject("Mesh");
        var blink = new GameObject("Blinker").AddComponent<Behaviour_PRV_BlinkEffect>().With("_objToBlink", target).With("_blinkAmount", amount);
        return (blink, target);
    }

    [Fact]
    public void TheDefaultBlinkFlickersFiveTimesInOnePointTwoFiveSecondsAndEndsOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (blink, target) = Blinker(5);
        host.Frame();
        blink.StartDamageBlinkEffect();
        // A second start during a blink must be ignored; a restart or a second run would spoil the
        // count of five.
        blink.StartDamageBlinkEffect();
        var offs = 0;
        var wasOn = true;
        for (var i = 0; i < 90; i++)
        {
            // Counts changes from on to off, not frames spent off. Five flickers in 1.25 s are
            // 0.25 s each, many frames long, and the 90 frames last 1.5 s.
            if (wasOn && !target.activeSelf) offs++;
            wasOn = target.activeSelf;
            host.Frame();
        }
        Assert.Equal(5, offs);
        Assert.True(target.activeSelf);
        Assert.False(blink.isBlinking);
    }

    [Fact]
    public void ABlinkOfZeroEndsAtOnceAndACutOffBlinkLeavesTheObjectOn()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var (none, untouched) = Blinker(0);
        host.Frame();
        // No frame is run after this call, so a blink of zero has to finish within the call
        // itself.
        none.StartDamageBlinkEffect();
        Assert.False(none.isBlinking);
        Assert.True(untouched.activeSelf);

        var (blink, target) = Blinker(5);
        host.Frame();
        blink.StartDamageBlinkEffect();
        host.Frame();
        Assert.False(target.activeSelf);
        // Cuts the blink while the target is off. The effect must put the target back on and clear
        // isBlinking itself, or the target would stay hidden and a later start would count as a
        // repeat.
        blink.gameObject.SetActive(false);
        Assert.True(target.activeSelf);
        Assert.False(blink.isBlinking);
        blink.gameObject.SetActive(true);
        blink.StartDamageBlinkEffect();
        Assert.True(blink.isBlinking);
    }

    [Fact]
    public void ABlinkFadeMadeDuringPlayFadesOutOnceAndStaysTransparent()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var manager = new GameObject("Manager").AddComponent<GameManager>();
        // Play has already begun when the card is made, so the fade must start without hearing the
        // game's start.
        manager.PlayGame();
        var template = GameObject.CreateTemplate("Card");
        template.AddComponent<MeshRenderer>().material.color = Color.white;
        template.AddComponent<View_PRV_BlinkFade>().With("_rendererType", RendererType.Renderer).With("_tweenTime", 0.2f);
        var renderer = EngineObject.Instantiate(template).GetComponent<MeshRenderer>()!;
        host.Advance(0.3f);
        Assert.Equal(0f, renderer.material.color.a, 3);
        // A fade that looped or ran back would show some colour again in this second, or would
        // still be counted among the active tweens.
        host.Advance(1f);
        Assert.Equal(0f, renderer.material.color.a, 3);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void TheTextureScrollsByDirectionTimesSpeedEachSecond()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var renderer = new GameObject("Sea").AddComponent<MeshRenderer>();
        var scroll = renderer.gameObject.AddComponent<Behaviour_MaterialOffsetMove>();
        scroll.directions = new Vector2(1f, 0f);
        scroll.speed = 0.5f;
        // Direction 1 times speed 0.5 over 1 s gives 0.5. The offset grows frame by frame, hence
        // the comparison to only two decimals.
        host.Advance(1f);
        Assert.Equal(new Vector2(0.5f, 0f).X, renderer.material.GetTextureOffset(Material.mainTextureName).X, 2);
    }
}
