namespace Vantaworks;

/// <summary>
/// Registers the framework's default debug actions (scene restart and skip, win and lose, game
/// speed, currency, overlays) and registers them again after every scene load, so the messages
/// that name the current scene stay current. It lives on the debug menu, which survives loads.
/// </summary>
public class Behaviour_DefaultDebuggerOptions : Behaviour
{
    public const float MAX_AMOUNT = 9999999f;

    /// <summary>Set by the ad-network integration: opens its status view. Without it "Mediation Tool" does nothing.</summary>
    public static Action? mediationToolOpener;

    [SerializeField] private GameObject? _performanceMonitor;
    [SerializeField] private GameObject? _inGameConsole;

    private bool _subscribed;

    public GameObject? performanceMonitor => _performanceMonitor;

    public GameObject? inGameConsole => _inGameConsole;

    public override void Start()
    {
        // A menu that removed itself (another was already open) registers and subscribes nothing.
        var menu = GetComponent<Manager_VantaDebugger>();
        if (menu is not null && (menu.isRemoved || !ReferenceEquals(Manager_VantaDebugger.instance, menu))) return;
        InitialzieDefaultDebugActions();
        SceneManager.sceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    public override void OnDestroy()
    {
        if (!_subscribed) return;
        _subscribed = false;
        SceneManager.sceneLoaded -= OnSceneLoaded;
    }

    private void OnSceneLoaded(Scene scene) => InitialzieDefaultDebugActions();

    private void InitialzieDefaultDebugActions()
    {
        var sceneName = SceneManager.GetActiveScene().name;
        VantaDebugger.AddAction(RestartScene, "Restart Scene", "Progression", "Restarting scene `" + sceneName + "`");
        VantaDebugger.AddAction(LoopContinueScene, "Next Scene", "Progression", "");
        VantaDebugger.AddAction(null, "Log Scene Name", "Progression", sceneName);
        VantaDebugger.AddAction(WinGame, "Win Game", "Progression", "You win :)");
        VantaDebugger.AddAction(LoseGame, "Lose Game", "Progression", "You Lose :(");
        VantaDebugger.AddAction(GameSpeedUp, "Speed x1.25", "Progression", "Speed UP");
        VantaDebugger.AddAction(GameSpeedDown, "Speed x0.75", "Progression", "Speed Down");
        VantaDebugger.AddAction(Motherload, "Max Coins", "Resources", "Adding coins...");
        VantaDebugger.AddAction(MaxGems, "Max Gems", "Resources", "Adding gems...");
        VantaDebugger.AddAction(SwitchPerformanceMonitor, "Performance Monitor", "Debug", "Switch performance monitor...");
        VantaDebugger.AddAction(SwitchInGameConsole, "Game Console", "Debug", "Switch in game console...");
        VantaDebugger.AddAction(ShowMediationTool, "Mediation Tool", "Debug", "");
    }

    private void RestartScene() => SceneManager.LoadScene(SceneManager.GetActiveScene().name);

    private static void LoopContinueScene()
    {
        // A scene sequence manager knows where the player goes next; without one, the build list.
        if (Manager_Scene.instance.IsAlive())
        {
            Manager_Scene.instance!.GoToNextScene();
            return;
        }
        var count = SceneManager.sceneCountInBuildSettings;
        var current = SceneManager.GetActiveScene().buildIndex;
        // From the last scene it loops to the first level, past the start-up scene at 0.
        var next = current >= count - 1 ? 1 : current + 1;
        if (next >= count)
        {
            Log.Warning($"Next Scene: the build has no scene at index {next} ({count} scene(s)); nothing is loaded.");
            return;
        }
        SceneManager.LoadScene(next);
    }

    private void WinGame()
    {
        if (GameManager.instance.IsAlive()) GameManager.instance.WinGame();
    }

    private void LoseGame()
    {
        if (GameManager.instance.IsAlive()) GameManager.instance.LoseGame();
    }

    private void GameSpeedUp() => Time.timeScale *= 1.25f;

    private void GameSpeedDown() => Time.timeScale *= 0.75f;

    // Set directly: no currency event and nothing saved, so a test session leaves the save alone.
    private void Motherload()
    {
        if (GameManager.instance.IsAlive()) GameManager.instance.coins = MAX_AMOUNT;
    }

    private void MaxGems()
    {
        if (GameManager.instance.IsAlive()) GameManager.instance.gems = MAX_AMOUNT;
    }

    private void SwitchPerformanceMonitor() => Switch(_performanceMonitor);

    private void SwitchInGameConsole() => Switch(_inGameConsole);

    private void ShowMediationTool() => mediationToolOpener?.Invoke();

    private static void Switch(GameObject? overlay)
    {
        if (overlay.IsAlive()) overlay.SetActive(!overlay.activeSelf);
    }
}
