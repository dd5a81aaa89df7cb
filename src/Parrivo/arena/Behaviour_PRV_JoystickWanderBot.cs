/*
 * Drives the joystick by writing its override input every frame, easing the current stick value
 * towards a wanted one. The wanted value comes from a timed random pick, replaced by a heading
 * home while the player is at or beyond the arena radius. A separate timer works the name field,
 * greet button and slider. Start disables the component when autoplay is off, and OnDisable clears
 * the override.
 */
namespace Parrivo;

/// <summary>
/// With --autoplay, plays the playground: wanders the joystick in smooth, random turns, heads back
/// towards the middle near the edge of the arena, and now and then uses the controls a player would
/// (types a name and presses the greet button, moves the speed slider). Without autoplay it does nothing.
/// </summary>
public class Behaviour_PRV_JoystickWanderBot : Behaviour
{
    private static readonly string[] Names = { "Robo", "Pip", "Zuzu", "Nova" };

    [SerializeField] private Joystick? _joystick;
    [SerializeField] private Transform? _player;
    [SerializeField] private Vector3 _arenaCenter;
    [SerializeField] private float _arenaRadius = 5.5f;
    [SerializeField] private Vector2 _turnEvery = new(1.2f, 2.6f);
    [SerializeField] private InputField? _nameField;
    [SerializeField] private Button? _greetButton;
    [SerializeField] private Slider? _speedSlider;
    [SerializeField] private float _useControlsEvery = 2.5f;

    private Vector2 _wanted;
    private Vector2 _current;
    private float _nextTurn;
    private float _nextControl;
    private int _controlStep;

    public override void Start()
    {
        if (!Autoplay.enabled)
        {
            enabled = false;
            return;
        }
        if (!_joystick.IsAlive()) Log.Warning($"The wander bot on '{gameObject.name}' has no joystick to steer.");
        _nextControl = Time.time + _useControlsEvery * 0.5f;
        PickDirection();
    }

    public override void OnDisable()
    {
        // Without this the last steering value would stay on the stick after the bot stops.
        if (_joystick.IsAlive()) _joystick.overrideInput = null;
    }

    public override void Update()
    {
        var stick = _joystick;
        if (!stick.IsAlive()) return;
        if (Time.time >= _nextTurn) PickDirection();
        // Runs after the random pick so that near the edge the way home wins.
        SteerHome();
        // The exponential makes the easing independent of frame rate: at 60 frames a second each
        // step closes about 6.4% of the gap.
        _current = Vector2.Lerp(_current, _wanted, 1f - MathF.Exp(-Time.deltaTime * 4f));
        stick.overrideInput = _current;
        if (Time.time >= _nextControl) UseControls();
    }

    private void PickDirection()
    {
        var angle = Random.Range(0f, MathF.Tau);
        var strength = Random.Range(0.55f, 1f);
        _wanted = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * strength;
        // The inner maximum keeps the range valid if Y is set below X; the wait is then exactly X.
        _nextTurn = Time.time + Random.Range(_turnEvery.X, MathF.Max(_turnEvery.X, _turnEvery.Y));
    }

    // Near the edge the stick points back at the middle, as seen by the camera.
    private void SteerHome()
    {
        if (!_player.IsAlive()) return;
        var offset = _player.position - _arenaCenter;
        offset.Y = 0f;
        if (offset.Length() < _arenaRadius) return;
        var home = -offset;
        var cam = Camera.main;
        if (cam is not null)
        {
            var right = cam.transform.right;
            var forward = cam.transform.forward;
            right.Y = 0f;
            forward.Y = 0f;
            if (right.LengthSquared() > 1e-6f && forward.LengthSquared() > 1e-6f)
            {
                // Measures the way home along the camera's flattened axes, since the stick is read
                // relative to the view. A player 6 units to the camera's right of the centre gives
                // (-6, 0), which becomes a stick of (-0.9, 0).
                home = new Vector3(Vector3.Dot(home, Vector3.Normalize(right)), 0f, Vector3.Dot(home, Vector3.Normalize(forward)));
            }
        }
        var dir = Vector2.Normalize(new Vector2(home.X, home.Z));
        _wanted = dir * 0.9f;
        // Pushed back on each frame outside, so the homeward heading lasts another _turnEvery.X
        // seconds after the player is back inside.
        _nextTurn = Time.time + _turnEvery.X;
    }

    private void UseControls()
    {
        _nextControl = Time.time + _useControlsEvery;
        // Step 2 has no case and is a pause, so at 2.5 s a step each control comes round every 7.5
        // s.
        switch (_controlStep++ % 3)
        {
            case 0:
                if (_nameField.IsAlive()) _nameField.text = Names[Random.Range(0, Names.Length)];
                if (_greetButton.IsAlive() && _greetButton.IsInteractable()) _greetButton.Click();
                break;
            case 1:
                if (_speedSlider.IsAlive() && _speedSlider.IsInteractable()) _speedSlider.value = Random.Range(_speedSlider.minValue, _speedSlider.maxValue);
                break;
        }
    }
}
