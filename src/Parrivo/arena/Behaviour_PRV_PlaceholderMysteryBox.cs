namespace Parrivo;

/// <summary>
/// Stands in for the mystery box until power-ups exist: it spins where it lands and switches itself
/// off after <see cref="lifeTime"/> seconds. Whenever it goes (switched off or destroyed, say by
/// falling off the arena) it lets the next mystery box be fired.
/// </summary>
public class Behaviour_PRV_PlaceholderMysteryBox : Behaviour
{
    [SerializeField] private float _lifeTime = 4f;
    [SerializeField] private float _spinSpeed = 120f;
    [SerializeField] private Transform? _spinner;

    public float lifeTime => _lifeTime;

    public override void OnEnable() => Invoke(nameof(SwitchOff), _lifeTime);

    public override void OnDisable()
    {
        CancelInvoke(nameof(SwitchOff));
        var levelManager = Manager_PRV_LevelManager.instance;
        if (levelManager.IsAlive()) levelManager._canSpawnMysteryBox = true;
    }

    public override void Update()
    {
        if (_spinner.IsAlive()) _spinner.Rotate(0f, _spinSpeed * Time.deltaTime, 0f, Space.World);
    }

    private void SwitchOff() => gameObject.SetActive(false);
}
