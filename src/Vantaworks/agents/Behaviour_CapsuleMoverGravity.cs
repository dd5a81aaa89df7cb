namespace Vantaworks;

/// <summary>Gives the capsule mover on its object a steady fall: a constant speed that collisions stop, never an acceleration.</summary>
public class Behaviour_CapsuleMoverGravity : Behaviour
{
    [SerializeField] private bool _useCustomGravity = true;
    [SerializeField] private float _customGravity = -9.8f;

    private bool _warnedNoMover;

    /// <summary>Vertical fall speed in units per second; negative is down.</summary>
    public float customGravity => _customGravity;

    public void SetCustomGravity(float newValue)
    {
        _customGravity = newValue;
        _useCustomGravity = true;
    }

    public override void Update()
    {
        var mover = GetComponent<CharacterController>();
        if (mover is null)
        {
            if (!_warnedNoMover) Log.Warning($"'{gameObject.name}' has a capsule gravity but no capsule mover to move.");
            _warnedNoMover = true;
            return;
        }
        _warnedNoMover = false;
        var g = _useCustomGravity ? _customGravity : Physics.gravity.Y;
        mover.Move(new Vector3(0f, g * Time.deltaTime, 0f));
    }
}
