namespace Vantaworks;

/// <summary>
/// Turns its object at a constant rate about its own axes, each frame by the transform or each
/// physics step by the rigid body's angular velocity, optionally from a random start angle.
/// </summary>
public class Behaviour_AutoRotate : Behaviour
{
    public Vector3 speedAndDirections;
    public bool physicsMode;
    public bool randomizeStart;
    public Rigidbody? rb;

    /// <summary>Degrees per second about the own x, y and z axes.</summary>
    public Vector3 currentSpeedAndDirection
    {
        get => speedAndDirections;
        set => speedAndDirections = value;
    }

    public override void Awake() => rb = GetComponent<Rigidbody>();

    public override void OnEnable()
    {
        if (randomizeStart) RandomizeRotation();
    }

    public override void Update()
    {
        if (physicsMode) return;
        transform.Rotate(speedAndDirections * Time.deltaTime, Space.Self);
    }

    public override void FixedUpdate()
    {
        if (!physicsMode || !rb.IsAlive()) return;
        rb!.angularVelocity = speedAndDirections * Time.fixedDeltaTime;
    }

    // Only the axes that turn get a random start, so a spin about y keeps the object upright.
    private void RandomizeRotation()
    {
        var s = speedAndDirections;
        var start = new Vector3(
            s.X != 0f ? Random.Range(0, 359) : 0f,
            s.Y != 0f ? Random.Range(0, 359) : 0f,
            s.Z != 0f ? Random.Range(0, 359) : 0f);
        transform.Rotate(start, Space.Self);
    }
}
