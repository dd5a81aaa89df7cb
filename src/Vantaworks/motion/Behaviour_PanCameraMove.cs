/*
 * Start remembers the main camera's transform and position, and Update shifts that transform by
 * the first finger's movement, mapped from screen to world axes. Step then checks each axis on its
 * own against the limits, so a camera stopped on X can still slide along Z.
 */
namespace Vantaworks;

/// <summary>Lets the player drag the main camera across the scene with one finger, within limits around where it started.</summary>
public class Behaviour_PanCameraMove : Behaviour
{
    public float movementSpeed = 0.1f;
    public Vector3 FromScreenXTo = new(1f, 0f, 0f);
    public Vector3 FromScreenYTo = new(0f, 0f, 1f);
    /// <summary>
    /// Both limits are distances from the start position: starting at X = 5 with 10 and 10, X stays
    /// between -5 and 15.
    /// </summary>
    public Vector3 positiveMovementLimit = new(10f, 10f, 10f);
    public Vector3 negativeMovementLimit = new(10f, 10f, 10f);

    [NonSerialized] public Transform? cameraTransform;
    [NonSerialized] public Vector3 cameraStartPosition;
    [NonSerialized] public bool hasSwiped;

    public override void Start()
    {
        cameraTransform = Camera.main?.transform;
        if (cameraTransform is not null) cameraStartPosition = cameraTransform.position;
    }

    public override void Update()
    {
        var fingers = TouchInput.fingers;
        if (fingers.Count == 0)
        {
            hasSwiped = false;
            return;
        }
        var cam = cameraTransform;
        if (!cam.IsAlive()) return;
        var finger = fingers[0];
        // Once past the threshold the drag stays on until no finger is left, so slow movement
        // afterwards still counts.
        if (finger.swipeScreenDelta.Length() > TouchInput.swipeThreshold) hasSwiped = true;
        if (!hasSwiped) return;
        var d = finger.scaledDelta;
        var s = Time.smoothDeltaTime * movementSpeed;
        var m = (FromScreenXTo * d.X + FromScreenYTo * d.Y) * s;
        var c = cam.position;
        cam.position = c + new Vector3(
            Step(c.X, m.X, cameraStartPosition.X, positiveMovementLimit.X, negativeMovementLimit.X),
            Step(c.Y, m.Y, cameraStartPosition.Y, positiveMovementLimit.Y, negativeMovementLimit.Y),
            Step(c.Z, m.Z, cameraStartPosition.Z, positiveMovementLimit.Z, negativeMovementLimit.Z));
    }

    /// <summary>The camera's step along one axis: against the finger, dropped whole when it would reach a limit.</summary>
    public static float Step(float current, float movement, float origin, float positiveLimit, float negativeLimit)
    {
        var step = -movement;
        // With origin 0 and limit 10, a camera at 9.5 and movement -0.6 would land on 10.1, so it
        // stays at 9.5.
        if (current - movement >= origin + positiveLimit) step = 0f;
        if (current + step <= origin - negativeLimit) step = 0f;
        return step;
    }
}
