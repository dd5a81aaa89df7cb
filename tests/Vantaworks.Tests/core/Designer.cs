namespace Vantaworks.Tests.core;

/// <summary>Sets designer fields as content would, and builds objects whose fields are in place before they wake.</summary>
internal static class Designer
{
    public static T With<T>(this T component, string field, object? value) where T : class
    {
        var info = SerializedFields.Find(component.GetType(), field) ?? throw new ArgumentException($"{component.GetType().Name} has no designer field {field}");
        info.SetValue(component, value);
        return component;
    }

    /// <summary>Builds <paramref name="build"/> on a template, then copies it into the scene, where it wakes.</summary>
    public static GameObject Spawn(string name, Action<GameObject> build)
    {
        var template = GameObject.CreateTemplate(name);
        build(template);
        return EngineObject.Instantiate(template);
    }

    /// <summary>Exactly one physics step (test-host frames are 1/60 s, steps 0.02 s).</summary>
    public static void Step(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Time.fixedDeltaTime);
    }

    public static Rigidbody Ball(string name, Vector3 position, bool gravity = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>();
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }
}

/// <summary>A target for designer-bound listeners: records the methods called on it.</summary>
internal sealed class Behaviour_CallLog : Behaviour
{
    public readonly List<string> calls = new();

    public void Enter() => calls.Add("Enter");

    public void Stay() => calls.Add("Stay");

    public void Exit() => calls.Add("Exit");

    public void Mark(string label) => calls.Add(label);

    public int Count(string call) => calls.Count(c => c == call);
}
