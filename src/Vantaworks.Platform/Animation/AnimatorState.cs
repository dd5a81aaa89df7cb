namespace Vantaworks.Platform;

/// <summary>A state of a layer: one clip, or a 1D blend of clips by a float parameter; its speed, hooks and transitions.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, AnimationClip? clip, int blendParameter, BlendMotion[] blend, float speed, AnimationStateHookSetup[] hooks)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.clip = clip;
        this.blendParameter = blendParameter;
        this.blend = blend;
        this.speed = speed;
        this.hooks = hooks;
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>The clip, or null for a blend (or an empty state).</summary>
    public AnimationClip? clip { get; }

    /// <summary>The float parameter of the blend, or −1.</summary>
    public int blendParameter { get; }

    /// <summary>The blend's clips by rising threshold.</summary>
    public IReadOnlyList<BlendMotion> blend { get; }

    public float speed { get; }

    public IReadOnlyList<AnimationStateHookSetup> hooks { get; }

    public IReadOnlyList<AnimatorStateTransition> transitions => _transitions;

    internal AnimatorStateTransition[] _transitions = [];

    internal BlendMotion[] _blend => (BlendMotion[])blend;

    /// <summary>The length of one cycle: the clip's, or the longest of the blend.</summary>
    public float length
    {
        get
        {
            if (clip is not null) return clip.length;
            var l = 0f;
            foreach (var m in _blend) l = MathF.Max(l, m.clip.length);
            return l;
        }
    }

    /// <summary>Loops when its clip (or the first clip of its blend) loops.</summary>
    public bool loop => clip?.loop ?? (_blend.Length > 0 && _blend[0].clip.loop);
}
