namespace Vantaworks.Platform;

/// <summary>A collision shape on a scene object. Without a body on it or a parent, it is static.</summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;

    public bool isTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }
}
