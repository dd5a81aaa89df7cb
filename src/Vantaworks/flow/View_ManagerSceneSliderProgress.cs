namespace Vantaworks;

/// <summary>Shows the progress of a scene load on the slider of its object: a custom loader's, else the scene sequence manager's.</summary>
public class View_ManagerSceneSliderProgress : Behaviour
{
    [SerializeField] private Behaviour_SceneLoader? _customSceneLoader;

    private Slider? _slider;

    public override void Awake() => _slider = GetComponent<Slider>();

    public override void Start()
    {
        if (_customSceneLoader.IsAlive()) return;
        var manager = Manager_Scene.instance;
        // Nothing is loading, so there is nothing to show.
        if (!manager.IsAlive() || manager.asyncLoad is null || manager.asyncLoad.isDone) Destroy(gameObject);
    }

    public override void Update()
    {
        if (!_slider.IsAlive()) return;
        if (_customSceneLoader.IsAlive())
        {
            if (_customSceneLoader.asyncLoad is { } own) _slider.value = own.progress;
            return;
        }
        var manager = Manager_Scene.instance;
        if (manager.IsAlive() && manager.asyncLoad is { } load) _slider.value = load.progress;
    }
}
