namespace Vantaworks;

/// <summary>Plays the object's default legacy clip at a set speed, applied when it starts and whenever it is enabled.</summary>
public class Behaviour_CustomAnimationSpeed : Behaviour
{
    [SerializeField] private float _customSpeed = 1f;

    public float customSpeed
    {
        get => _customSpeed;
        set => _customSpeed = value;
    }

    public override void Start() => UpdateAnimationSpeed();

    public override void OnEnable() => UpdateAnimationSpeed();

    private void UpdateAnimationSpeed()
    {
        var animation = GetComponent<Animation>();
        if (!animation.IsAlive() || animation!.clip is not { } clip) return;
        if (animation[clip.name] is { } state) state.speed = _customSpeed;
    }
}
