using System.Collections;

namespace Vantaworks;

/// <summary>
/// Destroys its object at the end of the first frame in which it stands at or beyond a coordinate
/// on x, y or z (an axis left at 0 is not watched). Only travel up an axis can reach the mark, so a
/// fall is never seen: pair it with a game rule for that.
/// </summary>
public class Behaviour_DestroyAfterDistance : Behaviour
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    public Vector3 targetPosition;

    // Started on every enable: a pool copy switched off and on again is watched again.
    public override void OnEnable()
    {
        if (targetPosition == Vector3.Zero) return;
        StartCoroutine(Watch());
    }

    private IEnumerator Watch()
    {
        while (true)
        {
            yield return EndOfFrame;
            if (Passed())
            {
                Destroy(gameObject);
                yield break;
            }
        }
    }

    private bool Passed()
    {
        var p = transform.position;
        var t = targetPosition;
        return (t.X != 0f && p.X >= t.X) || (t.Y != 0f && p.Y >= t.Y) || (t.Z != 0f && p.Z >= t.Z);
    }
}
