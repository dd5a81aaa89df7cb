namespace Vantaworks;

/// <summary>
/// Moves a character with an on-screen joystick, or the keyboard and gamepad axes while the stick
/// rests: the input is read every frame, turned into a ground direction seen from the main camera,
/// and applied by setting a physics body's velocity (each physics step), moving the object directly
/// or driving a capsule mover (each frame). It applies its own gravity and can face where it goes.
/// </summary>
public class Behaviour_JoystickControllable : Behaviour
{
    public enum MovementType
    {
        PhysicsVelocity = 0,
        DirectTranslate = 1,
        CapsuleMover = 2,
    }

    [SerializeField] private Joystick? _joystick;
    [SerializeField] private MovementType _movementType = MovementType.PhysicsVelocity;
    [SerializeField] private float _speed = 1f;
    [SerializeField] private Vector3 _customGravity = new(0f, -9.8f, 0f);
    [SerializeField] private bool _isSmooth = true;
    [SerializeField] private bool _rotateTowardInput = true;
    [SerializeField] private bool _cameraBasedMovement = true;

    private Vector3 _movementDirection;
    private Vector3 _movementVelocity;
    private bool _warnedNoCamera;

    public Joystick? joystick => _joystick.IsAlive() ? _joystick : null;

    public MovementType movementType => _movementType;

    public float speed => _speed;

    /// <summary>This frame's input after all processing: a ground direction no longer than 1.</summary>
    public Vector3 movementDirection => _movementDirection;

    public Vector3 movementVelocity => _movementVelocity;

    public Camera? mainCam => Camera.main;

    public Rigidbody? rb => GetComponent<Rigidbody>();

    public CharacterController? capsuleMover => GetComponent<CharacterController>();

    public void SetNewJoystick(Joystick? newJoystick) => _joystick = newJoystick;

    public void SetControlMode(MovementType newControlMode) => _movementType = newControlMode;

    public void ChangeSpeed(float newSpeed) => _speed = newSpeed;

    public override void Update()
    {
        ReadInput();
        switch (_movementType)
        {
            case MovementType.DirectTranslate:
                DirectStep(Time.deltaTime);
                break;
            case MovementType.CapsuleMover:
                CapsuleStep(Time.deltaTime);
                break;
        }
    }

    public override void FixedUpdate()
    {
        // The physics loop may run several times between two frames: it always uses the latest input.
        if (_movementType == MovementType.PhysicsVelocity) BodyStep(Time.fixedDeltaTime);
    }

    /// <summary>Fits the object's physics components to the movement type: a locked body with a collider, or a capsule mover.</summary>
    public void UpdateComponents()
    {
        switch (_movementType)
        {
            case MovementType.PhysicsVelocity:
            {
                var mover = GetComponent<CharacterController>();
                if (mover is not null) DestroyImmediate(mover);
                var body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
                if (_rotateTowardInput) body.constraints |= RigidbodyConstraints.FreezeRotation;
                if (GetComponent<Collider>() is null) gameObject.AddComponent<CapsuleCollider>();
                break;
            }
            case MovementType.CapsuleMover:
            {
                var body = GetComponent<Rigidbody>();
                if (body is not null) DestroyImmediate(body);
                var first = GetComponent<Collider>();
                if (first is not null) DestroyImmediate(first);
                if (GetComponent<CharacterController>() is null) gameObject.AddComponent<CharacterController>();
                break;
            }
        }
    }

    private void ReadInput()
    {
        var stick = _joystick;
        if (!stick.IsAlive())
        {
            Log.Error("You must set a joystick reference at " + gameObject.name + "...");
            return;
        }
        var d = new Vector3(stick.Horizontal, 0f, stick.Vertical);
        if (d.LengthSquared() <= 0f)
        {
            d = new Vector3(Input.GetAxis("Horizontal"), 0f, Input.GetAxis("Vertical"));
            if (d.LengthSquared() > 1f) d = Vector3.Normalize(d);
        }
        if (_cameraBasedMovement) d = FromCamera(d);
        // Any input at all counts as full input.
        if (!_isSmooth && d.LengthSquared() > 0f) d = Vector3.Normalize(d * 10000f);
        _movementDirection = d;
        _movementVelocity = d * _speed;
        if (_rotateTowardInput && d.LengthSquared() > 0f) transform.rotation = Quaternion.LookRotation(d);
    }

    /// <summary>Stick right along the camera's flattened right axis, stick up along its flattened forward axis.</summary>
    private Vector3 FromCamera(Vector3 d)
    {
        var cam = Camera.main;
        if (cam is null)
        {
            if (!_warnedNoCamera) Log.Warning($"'{gameObject.name}' steers by the main camera, but there is none; its input is read in world axes.");
            _warnedNoCamera = true;
            return d;
        }
        _warnedNoCamera = false;
        var t = cam.transform;
        return Flat(t.right) * d.X + Flat(t.forward) * d.Z;
    }

    // A camera looking straight down or up has no ground part along that axis.
    private static Vector3 Flat(Vector3 axis)
    {
        axis.Y = 0f;
        return axis.LengthSquared() > 1e-12f ? Vector3.Normalize(axis) : Vector3.Zero;
    }

    private float forwardSpeed => _movementDirection.Length() * _speed;

    private void BodyStep(float t)
    {
        var body = rb;
        if (body is null)
        {
            Log.Error(string.Format("Joystick mode is rigidbody but no one has been found in `{0}`.", gameObject));
            return;
        }
        var vy = body.velocity.Y + _customGravity.Y * t;
        var horizontal = _rotateTowardInput ? transform.forward * forwardSpeed : _movementVelocity;
        body.velocity = new Vector3(horizontal.X, vy, horizontal.Z);
    }

    private void DirectStep(float t)
    {
        var tr = transform;
        tr.position += _customGravity * t;
        tr.position += _rotateTowardInput ? tr.forward * (forwardSpeed * t) : _movementVelocity * t;
    }

    private void CapsuleStep(float t)
    {
        var mover = capsuleMover;
        if (mover is null)
        {
            Log.Error(string.Format("Joystick mode is `Character Controller` but no one has been found on `{0}`", gameObject));
            return;
        }
        mover.Move(_customGravity * t);
        mover.Move(_rotateTowardInput ? transform.forward * (forwardSpeed * t) : _movementVelocity * t);
    }
}
