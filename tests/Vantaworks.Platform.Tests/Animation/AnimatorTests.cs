/*
 * Drives an Animator frame by frame through a small YAML controller and reads back states,
 * triggers, hook counts and positions. Parse builds the controller, Rig puts it on a Body/Arm
 * hierarchy, and Plays runs one case named by Cases on a fresh host and rig. A case sets
 * parameters, lets the host run frames so that the Animator evaluates them, and then asserts. The
 * remaining tests cover the legacy Animation component and the faults the parser reports.
 */
namespace Vantaworks.Platform.Tests.Animations;

public class AnimatorTests
{
    // Body's x shows which clip plays: Idle 0, Walk 1, Run 2, Short 10, Win 20; layer 1 lifts the arm (y 5) and Body (y 7) but masks Body out.
    private const string Controller = """
        parameters:
          MovementAmount: float
          Win: trigger
          Go: trigger
          Lift: bool
        clips:
          Idle: {length: 1, loop: true, curves: {Body: {position: [[0, 0, 0, 0]]}}}
          Walk: {length: 1, loop: true, curves: {Body: {position: [[0, 1, 0, 0]]}}}
          Run: {length: 1, loop: true, curves: {Body: {position: [[0, 2, 0, 0]]}}}
          Short: {length: 0.6, curves: {Body: {position: [[0, 10, 0, 0], [0.6, 10, 0, 0]]}}}
          Win: {length: 1, loop: true, curves: {Body: {position: [[0, 20, 0, 0]]}}}
          Lift: {length: 1, loop: true, curves: {Body/Arm: {position: [[0, 0, 5, 0]]}, Body: {position: [[0, 0, 7, 0]]}}}
          Rest: {length: 1, loop: true, curves: {Body/Arm: {position: [[0, 0, 0, 0]]}}}
        layers:
          - name: Base
            default: Move
            states:
              Move:
                blend: MovementAmount
                motions: [[Idle, 0], [Walk, 0.5], [Run, 1]]
                transitions:
                  - {to: Short, when: [Go], duration: 0}
              Short:
                clip: Short
                hooks: [{type: CountingHook, _label: short}]
                transitions:
                  - {to: Fade, exitTime: 1, duration: 0}
              Fade:
                clip: Idle
                hooks: [{type: CountingHook, _label: fade}]
                transitions:
                  - {to: Move, when: [Go], duration: 0.1}
              Victory:
                clip: Win
            anyState:
              - {to: Victory, when: [Win], duration: 0.1}
          - name: Upper
            weight: 0
            mask: [Body/Arm]
            default: Up
            states:
              Up: {clip: Lift}
        """;

    /// <summary>
    /// The controller YAML refers to this class by name and fills _label by field name, so renaming
    /// either makes Parse report a problem. The counters belong to one instance, which lets a test
    /// tell states and rigs apart.
    /// </summary>
    private sealed class CountingHook : AnimationStateHook
    {
        [SerializeField] private string _label = "";
        public int enters, exits;

        public string label => _label;

        public override void OnStateEnter(Animator animator, AnimatorState state, int layerIndex) => enters++;

        public override void OnStateExit(Animator animator, AnimatorState state, int layerIndex) => exits++;
    }

    /// <summary>
    /// Asserts an empty problem list first, so a mistake in the YAML shows up as its own message
    /// and not as a null controller later.
    /// </summary>
    private static AnimatorController Parse()
    {
        var c = AnimatorController.Parse(Controller, "animations/Test.yaml", out var problems);
        Assert.Empty(problems);
        return c!;
    }

    /// <summary>
    /// The child names must spell the curve paths in the controller: "Body" and "Body/Arm" are
    /// relative to the object that carries the Animator. Both are parented without keeping world
    /// position, so they start at local zero, which is Idle's pose too.
    /// </summary>
    private static (Animator animator, Transform body, Transform arm) Rig(AnimatorController controller, string name = "Rig")
    {
        var root = new GameObject(name);
        var body = new GameObject("Body").transform;
        body.SetParent(root.transform, false);
        var arm = new GameObject("Arm").transform;
        arm.SetParent(body, false);
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (animator, body, arm);
    }

    /// <summary>
    /// The controller has two hooks of this type, so only the label tells them apart. An unknown
    /// label gives null despite the "!", and the test then fails where the hook is used.
    /// </summary>
    private static CountingHook Hook(Animator a, string label) => Array.Find(a.GetBehaviours<CountingHook>(), h => h.label == label)!;

    /// <summary>
    /// Each string must equal a case label in Plays word for word; it serves both as the test's
    /// display name and as the switch key.
    /// </summary>
    public static TheoryData<string> Cases() =>
    [
        "trigger stays set until one transition uses it",
        "name and hash reach one parameter",
        "exit time 1 on a 0.6 s clip leaves at 0.6 s",
        "a 0.1 s cross-fade is half-way at 0.05 s",
        "1D blend by thresholds",
        "layer 1 weight 0 changes nothing, 1 only its mask",
        "one enter and one exit per visit, also when any-state cuts in",
        "two rigs on one controller have their own hooks",
        "time scale 0 holds the pose",
        "a disabled animator keeps pose and state and calls no hooks",
        "unkeyed transforms go back to rest",
    ];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Plays(string name)
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var controller = Parse();
        var (a, body, arm) = Rig(controller);
        // One frame lets the default states play before a case begins; the layer case reads its
        // weight 0 pose straight after it.
        host.Frame();
        switch (name)
        {
            case "trigger stays set until one transition uses it":
                // Nothing leaves Victory on "Win", so the trigger waits there; from Move it is used once.
                a.SetTrigger("Go");
                // SetTrigger only records the request. The transition to Short, and with it the
                // reset of the trigger, comes with the next frame.
                Assert.True(a.IsTriggerSet("Go"));
                host.Frame();
                Assert.False(a.IsTriggerSet("Go"));
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Short"));
                a.SetTrigger("Go");
                // Three frames are about 0.05 s, well within Short's 0.6 s, so its exit-time
                // transition cannot fire and confuse the check.
                host.Frame(3);
                // In Short no transition takes "Go": it stays set.
                Assert.True(a.IsTriggerSet("Go"));
                break;
            case "name and hash reach one parameter":
                // Pins the exact number, so a change of hash function fails here even if names and
                // hashes still agree with each other.
                Assert.Equal(1854038777, Animator.StringToHash("Win"));
                a.SetFloat(Animator.StringToHash("MovementAmount"), 0.75f);
                Assert.Equal(0.75f, a.GetFloat("MovementAmount"));
                a.SetBool("Lift", true);
                Assert.True(a.GetBool(Animator.StringToHash("Lift")));
                // A NaN is turned down with a warning and the former value 0.75 stays.
                a.SetFloat("MovementAmount", float.NaN);
                Assert.Equal(0.75f, a.GetFloat("MovementAmount"));
                Assert.Contains(host.log.warnings, w => w.Contains("refuses", StringComparison.Ordinal));
                break;
            case "exit time 1 on a 0.6 s clip leaves at 0.6 s":
                a.SetTrigger("Go");
                host.Frame();
                // Exit time counts in clip lengths, so 1 means 0.6 s here. At 0.58 s Short still
                // plays; 0.04 s more makes 0.62 s and Fade has taken over. Read as seconds, the
                // exit would come only at 1 s.
                host.Advance(0.58f);
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Short"));
                host.Advance(0.04f);
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Fade"));
                break;
            case "a 0.1 s cross-fade is half-way at 0.05 s":
                a.SetTrigger("Win");
                host.Frame();
                // The frame above starts the fade at progress 0. Three more frames of 1/60 s add
                // 0.05 s, half of the 0.1 s duration.
                host.Frame(3);
                // Half of Idle (x 0) and half of Win (x 20).
                Assert.Equal(10f, body.localPosition.X, 3);
                Assert.Equal(0.5f, a.GetTransitionProgress(0), 3);
                break;
            case "1D blend by thresholds":
                // 0.25 lies half-way between Idle at 0 and Walk at 0.5, so x is half of Walk's 1.
                a.SetFloat("MovementAmount", 0.25f);
                host.Frame();
                Assert.Equal(0.5f, body.localPosition.X, 4);
                // Values beyond the outer thresholds are clamped, not extrapolated: 1.3 plays Run
                // alone (x 2), and -1 below plays Idle alone (x 0).
                a.SetFloat("MovementAmount", 1.3f);
                host.Frame();
                Assert.Equal(2f, body.localPosition.X, 4);
                a.SetFloat("MovementAmount", -1f);
                host.Frame();
                Assert.Equal(0f, body.localPosition.X, 4);
                break;
            case "layer 1 weight 0 changes nothing, 1 only its mask":
                Assert.Equal(Vector3.Zero, arm.localPosition);
                Assert.Equal(0f, body.localPosition.Y);
                // Lift also keys Body's y to 7, but the mask lists only Body/Arm, so Body must
                // stay at 0 while the arm goes to 5.
                a.SetLayerWeight(1, 1f);
                host.Frame();
                Assert.Equal(5f, arm.localPosition.Y, 4);
                Assert.Equal(0f, body.localPosition.Y, 4);
                // The weight mixes the layer with the pose beneath it: half of 5 over the base
                // layer's 0 gives 2.5.
                a.SetLayerWeight(1, 0.5f);
                host.Frame();
                Assert.Equal(2.5f, arm.localPosition.Y, 4);
                break;
            case "one enter and one exit per visit, also when any-state cuts in":
            {
                var shortHook = Hook(a, "short");
                var fade = Hook(a, "fade");
                a.SetTrigger("Go");
                // 0.7 s outlasts Short's 0.6 s, so Short has been entered and left, while Fade is
                // entered and has no exit time to leave by.
                host.Advance(0.7f);
                Assert.Equal((1, 1), (shortHook.enters, shortHook.exits));
                Assert.Equal((1, 0), (fade.enters, fade.exits));
                // Fade → Move fades for 0.1 s; Win cuts in half-way: Fade, cut off, leaves at once.
                a.SetTrigger("Go");
                // Two frames are fewer than the six that the 0.1 s fade takes, so the transition
                // is still under way when Win arrives.
                host.Frame(2);
                Assert.True(a.IsInTransition(0));
                a.SetTrigger("Win");
                host.Frame();
                Assert.Equal((1, 1), (fade.enters, fade.exits));
                // Lets the fade into Victory finish, to show that its end does not report Fade's
                // exit a second time.
                host.Advance(0.5f);
                Assert.Equal((1, 1), (fade.enters, fade.exits));
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Victory"));
                break;
            }
            case "two rigs on one controller have their own hooks":
            {
                var (b, _, _) = Rig(controller, "Other");
                host.Frame();
                // The controller is shared, but each Animator must get its own hook instances;
                // otherwise the counts of one rig would show up in the other.
                Assert.NotSame(Hook(a, "short"), Hook(b, "short"));
                a.SetTrigger("Go");
                host.Frame(2);
                Assert.Equal(1, Hook(a, "short").enters);
                Assert.Equal(0, Hook(b, "short").enters);
                break;
            }
            case "time scale 0 holds the pose":
                a.SetTrigger("Win");
                host.Frame(3);
                // Taken in mid-fade, at about a third of the way to x 20, so any further progress
                // would change it. The 30 frames below would finish the 0.1 s fade five times over
                // if time ran.
                var held = body.localPosition;
                Time.timeScale = 0f;
                host.Frame(30);
                Assert.Equal(held, body.localPosition);
                Assert.True(a.IsInTransition(0));
                Time.timeScale = 1f;
                break;
            case "a disabled animator keeps pose and state and calls no hooks":
            {
                a.SetTrigger("Go");
                host.Frame();
                a.enabled = false;
                // Longer than the 0.6 s clip, so an Animator that kept running would have left
                // Short and called its exit hook.
                host.Advance(1f);
                Assert.True(a.GetCurrentAnimatorStateInfo(0).IsName("Short"));
                Assert.Equal(0, Hook(a, "short").exits);
                Assert.Equal(10f, body.localPosition.X, 4);
                a.enabled = true;
                // Once enabled again, the state goes on from Short; 0.7 s is enough for the exit
                // even if the clip had to play from its start.
                host.Advance(0.7f);
                Assert.Equal(1, Hook(a, "short").exits);
                break;
            }
            case "unkeyed transforms go back to rest":
                a.SetLayerWeight(1, 1f);
                host.Frame();
                // Thrown about while on: the next evaluation puts the rig back in pose.
                body.localPosition = new Vector3(9, 9, 9);
                // No clip keys a rotation, so this can return to identity only through the rest
                // pose. The position is keyed by Idle and would come back in any case.
                body.localRotation = Quaternion.Euler(40, 0, 0);
                host.Frame();
                Assert.Equal(Vector3.Zero, body.localPosition);
                Assert.Equal(Quaternion.Identity, body.localRotation);
                break;
            // A name added to Cases without a branch here fails instead of passing without a
            // check.
            default:
                throw new InvalidOperationException(name);
        }
    }

    [Fact]
    public void LegacyClipAtSpeedTwoEndsInHalfItsLength()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // The empty path makes the curve move the object that carries the component. A source with
        // clips but no layers is valid, because the legacy component needs no states.
        var lib = AnimatorController.Parse("clips:\n  Bob: {length: 1, curves: {'': {position: [[0, 0, 0, 0], [1, 0, 4, 0]]}}}\n", "animations/Bob.yaml", out var problems)!;
        Assert.Empty(problems);
        var go = new GameObject("Bobber");
        var anim = go.AddComponent<Animation>();
        anim.SetSource(lib, "Bob");
        anim["Bob"]!.speed = 2f;
        host.Frame();
        Assert.True(anim.isPlaying);
        // At speed 2 the 1 s clip lasts 0.5 s: it still plays after 0.45 s and has ended after
        // 0.51 s. Nothing calls Play; the clip is already running after the first frame.
        host.Advance(0.45f);
        Assert.True(anim.isPlaying);
        host.Advance(0.06f);
        Assert.False(anim.isPlaying);
        // After the end the object keeps the last key's value, y 4, and does not jump back to the
        // start.
        Assert.Equal(4f, go.transform.localPosition.Y, 4);
    }

    [Fact]
    public void BrokenControllerReportsEachFaultWithItsLine()
    {
        const string broken = """
            parameters:
              Speed: float
              Hit: trigger
            clips:
              A: {length: 1, curves: {X: {position: [[0, 0, 0, 0], [0.5, 1, 0, 0], [0.4, 0, 0, 0]]}}}
            layers:
              - name: Base
                default: Nowhere
                states:
                  S:
                    blend: Speed
                    motions: [[A, 0.5], [A, 0.2]]
                    hooks: [{type: NoSuchHook}, {type: CountingHook, _nope: 1}]
                    transitions:
                      - {to: Missing, when: [Hit]}
                      - {to: S, when: [Ghost]}
                      - {to: S, when: [Speed]}
            """;
        Assert.Null(AnimatorController.Parse(broken, "animations/Broken.yaml", out var problems));
        string[] expected =
        [
            "animations/Broken.yaml:5: clip 'A', 'X' position: keys out of order",
            "animations/Broken.yaml:8: layer 'Base': default state 'Nowhere' does not exist",
            "animations/Broken.yaml:12: layer 'Base', state 'S': thresholds out of order",
            "animations/Broken.yaml:13: layer 'Base', state 'S': unknown hook 'NoSuchHook'",
            "animations/Broken.yaml:13: layer 'Base', state 'S': hook 'CountingHook' has no field '_nope'",
            "animations/Broken.yaml:15: layer 'Base', state 'S': target state 'Missing' does not exist",
            "animations/Broken.yaml:16: layer 'Base', state 'S': unknown parameter 'Ghost'",
            "animations/Broken.yaml:17: layer 'Base', state 'S': condition of the wrong kind",
        ];
        foreach (var e in expected) Assert.Contains(problems, p => p.StartsWith(e, StringComparison.Ordinal));
        // Contains accepts extra entries, so the count is what rules out follow-on or repeated
        // reports.
        Assert.Equal(expected.Length, problems.Count);
    }

    [Fact]
    public void TwoParameterNamesWithOneHashAreReported()
    {
        // Checks first that the pair really collides; with another hash function the rest of the
        // test would prove nothing.
        Assert.Equal(Animator.StringToHash("SjZQOBo"), Animator.StringToHash("IQSeMsP"));
        // Parameters can be reached by hash alone, so two names with one hash could not be told
        // apart. The parser therefore rejects the controller and reports the second name's line.
        Assert.Null(AnimatorController.Parse("parameters:\n  SjZQOBo: trigger\n  IQSeMsP: bool\n", "animations/Dup.yaml", out var problems));
        Assert.Equal(["animations/Dup.yaml:3: parameters 'SjZQOBo' and 'IQSeMsP' have the same hash " + Animator.StringToHash("SjZQOBo")], problems);
    }
}
