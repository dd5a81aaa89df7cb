/*
 * Builds 100 animated rigs in an empty scene, steps the engine by hand and prints the time and
 * allocated bytes per frame. Run loads the content and controller first, then creates the rigs
 * with Joint, and drives them through its local Step, which sets the animator parameters before
 * advancing the engine one frame. Untimed warm-up steps come before the measured ones, and both
 * share one frame counter, so the punch rhythm carries on unbroken.
 */
using System.Diagnostics;

namespace Parrivo.Bench.Animation;

/// <summary>
/// 100 rigs on the characters' controller: running blend, a punch now and then with its cross-fades,
/// the upper-body layer on. Time per frame and bytes per steady frame.
/// </summary>
public static class AnimatorBench
{
    private const int Rigs = 100;

    public static void Run()
    {
        Log.SetSinks();
        Engine.Reset();
        KeyValueStore.Use(new MemoryKeyValueBackend());
        ContentDatabase.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        var controller = AnimatorController.Load("Character");
        if (controller is null)
        {
            Console.WriteLine("anim: the Character controller did not load");
            return;
        }
        SceneManager.RegisterScene("AnimBench", static _ => { });
        SceneManager.LoadScene("AnimBench");
        var animators = new Animator[Rigs];
        var movement = Animator.StringToHash("MovementAmount");
        var punch = Animator.StringToHash("Punch");
        var guard = Animator.StringToHash("Guard");
        for (var i = 0; i < Rigs; i++)
        {
            var root = new GameObject("Rig " + i);
            // Ten rigs to a row, two units apart: rig 37 stands at x 14, z 6.
            root.transform.position = new Vector3(i % 10 * 2f, 0f, i / 10 * 2f);
            var pelvis = Joint("Pelvis", root.transform);
            Joint("Left Hip", pelvis);
            Joint("Right Hip", pelvis);
            var spine = Joint("Spine", pelvis);
            Joint("Head", spine);
            Joint("Left Shoulder", spine);
            Joint("Right Shoulder", spine);
            var a = root.AddComponent<Animator>();
            a.runtimeAnimatorController = controller;
            a.SetLayerWeight(1, 1f);
            a.SetBool(guard, true);
            animators[i] = a;
        }
        const float dt = 1f / 60f;
        var frame = 0;
        void Step()
        {
            frame++;
            for (var i = 0; i < Rigs; i++)
            {
                var a = animators[i];
                a.SetFloat(movement, 0.8f + 0.2f * MathF.Sin((frame + i) * 0.05f));
                // Each rig punches once in 60 frames, staggered by its index: rig 0 on frame 60,
                // rig 1 on frame 53. That makes one or two punches start per frame instead of 100
                // at once.
                if ((frame + i * 7) % 60 == 0) a.SetTrigger(punch);
            }
            Engine.Frame(dt);
        }
        // Five punch cycles per rig, so first-use costs fall outside the figures.
        for (var i = 0; i < 300; i++) Step();

        const int frames = 3000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < frames; i++) Step();
        watch.Stop();
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        var inPunch = 0;
        // Counted after the clock stops; a rig both punching and fading counts once.
        foreach (var a in animators) if (a.GetCurrentAnimatorStateInfo(0).IsName("Punch") || a.IsInTransition(0)) inPunch++;
        Console.WriteLine($"anim: {Rigs} rigs (running blend, punches with cross-fades, layer 1 on): {watch.Elapsed.TotalMilliseconds * 1000 / frames:F1} µs/frame, {bytes:F1} B/frame allocated, {inPunch} punching or fading at the end, errors {Log.errorCount}");
        ContentDatabase.Unload();
        Engine.Reset();
    }

    private static Transform Joint(string name, Transform parent)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        return t;
    }
}
