namespace Parrivo;

/// <summary>One entry of a cannon's list: what it may fire, and whether that is a mystery box.</summary>
[Serializable]
public sealed class CannonProjectile
{
    [SerializeField] private GameObject? _projectileTemplate;
    [SerializeField] private bool _isSpecial;

    public CannonProjectile()
    {
    }

    public CannonProjectile(GameObject? projectileTemplate, bool isSpecial)
    {
        _projectileTemplate = projectileTemplate;
        _isSpecial = isSpecial;
    }

    public GameObject? projectileTemplate => _projectileTemplate;

    /// <summary>A mystery box: at most one may be under way in the arena.</summary>
    public bool isSpecial => _isSpecial;
}
