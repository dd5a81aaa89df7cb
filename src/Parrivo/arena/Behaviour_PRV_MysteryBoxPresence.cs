namespace Parrivo;

/// <summary>
/// A mystery box lying in the arena: it spins so it catches the eye, and while it is switched on
/// the spawner raises no cannon under it. Its end (taken, timed out, fallen off) lies elsewhere.
/// </summary>
public class Behaviour_PRV_MysteryBoxPresence : Behaviour
{
    [SerializeField] private float _spinSpeed = 120f;
    [SerializeField] private Transform? _spinner;

    /// <summary>The boxes in the arena now, so cannons do not rise where one lies.</summary>
    internal static readonly List<Behaviour_PRV_MysteryBoxPresence> inArena = new();

    public override void OnEnable()
    {
        // Boxes of an engine reset were destroyed without switching off.
        inArena.RemoveAll(static b => !b.IsAlive());
        inArena.Add(this);
    }

    public override void OnDisable() => inArena.Remove(this);

    public override void Update()
    {
        if (_spinner.IsAlive()) _spinner.Rotate(0f, _spinSpeed * Time.deltaTime, 0f, Space.World);
    }
}
