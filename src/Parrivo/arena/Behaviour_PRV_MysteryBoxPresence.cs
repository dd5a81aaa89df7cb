namespace Parrivo;

/// <summary>
/// A mystery box lying in the arena: while it is switched on the spawner raises no cannon under it.
/// Its end (taken, timed out, fallen off) lies elsewhere.
/// </summary>
public class Behaviour_PRV_MysteryBoxPresence : Behaviour
{
    /// <summary>The boxes in the arena now, so cannons do not rise where one lies.</summary>
    internal static readonly List<Behaviour_PRV_MysteryBoxPresence> inArena = new();

    public override void OnEnable()
    {
        // Boxes of an engine reset were destroyed without switching off.
        inArena.RemoveAll(static b => !b.IsAlive());
        inArena.Add(this);
    }

    public override void OnDisable() => inArena.Remove(this);
}
