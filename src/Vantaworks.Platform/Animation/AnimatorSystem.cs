/*
 * Keeps animators and legacy animations in two lists and walks them in that order each frame with
 * one shared delta time. Add makes sure the engine runs this system, then appends; Remove only
 * blanks the entry, and the blanks are squeezed out once both walks are over. An exception from
 * one entry is logged and the walk goes on.
 */
namespace Vantaworks.Platform;

/// <summary>
/// Evaluates every enabled animator and legacy animation once a frame, in scaled time, after
/// tweens and before late updates. It joins the frame loop when the first one is enabled.
/// </summary>
public sealed class AnimatorSystem : IFrameSystem
{
    internal static readonly AnimatorSystem instance = new();

    private readonly List<Animator?> _animators = new(64);
    private readonly List<Animation?> _animations = new(16);
    private bool _holes;

    private AnimatorSystem()
    {
    }

    public int order => SystemOrder.Animation;

    /// <summary>
    /// Still counts entries blanked by Remove until the next frame update compacts the list.
    /// </summary>
    internal int animatorCount => _animators.Count;

    internal void Add(Animator a)
    {
        Engine.EnsureSystem(this);
        // A second entry would advance the same animator twice per frame.
        if (_animators.Contains(a)) return;
        _animators.Add(a);
    }

    internal void Remove(Animator a)
    {
        var i = _animators.IndexOf(a);
        if (i < 0) return;
        // Taking the entry out here would shift later ones down: if index 2 removed itself during
        // its turn, the old index 3 would be skipped.
        _animators[i] = null;
        _holes = true;
    }

    internal void Add(Animation a)
    {
        Engine.EnsureSystem(this);
        if (_animations.Contains(a)) return;
        _animations.Add(a);
    }

    internal void Remove(Animation a)
    {
        var i = _animations.IndexOf(a);
        if (i < 0) return;
        _animations[i] = null;
        _holes = true;
    }

    void IFrameSystem.OnFixedStep(float step)
    {
    }

    void IFrameSystem.OnFrameUpdate()
    {
        var dt = Time.deltaTime;
        // By index: hooks may enable or disable animators while the pass runs.
        for (var i = 0; i < _animators.Count; i++)
        {
            // Count is read again each turn, so an animator added by a hook is still reached in
            // this pass.
            var a = _animators[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Animator on '{a.gameObject.name}' failed: {e}");
            }
        }
        for (var i = 0; i < _animations.Count; i++)
        {
            var a = _animations[i];
            if (a is null || !a.isActiveAndEnabled) continue;
            try
            {
                a.Evaluate(dt);
            }
            catch (Exception e)
            {
                Log.Error($"Animation on '{a.gameObject.name}' failed: {e}");
            }
        }
        if (_holes)
        {
            _holes = false;
            _animators.RemoveAll(static a => a is null);
            _animations.RemoveAll(static a => a is null);
        }
    }

    void IFrameSystem.OnFrameEnd()
    {
    }

    void IFrameSystem.OnEngineReset()
    {
        _animators.Clear();
        _animations.Clear();
        _holes = false;
    }
}
