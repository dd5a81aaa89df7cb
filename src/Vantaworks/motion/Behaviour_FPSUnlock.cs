namespace Vantaworks;

/// <summary>
/// When its scene starts, stops waiting for the display's refresh and sets the frame-rate target:
/// the display's refresh rate, or a set number. The settings stay after the scene goes.
/// </summary>
public class Behaviour_FPSUnlock : Behaviour
{
    // Without a usable number the loop would run unpaced; this is the rate content is made for.
    private const int FallbackFps = 60;

    [SerializeField] private bool _auto = true;
    [SerializeField] private int _maxFps;

    public override void Start()
    {
        QualitySettings.vSyncCount = 0;
        var wanted = _auto ? Screen.refreshRate : _maxFps;
        if (wanted <= 0)
        {
            Log.Warning($"Behaviour_FPSUnlock on '{name}': {(_auto ? "the display reports no refresh rate" : $"_maxFps is {_maxFps}")}; aiming for {FallbackFps} frames a second.");
            wanted = FallbackFps;
        }
        Application.targetFrameRate = wanted;
    }
}
