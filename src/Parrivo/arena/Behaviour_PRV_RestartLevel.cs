namespace Parrivo;

/// <summary>Loads the running scene again from the start; bound to a restart button.</summary>
public class Behaviour_PRV_RestartLevel : Behaviour
{
    public void Restart()
    {
        var scene = SceneManager.GetActiveScene();
        if (string.IsNullOrEmpty(scene.name))
        {
            Log.Error("Restart: there is no running scene to load again.");
            return;
        }
        SceneManager.LoadScene(scene.name);
    }
}
