namespace Vantaworks;

/// <summary>Puts the game manager into a chosen state when <see cref="ChangeGameState"/> is called (bound in the scene).</summary>
public class Behaviour_GameStateChanger : Behaviour
{
    [SerializeField] private GameState _newGameState = GameState.Win;

    public GameManager? _gm => GameManager.instance;

    public void ChangeGameState()
    {
        var gm = _gm;
        if (!gm.IsAlive()) return;
        switch (_newGameState)
        {
            case GameState.Play: gm.PlayGame(); break;
            case GameState.Pause: gm.PauseGame(); break;
            case GameState.Wait: gm.WaitGame(); break;
            case GameState.Stop: gm.StopGame(); break;
            case GameState.Win: gm.WinGame(); break;
            case GameState.Lose: gm.LoseGame(); break;
        }
    }
}
