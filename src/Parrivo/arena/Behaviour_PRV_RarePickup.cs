using Vantaworks;

namespace Parrivo;

/// <summary>
/// Makes a pickup rare: when the level wakes, it stays with the given chance, at one of its spots
/// (each as likely), and is switched off otherwise. Draws from the game's seeded randomness, so a
/// seed always gives the same level.
/// </summary>
public class Behaviour_PRV_RarePickup : Behaviour
{
    [SerializeField] private float _chance = 0.35f;
    [SerializeField] private List<Vector3> _spots = new();

    public float chance => _chance;

    public override void Awake()
    {
        if (Random.value >= _chance)
        {
            gameObject.SetActive(false);
            return;
        }
        if (_spots.Count > 0) transform.position = _spots[Random.Range(0, _spots.Count)];
    }
}
