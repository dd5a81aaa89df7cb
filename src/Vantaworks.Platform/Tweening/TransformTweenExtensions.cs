namespace Vantaworks.Platform;

/// <summary>
/// Tweens of a transform. Each reads its start value when it starts (after any delay) and dies
/// quietly if the transform's object is destroyed. A missing transform is logged and gives a tween
/// that is already over.
/// </summary>
public static class TransformTweenExtensions
{
    /// <summary>Moves to a world position.</summary>
    public static Tween TweenPosition(this Transform transform, Vector3 to, float duration) =>
        Alive(transform, nameof(TweenPosition)) ? new VectorTween(transform, TransformChannel.Position, to, duration) : Over();

    /// <summary>Moves to a position relative to the parent.</summary>
    public static Tween TweenLocalPosition(this Transform transform, Vector3 to, float duration) =>
        Alive(transform, nameof(TweenLocalPosition)) ? new VectorTween(transform, TransformChannel.LocalPosition, to, duration) : Over();

    /// <summary>Turns the shortest way to a world rotation given as Euler angles in degrees.</summary>
    public static Tween TweenRotation(this Transform transform, Vector3 eulerTo, float duration) =>
        TweenRotation(transform, Quaternion.Euler(eulerTo), duration);

    /// <summary>Turns the shortest way to a world rotation.</summary>
    public static Tween TweenRotation(this Transform transform, Quaternion to, float duration) =>
        Alive(transform, nameof(TweenRotation)) ? new RotationTween(transform, to, false, duration) : Over();

    /// <summary>Turns the shortest way to a rotation relative to the parent, given as Euler angles in degrees.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Vector3 eulerTo, float duration) =>
        TweenLocalRotation(transform, Quaternion.Euler(eulerTo), duration);

    /// <summary>Turns the shortest way to a rotation relative to the parent.</summary>
    public static Tween TweenLocalRotation(this Transform transform, Quaternion to, float duration) =>
        Alive(transform, nameof(TweenLocalRotation)) ? new RotationTween(transform, to, true, duration) : Over();

    /// <summary>Turns until the forward axis points at a world position (as seen from where the transform is when the tween starts), keeping +Y up.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 towards, float duration) =>
        TweenLookAt(transform, towards, duration, Vector3.UnitY);

    /// <summary>Turns until the forward axis points at a world position, with its up axis as close to <paramref name="worldUp"/> as it can be.</summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 towards, float duration, Vector3 worldUp) =>
        Alive(transform, nameof(TweenLookAt)) ? new RotationTween(transform, towards, worldUp, duration) : Over();

    /// <summary>
    /// A look-at made now and stopped, to be kept and played with the overload below: its first turn
    /// in play makes no garbage. Set its callbacks when it plays (a stopped tween takes none).
    /// </summary>
    public static Tween ReadyLookAt(this Transform transform, float duration)
    {
        var look = TweenLookAt(transform, transform.IsAlive() ? transform.position + transform.forward : Vector3.Zero, duration);
        look.Kill();
        return look;
    }

    /// <summary>
    /// Turns to face a world position with <paramref name="kept"/> played again from the start (with its
    /// own duration and callbacks) when it is a look-at of this transform, or with a new tween kept in its
    /// place: a component that turns to face things over and over keeps one tween (made ahead with
    /// <see cref="ReadyLookAt"/>, its first turn makes none either).
    /// </summary>
    public static Tween TweenLookAt(this Transform transform, Vector3 towards, float duration, ref Tween? kept)
    {
        if (kept is RotationTween { isLookAt: true } look && ReferenceEquals(look.target, transform) && transform.IsAlive())
        {
            look.LookAt(towards);
            return look.Restart();
        }
        return kept = TweenLookAt(transform, towards, duration);
    }

    /// <summary>Scales (local scale) to a value.</summary>
    public static Tween TweenScale(this Transform transform, Vector3 to, float duration) =>
        Alive(transform, nameof(TweenScale)) ? new VectorTween(transform, TransformChannel.LocalScale, to, duration) : Over();

    /// <summary>Scales (local scale) to the same value on all three axes.</summary>
    public static Tween TweenScale(this Transform transform, float to, float duration) =>
        TweenScale(transform, new Vector3(to), duration);

    /// <summary>Swings the local scale out by <paramref name="amount"/> and back, <paramref name="swings"/> fading times, ending on the start scale. Linear unless eased otherwise.</summary>
    public static Tween TweenPunchScale(this Transform transform, Vector3 amount, float duration, int swings = 3) =>
        Alive(transform, nameof(TweenPunchScale)) ? new PunchScaleTween(transform, amount, duration, swings).SetEase(Ease.Linear) : Over();

    /// <summary>Shakes the local position up to <paramref name="strength"/> on each axis, <paramref name="shakes"/> fading jolts, ending on the start position. Linear unless eased otherwise.</summary>
    public static Tween TweenShakePosition(this Transform transform, Vector3 strength, float duration, int shakes = 10) =>
        Alive(transform, nameof(TweenShakePosition)) ? new ShakePositionTween(transform, strength, duration, shakes).SetEase(Ease.Linear) : Over();

    /// <summary>Shakes the local position up to <paramref name="strength"/> on every axis.</summary>
    public static Tween TweenShakePosition(this Transform transform, float strength, float duration, int shakes = 10) =>
        TweenShakePosition(transform, new Vector3(strength), duration, shakes);

    private static bool Alive(Transform? transform, string what)
    {
        if (transform is null)
        {
            Log.Error($"{what}: no transform to tween; nothing was started.");
            return false;
        }
        // A destroyed target dies quietly, here as in the update.
        return !transform._destroyed;
    }

    private static Tween Over() => new DelayedCallTween(0f, null, live: false);
}
