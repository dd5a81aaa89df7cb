namespace Parrivo;

/// <summary>
/// Loads a scene of the build when its button is pressed (bind <see cref="Load"/> to the button).
/// With --autoplay it presses itself after a moment, as a player would.
/// </summary>
public class Behaviour_PRV_SceneButton : Behaviour
{
    [SerializeField] private string _sceneName = "";
    [SerializeField] private bool _pressOnAutoplay;
    [SerializeField] private float _autoplayDelay = 1.5f;
    // With autoplay, press this button instead of loading the scene directly, as a player would.
    [SerializeField] private Button? _autoplayButton;

    public string sceneName => _sceneName;

    public override void Start()
    {
        if (_pressOnAutoplay && Autoplay.enabled) Invoke(nameof(AutoPress), _autoplayDelay);
    }

    private void AutoPress()
    {
        if (_autoplayButton.IsAlive() && _autoplayButton.gameObject.activeInHierarchy) _autoplayButton.Click();
        else Load();
    }

    public void Load()
    {
        if (!SceneManager.CanLoad(_sceneName))
        {
            Log.Error($"'{gameObject.name}' cannot load the scene '{_sceneName}': it is not in the build.");
            return;
        }
        SceneManager.LoadScene(_sceneName);
    }
}
