using Vantaworks;

namespace Parrivo;

/// <summary>Turns its object slowly about the vertical axis, to show a character from every side.</summary>
public class Behaviour_PRV_Turntable : Behaviour
{
    [SerializeField] private float _degreesPerSecond = 30f;

    public override void Update() => transform.Rotate(0f, _degreesPerSecond * Time.deltaTime, 0f);
}
