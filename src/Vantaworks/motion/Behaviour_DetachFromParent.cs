namespace Vantaworks;

/// <summary>Makes its object a top-level object a set time after each enable, so it stays behind when its parent moves on or goes.</summary>
public class Behaviour_DetachFromParent : Behaviour
{
    [SerializeField] private float _delay;

    public float delay => _delay;

    public override void OnEnable() => Invoke(nameof(Detach), _delay);

    // A call left over from before the object was switched off would detach a reused copy early.
    public override void OnDisable() => CancelInvoke(nameof(Detach));

    public void Detach() => transform.SetParent(null, true);
}
