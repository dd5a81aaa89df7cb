// Not ".Physics": that would hide the Physics class.
namespace Vantaworks.Platform.Tests.PhysicsTests;

/// <summary>Scene pieces and a contact recorder shared by the physics tests.</summary>
internal static class PhysicsTestKit
{
    /// <summary>A static floor whose top is at <paramref name="top"/>.</summary>
    public static BoxCollider Floor(float top = 0f, float size = 20f, string name = "floor")
    {
        var go = new GameObject(name);
        // The box is 1 unit thick and centred on its object, so the centre goes half a unit below
        // the wanted surface: top 0 puts it at -0.5 and the box fills -1 to 0.
        go.transform.position = new Vector3(0f, top - 0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>
    /// With the default radius, a ball at rest on a floor whose top is at 0 has its centre at y =
    /// 0.5, the height the resting tests look for.
    /// </summary>
    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.5f, bool gravity = true)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<SphereCollider>().radius = radius;
        var rb = go.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        return rb;
    }

    /// <summary>
    /// A zone gets no body of its own. A test that needs a moving trigger adds a Rigidbody to the
    /// returned collider's object.
    /// </summary>
    public static BoxCollider Zone(string name, Vector3 position, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>Exactly one physics step (the test host's 1/60 s frames do not line up with 0.02 s steps).</summary>
    public static void Step(int count = 1)
    {
        // The step length is read anew on each pass, so a test that changes Time.fixedDeltaTime
        // gets frames of the new length. At 0.02 s, Step(50) is one second.
        for (var i = 0; i < count; i++) Engine.Frame(Time.fixedDeltaTime);
    }
}

/// <summary>Writes every contact call it hears as "object:Call:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> calls = new();
    public Collision? lastCollision;
    public Vector3 lastNormal;
    public Vector3 lastRelativeVelocity;
    public int lastContactCount;

    public override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other.gameObject);

    public override void OnTriggerStay(Collider other) => Add("TriggerStay", other.gameObject);

    public override void OnTriggerExit(Collider other) => Add("TriggerExit", other.gameObject);

    public override void OnCollisionEnter(Collision collision)
    {
        lastCollision = collision;
        lastContactCount = collision.contactCount;
        // With no contact points there is nothing to read, and lastNormal keeps the value of an
        // earlier contact, so look at lastContactCount before relying on it.
        if (collision.contactCount > 0) lastNormal = collision.GetContact(0).normal;
        lastRelativeVelocity = collision.relativeVelocity;
        Add("CollisionEnter", collision.gameObject);
    }

    public override void OnCollisionStay(Collision collision) => Add("CollisionStay", collision.gameObject);

    public override void OnCollisionExit(Collision collision) => Add("CollisionExit", collision.gameObject);

    /// <summary>
    /// The colons on both sides make the call name match whole: "CollisionEnter" is counted, while
    /// "Enter" alone finds nothing. Calls about different other objects are added together.
    /// </summary>
    public int Count(string call) => calls.Count(c => c.Contains(":" + call + ":"));

    private void Add(string call, GameObject other) => calls.Add($"{gameObject.name}:{call}:{other.name}");
}
