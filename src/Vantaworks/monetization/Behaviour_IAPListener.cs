/*
 * Attaches to VantaIAP's three static purchase events at the start step and passes on those whose
 * full id matches the configured product. Start and OnEnable both go through Subscribe, where
 * _subscribed keeps each handler attached only once. OnDisable detaches them, since static events
 * would otherwise go on calling this object.
 */
namespace Vantaworks;

/// <summary>Turns the purchase events of one product (or of every product) into scene events.</summary>
public class Behaviour_IAPListener : Behaviour
{
    [SerializeField] private string _iapID = "";
    [SerializeField] private bool _dontDestroyOnLoad = false;

    public SceneEvent OnPurchaseStart = new();
    public SceneEvent OnPurchaseSucess = new();
    public SceneEvent OnPurchaseFail = new();

    private bool _hasStarted;
    private bool _subscribed;

    public string iapID => _iapID;

    public bool dontDestroyOnLoad => _dontDestroyOnLoad;

    public override void Awake()
    {
        if (!_dontDestroyOnLoad) return;
        // Leaves its parent, keeping its world position, so that it is not destroyed along with
        // that parent at a scene change.
        transform.SetParent(null, true);
        DontDestroyOnLoad(gameObject);
    }

    public override void Start()
    {
        _hasStarted = true;
        Subscribe();
    }

    public override void OnEnable()
    {
        // Listening begins at the start step; after that, re-enabling listens again.
        if (_hasStarted) Subscribe();
    }

    public override void OnDisable()
    {
        // When disabled before the start step, nothing is attached yet.
        if (!_subscribed) return;
        VantaIAP.OnPurchaseStart -= InvokeStart;
        VantaIAP.OnPurchaseSucess -= InvokeSucess;
        VantaIAP.OnPurchaseFailed -= InvokeFailed;
        _subscribed = false;
    }

    public void InvokeStart(string fullProductId)
    {
        if (IsMine(fullProductId)) OnPurchaseStart.Invoke();
    }

    public void InvokeSucess(string fullProductId)
    {
        if (IsMine(fullProductId)) OnPurchaseSucess.Invoke();
    }

    public void InvokeFailed(string fullProductId)
    {
        if (IsMine(fullProductId)) OnPurchaseFail.Invoke();
    }

    /// <summary>
    /// An empty id accepts every product. Otherwise, with the identifier com.example.game, the id
    /// no.ads accepts only com.example.game.no.ads.
    /// </summary>
    private bool IsMine(string fullProductId) => string.IsNullOrEmpty(_iapID) || fullProductId == VantaIAP.FullId(_iapID);

    private void Subscribe()
    {
        if (_subscribed) return;
        VantaIAP.OnPurchaseStart += InvokeStart;
        VantaIAP.OnPurchaseSucess += InvokeSucess;
        VantaIAP.OnPurchaseFailed += InvokeFailed;
        _subscribed = true;
    }
}
