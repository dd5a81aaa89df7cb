namespace Vantaworks;

/// <summary>A one-shot pulse: a copy of an interface element grows and fades out over <c>_animationTime</c>, then is destroyed.</summary>
public class View_ScaleFadeUIImage : Behaviour
{
    [SerializeField] private float _animationTime = 0.5f;
    [SerializeField] private Vector3 _targetScale = new(2f, 2f, 2f);
    [SerializeField] private GameObject? _cloneTarget;
    [SerializeField] private Image? _imgColorReference;

    private readonly Dictionary<GameObject, Action> _destroyCopy = new();

    public void Play()
    {
        var source = _cloneTarget;
        if (!source.IsAlive())
        {
            Log.Warning($"View_ScaleFadeUIImage '{name}': nothing to copy.");
            return;
        }
        var copy = Instantiate(source, source.transform.parent, false);
        ApplyImgColorFromRef(copy);
        copy.SetActive(true);
        // The engine hands the same copies out again: each keeps the one callback that destroys it.
        if (!_destroyCopy.TryGetValue(copy, out var destroy)) _destroyCopy[copy] = destroy = () => Destroy(copy);
        copy.transform.TweenScale(_targetScale, _animationTime).OnComplete(destroy);
        var image = copy.GetComponent<Image>();
        image?.TweenAlpha(0f, _animationTime);
    }

    private void ApplyImgColorFromRef(GameObject target)
    {
        if (!_imgColorReference.IsAlive()) return;
        var image = target.GetComponent<Image>();
        if (image is not null) image.color = _imgColorReference.color;
    }
}
