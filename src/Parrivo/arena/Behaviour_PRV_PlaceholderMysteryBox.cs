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

    /// <summary>The boxes in the arena now, so cannons do not rise where one lies.</summary>
    internal static readonly List<Behaviour_PRV_PlaceholderMysteryBox> inArena = new();

    public float lifeTime => _lifeTime;

    public override void OnEnable()
    {
        // Boxes of an engine reset were destroyed without switching off.
        inArena.RemoveAll(static b => !b.IsAlive());
        inArena.Add(this);
        Invoke(nameof(SwitchOff), _lifeTime);
    }

    public override void OnDisable()
    {
        inArena.Remove(this);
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
