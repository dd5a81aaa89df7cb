using System.Collections;

namespace Vantaworks;

/// <summary>
/// Turns contacts — trigger volumes and collisions alike — into scene events, for other objects
/// on the chosen layers and with the chosen tag, at once or after a delay. An event nobody bound
/// in the scene is skipped, so listeners added in code alone never make it fire.
/// </summary>
public class Behaviour_EventTrigger : Behaviour
{
    /// <summary>Which event a contact raises.</summary>
    public enum CollisionMode
    {
        Enter = 0,
        Stay = 1,
        Exit = 2,
    }

    /// <summary>Sharing of events between scenes by name; not supported, kept so scenes that set it still load.</summary>
    public enum GlobalMode
    {
        None = 0,
        Load = 1,
        Save = 2,
    }

    [SerializeField] private LayerMask _layers = LayerMask.everything;
    [SerializeField] private string _tag = "";
    [SerializeField] private float _delay;
    [SerializeField] private SceneEvent onTriggerEnter = new();
    [SerializeField] private SceneEvent onTriggerStay = new();
    [SerializeField] private SceneEvent onTriggerExit = new();
    [SerializeField] private string globalName = "";
    [SerializeField] private GlobalMode globalMode = GlobalMode.None;

    // One wait object per component: every delayed contact waits the same time.
    private WaitForSeconds? _wait;
    private float _waitSeconds = float.NaN;

    public string Tag => _tag;

    public SceneEvent ONTriggerEnter => onTriggerEnter;

    public SceneEvent ONTriggerStay => onTriggerStay;

    public SceneEvent ONTriggerExit => onTriggerExit;

    public override void Start()
    {
        if (globalMode != GlobalMode.None) Log.Warning($"Event trigger '{name}': global events ('{globalName}', {globalMode}) are not supported; the setting has no effect.");
    }

    public override void OnTriggerEnter(Collider other) => OnContact(CollisionMode.Enter, other.gameObject);

    public override void OnTriggerStay(Collider other) => OnContact(CollisionMode.Stay, other.gameObject);

    public override void OnTriggerExit(Collider other) => OnContact(CollisionMode.Exit, other.gameObject);

    public override void OnCollisionEnter(Collision collision) => OnContact(CollisionMode.Enter, collision.gameObject);

    public override void OnCollisionStay(Collision collision) => OnContact(CollisionMode.Stay, collision.gameObject);

    public override void OnCollisionExit(Collision collision) => OnContact(CollisionMode.Exit, collision.gameObject);

    private SceneEvent EventFor(CollisionMode mode) => mode switch
    {
        CollisionMode.Enter => onTriggerEnter,
        CollisionMode.Stay => onTriggerStay,
        _ => onTriggerExit,
    };

    private void OnContact(CollisionMode mode, GameObject other)
    {
        var sceneEvent = EventFor(mode);
        if (sceneEvent.GetPersistentEventCount() == 0) return;
        if (!_layers.Contains(other.layer)) return;
        if (_tag.Length > 0 && !other.CompareTag(_tag)) return;
        if (_delay == 0f)
        {
            sceneEvent.Invoke();
            return;
        }
        if (_wait is null || _waitSeconds != _delay)
        {
            _waitSeconds = _delay;
            _wait = new WaitForSeconds(_delay);
        }
        StartCoroutine(RaiseAfterDelay(sceneEvent, _wait));
    }

    private static IEnumerator RaiseAfterDelay(SceneEvent sceneEvent, WaitForSeconds wait)
    {
        yield return wait;
        sceneEvent.Invoke();
    }
}
