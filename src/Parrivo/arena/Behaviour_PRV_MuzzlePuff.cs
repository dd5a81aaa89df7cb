namespace Parrivo;

/// <summary>
/// The cannon's shot feedback, bound to its shoot event: a puff of smoke that swells and fades at the
/// muzzle, and a kick of the barrel.
/// </summary>
public class Behaviour_PRV_MuzzlePuff : Behaviour
{
    [SerializeField] private Renderer? _puff;
    [SerializeField] private Transform? _barrel;
    [SerializeField] private float _puffTime = 0.35f;
    [SerializeField] private float _puffScale = 1.2f;
    [SerializeField] private Vector3 _recoil = new(0.15f, 0.15f, -0.25f);

    private readonly Action _hidePuff;
    private float _puffAlpha = -1f;

    public Behaviour_PRV_MuzzlePuff() => _hidePuff = HidePuff;

    private Tween? _grow;
    private Tween? _fade;
    private Tween? _kick;

    public override void Awake()
    {
        if (_puff.IsAlive())
        {
            _puffAlpha = _puff.color.a;
            _puff.gameObject.SetActive(false);
        }
    }

    /// <summary>Plays the puff and the kick once.</summary>
    public void Play()
    {
        if (_puff.IsAlive())
        {
            var t = _puff.transform;
            Tweens.Kill(t);
            Tweens.Kill(_puff);
            var c = _puff.color;
            _puff.color = new Color(c.r, c.g, c.b, _puffAlpha < 0f ? c.a : _puffAlpha);
            t.localScale = new Vector3(_puffScale * 0.3f);
            _puff.gameObject.SetActive(true);
            // The same three tweens every shot: kept and played again.
            if (_grow is null) _grow = t.TweenScale(new Vector3(_puffScale), _puffTime).OnComplete(_hidePuff);
            else _grow.Restart();
            if (_fade is null) _fade = _puff.TweenAlpha(0f, _puffTime);
            else _fade.Restart();
        }
        if (_barrel.IsAlive())
        {
            Tweens.Kill(_barrel, complete: true);
            if (_kick is null) _kick = _barrel.TweenPunchScale(_recoil, 0.3f, 2);
            else _kick.Restart();
        }
    }

    private void HidePuff()
    {
        if (_puff.IsAlive()) _puff.gameObject.SetActive(false);
    }
}
