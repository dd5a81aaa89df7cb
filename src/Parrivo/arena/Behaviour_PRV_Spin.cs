namespace Parrivo;

/// <summary>Turns its object steadily about a world axis: boxes that catch the eye, stars round a stunned head.</summary>
public class Behaviour_PRV_Spin : Behaviour
{
    [SerializeField] private Vector3 _axis = Vector3.UnitY;
    [SerializeField] private float _degreesPerSecond = 120f;

    public override void Update() => transform.Rotate(_axis, _degreesPerSecond * Time.deltaTime, Space.World);
}
