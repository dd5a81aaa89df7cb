namespace Vantaworks.Platform;

/// <summary>One clip of a legacy animation: its speed and where it is.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip) => this.clip = clip;

    public AnimationClip clip { get; }

    public string name => clip.name;

    /// <summary>Playback speed; 2 plays twice as fast.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    public float length => clip.length;

    /// <summary>Whether this clip is the one playing.</summary>
    public bool enabled { get; internal set; }
}
