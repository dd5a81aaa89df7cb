namespace Vantaworks;

/// <summary>
/// A pick-up: the first touch by an object with the right tag adds score, coins or gems to the
/// game manager (in memory only), raises <see cref="OnCollect"/>, then destroys or hides the object.
/// </summary>
public class Behaviour_Collectable : Behaviour
{
    [SerializeField] private CollectableType _collectableType = CollectableType.Score;
    [SerializeField] private int _amountToAdd = 1;
    [SerializeField] private string _collisionTag = "";
    [SerializeField] private bool _destroyAfterCollect = true;
    [SerializeField] private bool _disableAfterCollect;

    public SceneEvent OnCollect = new();

    // Destruction waits for the frame's end; until then further touches must not pay out again.
    private bool _destroying;

    public CollectableType collectableType => _collectableType;

    public override void OnTriggerEnter(Collider other) => Collect(other.gameObject);

    public override void OnCollisionEnter(Collision collision) => Collect(collision.gameObject);

    private void Collect(GameObject other)
    {
        if (_destroying) return;
        if (!string.IsNullOrEmpty(_collisionTag) && !other.CompareTag(_collisionTag)) return;
        var gm = GameManager.instance;
        if (!gm.IsAlive()) return;
        switch (_collectableType)
        {
            case CollectableType.Gem: gm.AddGems(_amountToAdd); break;
            case CollectableType.Coin: gm.AddCoins(_amountToAdd); break;
            default: gm.AddScore(_amountToAdd); break;
        }
        OnCollect.Invoke();
        if (_destroyAfterCollect)
        {
            _destroying = true;
            Destroy(gameObject);
        }
        else if (_disableAfterCollect)
        {
            gameObject.SetActive(false);
        }
    }
}
