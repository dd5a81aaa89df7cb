namespace Parrivo;

/// <summary>
/// The level's pause: <see cref="Pause"/> shows the panel and stops the world (scaled time, and with
/// it physics, cannons and tweens); <see cref="Resume"/> hides it and lets the world go on at the
/// speed it had. Leaving the scene while paused gives the time back too. Overlays that would draw
/// over the panel (the edge arrows) are hidden meanwhile.
/// </summary>
public class Behaviour_PRV_PausePanel : Behaviour
{
    [SerializeField] private GameObject? _panel;
    [SerializeField] private List<GameObject> _hideWhilePaused = new();

    private readonly List<GameObject> _hidden = new();

    private bool _paused;
    private float _timeScaleBefore = 1f;

    public bool isPaused => _paused;

    public override void OnDisable() => Resume();

    public void Toggle()
    {
        if (_paused) Resume();
        else Pause();
    }

    public void Pause()
    {
        if (_paused || !isActiveAndEnabled) return;
        _paused = true;
        _timeScaleBefore = Time.timeScale;
        Time.timeScale = 0f;
        if (_panel.IsAlive()) _panel.SetActive(true);
        for (var i = 0; i < _hideWhilePaused.Count; i++)
        {
            var o = _hideWhilePaused[i];
            if (!o.IsAlive() || !o.activeSelf) continue;
            o.SetActive(false);
            _hidden.Add(o);
        }
    }

    public void Resume()
    {
        if (!_paused) return;
        _paused = false;
        Time.timeScale = _timeScaleBefore;
        if (_panel.IsAlive()) _panel.SetActive(false);
        // Only what the pause hid comes back.
        for (var i = 0; i < _hidden.Count; i++)
        {
            if (_hidden[i].IsAlive()) _hidden[i].SetActive(true);
        }
        _hidden.Clear();
    }
}
