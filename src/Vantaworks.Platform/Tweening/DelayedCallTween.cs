namespace Vantaworks.Platform;

/// <summary>An action run once after a number of seconds.</summary>
internal sealed class DelayedCallTween : Tween
{
    private readonly Action? _action;

    public DelayedCallTween(float delay, Action? action, bool live = true)
        : base(delay, null, live)
    {
        _action = action;
    }

    private protected override void Apply(float eased)
    {
    }

    private protected override void OnFinished() => _action?.Invoke();
}
