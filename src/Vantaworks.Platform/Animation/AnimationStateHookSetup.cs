using System.Reflection;

namespace Vantaworks.Platform;

/// <summary>A hook type on a state and the field values each animator's own copy starts with.</summary>
public sealed class AnimationStateHookSetup
{
    internal AnimationStateHookSetup(Type type, (FieldInfo field, object? value)[] fields)
    {
        this.type = type;
        this.fields = fields;
    }

    public Type type { get; }

    internal (FieldInfo field, object? value)[] fields { get; }

    internal AnimationStateHook Create()
    {
        var hook = (AnimationStateHook)Activator.CreateInstance(type, nonPublic: true)!;
        foreach (var (field, value) in fields) field.SetValue(hook, value);
        return hook;
    }
}
