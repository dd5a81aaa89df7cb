namespace Vantaworks;

/// <summary>
/// Destroys its object, or only switches it off (<see cref="justDisable"/>, for pool copies), a set
/// time of game time after each enable.
/// </summary>
public class Behaviour_DestroyAfterTime : Behaviour
{
    public float timeToDestroy;
    public bool justDisable;

    public override void OnEnable() => Invoke(nameof(DestroyObject), timeToDestroy);

    // A pool copy reused before its time must not go by the call of its last use.
    public override void OnDisable() => CancelInvoke(nameof(DestroyObject));

    public void DestroyObject()
    {
        if (justDisable) gameObject.SetActive(false);
        else Destroy(gameObject);
    }
}
