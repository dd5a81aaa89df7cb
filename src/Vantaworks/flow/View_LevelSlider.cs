/*
 * Start schedules SetUpRange, which fixes the slider's range from the distance at that moment, and
 * Update then writes the negated distance each frame. With 50 units at the start the range is -50
 * to 0, and 20 units left shows as -20.
 */
namespace Vantaworks;

/// <summary>
/// Shows how far an object has come towards a goal as a slider from −(starting distance) to 0,
/// following while the game is in play, and frozen once within 2 units.
/// </summary>
public class View_LevelSlider : Behaviour
{
    private const float FreezeDistance = 2.0f;

    public static View_LevelSlider? instance;

    [SerializeField] private Transform? _start;
    [SerializeField] private Transform? _end;

    private Slider? _levelSlider;
    private bool _updateSlider = true;

    public bool updateSlider => _updateSlider;

    public override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            // Removes only this component; the rest of the object stays.
            Destroy(this);
            return;
        }
        instance = this;
        _levelSlider = GetComponent<Slider>();
    }

    public override void Start()
    {
        if (instance != this) return;
        Invoke(nameof(SetUpRange), 0.1f);
    }

    public void SetStartTransform(Transform? newStart) => _start = newStart;

    public void SetEndTransform(Transform? newEnd) => _end = newEnd;

    public override void Update()
    {
        if (!_updateSlider || instance != this) return;
        var gm = GameManager.instance;
        if (!gm.IsAlive() || gm.gameState != GameState.Play) return;
        if (!_levelSlider.IsAlive() || !_start.IsAlive() || !_end.IsAlive()) return;
        var d = Vector3.Distance(_end.position, _start.position);
        _levelSlider.value = -d;
        // The value just written is the last one: nothing sets the flag back to true.
        if (d <= FreezeDistance) _updateSlider = false;
    }

    /// <summary>
    /// Runs once, 0.1 seconds after Start, so both transforms must be set by then.
    /// </summary>
    private void SetUpRange()
    {
        if (!_levelSlider.IsAlive() || !_start.IsAlive() || !_end.IsAlive()) return;
        var d = Vector3.Distance(_end.position, _start.position);
        _levelSlider.minValue = -d;
        _levelSlider.maxValue = 0f;
        _levelSlider.value = -d;
    }
}
