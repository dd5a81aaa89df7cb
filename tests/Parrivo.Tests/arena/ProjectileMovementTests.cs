/*
 * Checks how a projectile moves in its two modes and how a homing shot steers it. Force mode
 * pushes the body once at the start, while Velocity mode writes the velocity again in each physics
 * step, so just the latter follows a later SetDirection. Homing builds on that: in each update it
 * turns the movement's direction towards the target. Projectile builds the body from a template
 * and Step runs frames of exactly one fixed step, which lets the tests work out speeds and
 * distances by hand.
 */
namespace Parrivo.Tests.arena;

public class ProjectileMovementTests
{
    /// <summary>A homing projectile as the character shots build them: it steers every frame.</summary>
    public sealed class Behaviour_TestHoming : Behaviour_PRV_BaseProjectile
    {
        public override void Update() => SteerTowardsTarget(GetComponent<Behaviour_PRV_ProjectileMovement>());

        public bool Ignores(GameObject other) => IsShooter(other);
    }

    /// <summary>
    /// The mode and speed are set on the template, so they are in place before the copy that gets
    /// tested exists. The returned body is the copy's; the other components are reached through it.
    /// </summary>
    private static Rigidbody Projectile(MovementType mode, float speed, Quaternion facing, bool gravity, float mass)
    {
        var template = GameObject.CreateTemplate("Shot");
        template.transform.rotation = facing;
        template.AddComponent<SphereCollider>();
        // The movement comes first, so its push does not rely on the body already being in the world.
        template.AddComponent<Behaviour_PRV_ProjectileMovement>().With("_movementType", mode).With("_speed", speed);
        var body = template.AddComponent<Rigidbody>();
        body.useGravity = gravity;
        body.mass = mass;
        return EngineObject.Instantiate(template).GetComponent<Rigidbody>()!;
    }

    /// <summary>
    /// A frame as long as the fixed step, so that counting frames counts physics steps.
    /// </summary>
    private static void Step(int count = 1)
    {
        for (var i = 0; i < count; i++) Engine.Frame(Time.fixedDeltaTime);
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void ForceGivesOnePushAlongTheForwardAxisScaledByTheStepAndIgnoresLaterDirections()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        // 500 × 0.02 = an impulse of 10 on a body of mass 2: 5 units per second along +X.
        var body = Projectile(MovementType.Force, 500f, Quaternion.Euler(0f, 90f, 0f), gravity: false, mass: 2f);
        Step();
        Near(new Vector3(5f, 0f, 0f), body.velocity);

        body.GetComponent<Behaviour_PRV_ProjectileMovement>()!.SetDirection(Vector3.UnitZ);
        Step(20);
        Near(new Vector3(5f, 0f, 0f), body.velocity);
        // One step before the new direction and 20 after it make 21 steps at 5 units per second: 5
        // × 21 × 0.02 = 2.1 units along X.
        Assert.Equal(5f * 21 * Time.fixedDeltaTime, body.position.X, 2);
    }

    [Fact]
    public void VelocityIsSetEveryStepSoGravityNeverBuildsUpAndANewDirectionTakesOverAtOnce()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var body = Projectile(MovementType.Velocity, 500f, Quaternion.Identity, gravity: true, mass: 1f);
        // Speed 500 × 0.02 gives 10 units per second here, whatever the mass, so 50 steps, or one
        // second, should carry the shot 10 units along Z.
        Step(50);
        // One step of gravity at most, never fifty.
        Assert.InRange(body.velocity.Y, -0.25f, 0f);
        Near(new Vector3(0f, 0f, 10f), body.velocity with { Y = 0f });
        Assert.Equal(10f, body.position.Z, 1);
        Assert.InRange(body.position.Y, -0.25f, 0f);

        body.GetComponent<Behaviour_PRV_ProjectileMovement>()!.SetDirection(new Vector3(-1f, 0f, 0f));
        Step();
        Near(new Vector3(-10f, 0f, 0f), body.velocity with { Y = 0f });
    }

    [Fact]
    public void AHomingShotSteersStraightAtItsTargetIgnoresItsShooterAndSwitchesOffWhenTheTargetGoes()
    {
        using var host = new TestHost();
        host.LoadEmptyScene();
        var shooter = new GameObject("Shooter");
        var target = new GameObject("Target").transform;
        target.position = new Vector3(3f, 0f, 4f);
        var shot = Projectile(MovementType.Velocity, 500f, Quaternion.Identity, gravity: false, mass: 1f).gameObject;
        var homing = shot.AddComponent<Behaviour_TestHoming>();
        homing.SetShooter(shooter.transform);
        homing.SetTarget(target);

        host.Frame();
        // The target is at (3, 0, 4), a distance of 5, so the direction of length one is (3/5, 0,
        // 4/5).
        Near(new Vector3(0.6f, 0f, 0.8f), shot.GetComponent<Behaviour_PRV_ProjectileMovement>()!.direction);
        Assert.True(homing.Ignores(shooter));
        Assert.False(homing.Ignores(target.gameObject));

        target.gameObject.SetActive(false);
        host.Frame();
        Assert.False(shot.activeSelf);
    }
}
