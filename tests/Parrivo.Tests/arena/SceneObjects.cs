using Vantaworks;

namespace Parrivo.Tests.arena;

/// <summary>Finds a loaded scene's objects by their unique name, active or not.</summary>
internal static class SceneObjects
{
    public static T Find<T>(string objectName) where T : class =>
        EngineObject.FindObjectsOfType<Transform>(includeInactive: true).Single(t => t.name == objectName).GetComponent<T>()
        ?? throw new InvalidOperationException($"'{objectName}' has no {typeof(T).Name}");

    public static GameObject Object(string objectName) => Find<Transform>(objectName).gameObject;

    /// <summary>Plays a loaded level with no cannons and no power-ups, so nothing but the test moves its characters about.</summary>
    public static GameManager PlayQuietly(TestHost host)
    {
        host.Frame(3);
        Object("Cannon Spawner").SetActive(false);
        NoPowerUps();
        var gm = GameManager.instance!;
        gm.PlayGame();
        return gm;
    }

    /// <summary>No character takes mystery boxes, so no power-up stuns or throws anyone in a test about something else.</summary>
    public static void NoPowerUps()
    {
        foreach (var box in EngineObject.FindObjectsOfType<Behaviour_PRV_CharacterMysteryBox>())
        {
            box.SetCanGetEffect(false);
            foreach (var effect in box.effects) effect.ObjectEffect?.SetActive(false);
        }
    }
}
