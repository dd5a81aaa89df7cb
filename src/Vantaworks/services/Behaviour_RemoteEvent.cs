namespace Vantaworks;

/// <summary>Fires a scene event once the remote values have arrived, when a remote key holds the required value.</summary>
public class Behaviour_RemoteEvent : Behaviour
{
    [SerializeField] private bool _checkOnStart = true;
    [SerializeField] private string _remoteKey = "";
    [SerializeField] private string _remoteDefaultValue = "";
    [SerializeField] private string _requiredRemoteValue = "";
    [SerializeField] private SceneEvent _onValueMatch = new();

    public SceneEvent onValueMatch => _onValueMatch;

    public override void Start()
    {
        if (_checkOnStart) VantaRemoteConfig.DoOnRemoteConnected(CheckEvent);
    }

    public void CallEvent() => _onValueMatch.Invoke();

    internal void CheckEvent()
    {
        // The values can arrive after this component's scene is gone.
        if (!this.IsAlive()) return;
        var value = VantaRemoteConfig.GetValue(_remoteKey, _remoteDefaultValue);
        if (value == _requiredRemoteValue) _onValueMatch.Invoke();
        Log.Info("Remote value of `" + _remoteKey + "` is `" + value + "`.");
    }
}
