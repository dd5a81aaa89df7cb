namespace Parrivo;

/// <summary>
/// Switches a character between its animated form (the animation drives the skeleton; the body
/// parts are kinematic trigger volumes) and its rag-doll form (no animation; the parts are solid
/// simulated bodies), throws the parts, and puts the character back on its feet where the doll lies.
/// </summary>
public class Behaviour_PRV_RagdollKnockBack : Behaviour
{
    /// <summary>The push on a transformed character: nothing of it is left standing.</summary>
    public const float TransformationPower = 10000f;

    /// <summary>The fixed upward part of every knock-back impulse.</summary>
    public const float KnockBackLift = 0.5f;

    [SerializeField] private Rigidbody? _ragdollRoot;
    [SerializeField] private Animator? _characterAnimator;
    [SerializeField] private Collider? _characterCollider;
    [SerializeField] private Transform? _ragdollParent;
    [SerializeField] private List<Collider> _ragdoll = new();
    [SerializeField] private SceneEvent _onKnockBack = new();
    [SerializeField] private SceneEvent _onGetUp = new();

    private bool _animated = true;

    public Rigidbody? ragdollRoot => _ragdollRoot;

    public IReadOnlyList<Collider> ragdoll => _ragdoll;

    /// <summary>False while the character lies as a rag doll.</summary>
    public bool animated => _animated;

    public SceneEvent onKnockBack => _onKnockBack;

    public SceneEvent onGetUp => _onGetUp;

    public override void Awake()
    {
        _ragdoll.Clear();
        if (!_ragdollRoot.IsAlive())
        {
            Log.Warning($"Rag doll '{name}' has no root part: it cannot be knocked back.");
            return;
        }
        _ragdollParent = _ragdollRoot.transform.parent;
        _ragdollRoot.gameObject.GetComponentsInChildren(true, _ragdoll);
        SwitchParts(_animated);
    }

    /// <summary>Animated form (true) or rag-doll form (false); the character's own collider is never a part.</summary>
    public void UpdateRagdoll(bool animated)
    {
        _animated = animated;
        if (_characterAnimator.IsAlive()) _characterAnimator.enabled = animated;
        SwitchParts(animated);
    }

    /// <summary>
    /// The parts' settings for a form. In the animated form they are kinematic triggers and also
    /// switched off: only a helpless character can be kicked, and animated parts the physics would
    /// move and test against everything near them each step are most of a level's physics.
    /// </summary>
    private void SwitchParts(bool animated)
    {
        for (var i = 0; i < _ragdoll.Count; i++)
        {
            var part = _ragdoll[i];
            if (!part.IsAlive() || ReferenceEquals(part, _characterCollider)) continue;
            part.isTrigger = animated;
            part.enabled = !animated;
            var body = part.attachedRigidbody;
            if (body.IsAlive()) body.isKinematic = animated;
        }
    }

    /// <summary>Rag-doll form, and each part pushed along the direction's ground part with a fixed lift.</summary>
    public void KnockBack(Vector3 direction)
    {
        UpdateRagdoll(false);
        var impulse = new Vector3(direction.X, KnockBackLift, direction.Z);
        for (var i = 0; i < _ragdoll.Count; i++)
        {
            var part = _ragdoll[i];
            if (!part.IsAlive() || ReferenceEquals(part, _characterCollider)) continue;
            var body = part.attachedRigidbody;
            if (body.IsAlive()) body.AddForce(impulse, ForceMode.Impulse);
        }
        _onKnockBack.Invoke();
    }

    /// <summary>A transformed character has no rag doll: its main body takes the whole kick.</summary>
    public void KnockBackTransformation(Vector3 direction)
    {
        var body = GetComponent<Rigidbody>();
        if (body.IsAlive()) body.AddForce(direction * TransformationPower, ForceMode.Impulse);
    }

    /// <summary>Back to the animated form, standing on the ground where the doll came to rest.</summary>
    public void GetUp()
    {
        UpdateRagdoll(true);
        if (!_ragdollRoot.IsAlive()) return;
        var root = _ragdollRoot.transform;
        root.SetParent(null, true);
        var p = root.position;
        transform.position = new Vector3(p.X, 0f, p.Z);
        root.SetParent(_ragdollParent, true);
        _onGetUp.Invoke();
    }

    /// <summary>Releases the main body after a freeze: only tipping over stays locked.</summary>
    public void UnfreezeCharacter()
    {
        if (!gameObject.activeInHierarchy || !_characterCollider.IsAlive()) return;
        var body = _characterCollider.attachedRigidbody;
        if (body.IsAlive()) body.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
    }
}
