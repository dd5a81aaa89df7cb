namespace Vantaworks.Platform;

/// <summary>A parameter of a controller: its name, hash, kind and starting value.</summary>
public sealed class AnimatorControllerParameter
{
    internal AnimatorControllerParameter(string name, AnimatorControllerParameterType type, float defaultValue)
    {
        this.name = name;
        nameHash = Animator.StringToHash(name);
        this.type = type;
        this.defaultValue = defaultValue;
    }

    public string name { get; }

    public int nameHash { get; }

    public AnimatorControllerParameterType type { get; }

    /// <summary>The starting value: a number, or 1/0 for bools and triggers.</summary>
    public float defaultValue { get; }
}
