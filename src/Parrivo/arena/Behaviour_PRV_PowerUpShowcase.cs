namespace Parrivo;

/// <summary>
/// For reviewing how the power-ups look side by side: a set time after the scene starts it gives the
/// hero its shield and a shooter, freezes one enemy, turns one into a pumpkin and throws one as a
/// rag doll, so one picture shows them all.
/// </summary>
public class Behaviour_PRV_PowerUpShowcase : Behaviour
{
    [SerializeField] private float _delay = 1f;
    [SerializeField] private Transform? _hero;
    [SerializeField] private List<string> _heroEffects = new();
    [SerializeField] private Transform? _frozen;
    [SerializeField] private Transform? _transformed;
    [SerializeField] private Transform? _thrown;
    [SerializeField] private Vector3 _throw = new(4f, 0f, 2f);
    [SerializeField] private float _stateTime = 30f;

    public override void Start() => Invoke(nameof(Stage), _delay);

    private void Stage()
    {
        var receiver = _hero.IsAlive() ? _hero.GetComponentInChildren<Behaviour_PRV_CharacterMysteryBox>(true) : null;
        if (receiver is not null)
        {
            var effects = receiver.effects;
            for (var i = 0; i < effects.Count; i++)
            {
                var obj = effects[i]?.ObjectEffect;
                if (obj.IsAlive() && _heroEffects.Contains(obj.name))
                {
                    obj.SetActive(true);
                    receiver.onEffectEnabled.Invoke(obj.name);
                }
            }
        }
        Stun(_frozen)?.Freeze(_stateTime, Vector3.Zero);
        Stun(_transformed)?.Transform(_stateTime);
        Stun(_thrown)?.ReceiveDamage(_stateTime, _throw);
    }

    private static Behaviour_PRV_StunController? Stun(Transform? character) =>
        character.IsAlive() ? character.GetComponent<Behaviour_PRV_StunController>() : null;
}
