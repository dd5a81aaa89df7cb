using System.Collections;

namespace Parrivo;

/// <summary>The damage blink: switches an object off and on a few times in scaled time.</summary>
public class Behaviour_PRV_BlinkEffect : Behaviour
{
    [SerializeField] private GameObject? _objToBlink;
    [SerializeField] private int _blinkAmount = 5;
    [SerializeField] private float _blinkInterval = 0.25f;

    private Coroutine? _blinkRoutine;

    public bool isBlinking => _blinkRoutine is not null;

    public void StartDamageBlinkEffect()
    {
        if (_blinkRoutine is not null || !isActiveAndEnabled || _blinkAmount <= 0) return;
        _blinkRoutine = StartCoroutine(Blink());
    }

    private IEnumerator Blink()
    {
        var half = new WaitForSeconds(_blinkInterval * 0.5f);
        for (var i = 0; i < _blinkAmount; i++)
        {
            if (_objToBlink.IsAlive()) _objToBlink!.SetActive(false);
            yield return half;
            if (_objToBlink.IsAlive()) _objToBlink!.SetActive(true);
            yield return half;
        }
        _blinkRoutine = null;
    }

    public override void OnDisable()
    {
        // A blink cut off here would leave the object hidden and the mark set for good.
        if (_blinkRoutine is null) return;
        StopCoroutine(_blinkRoutine);
        _blinkRoutine = null;
        if (_objToBlink.IsAlive()) _objToBlink!.SetActive(true);
    }
}
