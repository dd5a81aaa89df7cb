namespace Parrivo;

/// <summary>
/// Ends a mystery box nobody took: it lets the next one be fired and switches the box off. Bound to
/// the box's own timer and to whatever removes a box that leaves the arena.
/// </summary>
public class Behaviour_PRV_DisableMysteryBox : Behaviour
{
    public void Disable()
    {
        // A box already taken has handed the flag on: a late timer must not free a second box.
        if (!gameObject.activeInHierarchy) return;
        var levelManager = Manager_PRV_LevelManager.instance;
        if (levelManager.IsAlive()) levelManager._canSpawnMysteryBox = true;
        gameObject.SetActive(false);
    }
}
