using Vantaworks;

namespace Parrivo;

/// <summary>
/// A character's side of the heavy ball: a hit slows its mover for <c>_effectTime</c> s, unless its
/// shield takes the hit. A second hit while slowed starts the slow-down afresh and still restores the
/// speed the character had before the first.
/// </summary>
public class Behaviour_PRV_HeavyBallDetection : Behaviour
{
    [SerializeField] private float _playerSlowSpeed = 2f;
    [SerializeField] private float _aiSlowSpeed = 1.2f;
    [SerializeField] private float _effectTime = 3f;
    [SerializeField] private Behaviour_PRV_Shield? _shield;
    [SerializeField] private Behaviour_JoystickControllable? _playerMovementController;
    [SerializeField] private PathAgent? _aiMovementController;
    [SerializeField] private float _defaultSpeed;
    [SerializeField] private SceneEvent _onEffectStart = new();
    [SerializeField] private SceneEvent _onEffectStop = new();

    private bool _slowed;

    /// <summary>True while a slow-down runs.</summary>
    public bool slowed => _slowed;

    public SceneEvent onEffectStart => _onEffectStart;

    public SceneEvent onEffectStop => _onEffectStop;

    public void StartEffect()
    {
        if (_shield.IsAlive() && _shield.gameObject.activeInHierarchy)
        {
            _shield.CheckShieldHealth();
            return;
        }
        // Slowed already: the speed to restore is the one from before the first hit.
        if (!_slowed)
        {
            if (_playerMovementController.IsAlive())
            {
                _defaultSpeed = _playerMovementController.speed;
                _playerMovementController.ChangeSpeed(_playerSlowSpeed);
            }
            if (_aiMovementController.IsAlive())
            {
                _defaultSpeed = _aiMovementController.maxSpeed;
                _aiMovementController.maxSpeed = _aiSlowSpeed;
            }
            _slowed = true;
        }
        CancelInvoke(nameof(StopEffect));
        Invoke(nameof(StopEffect), _effectTime);
        _onEffectStart.Invoke();
    }

    public override void OnDisable()
    {
        CancelInvoke();
        StopEffect();
    }

    // Only a running slow-down is undone: restoring an unrecorded speed would leave the character standing.
    private void StopEffect()
    {
        if (_slowed)
        {
            if (_playerMovementController.IsAlive()) _playerMovementController.ChangeSpeed(_defaultSpeed);
            if (_aiMovementController.IsAlive()) _aiMovementController.maxSpeed = _defaultSpeed;
            _slowed = false;
        }
        _onEffectStop.Invoke();
    }
}
