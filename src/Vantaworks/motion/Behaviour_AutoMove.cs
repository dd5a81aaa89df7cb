/*
 * Scales moveDirection by moveSpeed and the length of the physics step, then hands that one vector
 * to the rigid body, the transform or the character controller, as moveType selects. Awake looks
 * up both components once; a mode whose component is absent moves nothing, yet still reports its
 * vector through velocity. The direction is not normalised, so a longer one moves faster.
 */
namespace Vantaworks;

/// <summary>
/// Moves its object at a constant velocity along a world direction each physics step, by one of
/// five methods, only in one game state unless told otherwise.
/// </summary>
public class Behaviour_AutoMove : Behaviour
{
    public enum MoveType
    {
        PhysicsForce = 0,
        PhysicsVelocity = 1,
        PhysicsMovePosition = 2,
        DirectTranslate = 3,
        CapsuleMover = 4,
    }

    public MoveType moveType = MoveType.PhysicsForce;
    public GameState requiredGameState = GameState.Play;
    public bool dontRequideGameState;
    public Vector3 moveDirection;
    public float moveSpeed;

    private Vector3 _velocity;
    private Rigidbody? _rb;
    private CharacterController? _mover;

    /// <summary>The movement of the last physics step.</summary>
    public Vector3 velocity => _velocity;

    public override void Awake()
    {
        _rb = GetComponent<Rigidbody>();
        _mover = GetComponent<CharacterController>();
    }

    public void SetMoveSpeed(float value) => moveSpeed = value;

    public void UpdateSpeed(float value) => moveSpeed += value;

    /// <summary>
    /// Overwrites moveSpeed, so the old speed is lost and moving again takes SetMoveSpeed or
    /// UpdateSpeed.
    /// </summary>
    public void StopMoving()
    {
        if (_rb.IsAlive()) _rb!.velocity = Vector3.Zero;
        moveSpeed = 0f;
    }

    public override void FixedUpdate()
    {
        // Cleared before the state check, so a skipped step reads as zero here while the rigid
        // body keeps its own velocity.
        _velocity = Vector3.Zero;
        // Having no live GameManager counts as the wrong state.
        if (!dontRequideGameState && (!GameManager.instance.IsAlive() || GameManager.instance!.gameState != requiredGameState)) return;
        var v = moveDirection * moveSpeed * Time.fixedDeltaTime;
        switch (moveType)
        {
            case MoveType.PhysicsForce:
                _velocity = v;
                if (_rb.IsAlive()) _rb!.AddForce(v, ForceMode.Acceleration);
                break;
            case MoveType.PhysicsVelocity:
            {
                var own = _rb.IsAlive() ? _rb!.velocity : Vector3.Zero;
                // An axis with direction 0 keeps the body's own speed: with (1, 0, 0) only X is
                // driven, and a fall along Y goes on.
                _velocity = new Vector3(moveDirection.X != 0f ? v.X : own.X, moveDirection.Y != 0f ? v.Y : own.Y, moveDirection.Z != 0f ? v.Z : own.Z);
                if (_rb.IsAlive()) _rb!.velocity = _velocity;
                break;
            }
            case MoveType.PhysicsMovePosition:
                _velocity = v;
                if (_rb.IsAlive()) _rb!.MovePosition(_rb.position + v);
                break;
            case MoveType.DirectTranslate:
                _velocity = v;
                transform.position += v;
                break;
            case MoveType.CapsuleMover:
                _velocity = v;
                if (_mover.IsAlive()) _mover!.Move(v);
                break;
        }
    }
}
