namespace Vantaworks.Platform;

/// <summary>
/// What a behaviour is told about a contact between two solid colliders. The engine reuses these
/// objects from one physics step to the next: read what you need inside the call.
/// </summary>
public sealed class Collision
{
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts = new ContactPoint[MaxContacts];
    private int _contactCount;

    internal Collision()
    {
    }

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other party: its body's object when it has a body, else the collider's object.</summary>
    public GameObject gameObject => rigidbody is { } body ? body.gameObject : collider.gameObject;

    public Transform transform => gameObject.transform;

    /// <summary>Velocity of the other party relative to this one when the contact was found.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Total impulse the solver applied to this party to resolve the contact in the last step.</summary>
    public Vector3 impulse { get; private set; }

    public int contactCount => _contactCount;

    /// <summary>A copy of the contact points (allocates; prefer <see cref="GetContact"/>).</summary>
    public ContactPoint[] contacts => _contacts.AsSpan(0, _contactCount).ToArray();

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"The contact has {_contactCount} points.");
        return _contacts[index];
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the contact points.</summary>
    public int GetContacts(List<ContactPoint> results)
    {
        results.Clear();
        for (var i = 0; i < _contactCount; i++) results.Add(_contacts[i]);
        return _contactCount;
    }

    internal void Reset(Collider other, Rigidbody? otherBody, Vector3 relative)
    {
        collider = other;
        rigidbody = otherBody;
        relativeVelocity = relative;
        impulse = Vector3.Zero;
        _contactCount = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (_contactCount < MaxContacts) _contacts[_contactCount++] = point;
    }

    internal void SetImpulse(Vector3 value) => impulse = value;
}
