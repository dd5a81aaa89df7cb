using System.Collections;

namespace Vantaworks;

/// <summary>
/// Puts its object into the game manager's registry when enabled — waiting up to 1000 frame ends
/// for a manager to exist — and takes it out when disabled (if asked) or destroyed.
/// </summary>
public abstract class GameManagerRegistration : Behaviour
{
    private const int MaxFramesWaited = 1000;
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    /// <summary>Frame ends the registration has waited.</summary>
    protected int count;

    [SerializeField] private bool _removeOnDisable = true;

    public GameManager? _gm => GameManager.instance;

    protected abstract void Register(GameManager gm);

    protected abstract void Unregister(GameManager gm);

    protected abstract IEnumerator RegistrationRoutine();

    public override void OnEnable() => StartCoroutine(RegistrationRoutine());

    /// <summary>The registration routine: registers at once when the manager exists, else at the first frame end after it appears.</summary>
    protected IEnumerator RegisterWhenManagerExists()
    {
        count = 0;
        while (!_gm.IsAlive() && count < MaxFramesWaited)
        {
            yield return EndOfFrame;
            count++;
        }
        var gm = _gm;
        if (!gm.IsAlive())
        {
            Log.Error("Game Manager not found at scene...");
            yield break;
        }
        Register(gm);
    }

    public override void OnDisable()
    {
        if (_removeOnDisable) UnregisterIfManager();
    }

    public override void OnDestroy() => UnregisterIfManager();

    private void UnregisterIfManager()
    {
        var gm = _gm;
        if (gm.IsAlive()) Unregister(gm);
    }
}
