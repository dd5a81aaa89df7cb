namespace Parrivo;

/// <summary>One power-up of a character's mystery-box list: its effect object, its chance and its replacing rules.</summary>
[Serializable]
public sealed class Effect
{
    [SerializeField] private GameObject? _objectEffect;
    [SerializeField] private int _weight;
    [SerializeField] private bool _canBeReplaced;
    [SerializeField] private bool _canReplace = true;

    public Effect()
    {
    }

    public Effect(GameObject? objectEffect, int weight, bool canBeReplaced = false, bool canReplace = true)
    {
        _objectEffect = objectEffect;
        _weight = weight;
        _canBeReplaced = canBeReplaced;
        _canReplace = canReplace;
    }

    public GameObject? ObjectEffect => _objectEffect;

    public int weight => _weight;

    /// <summary>A level's own chance for this power-up (never below 0).</summary>
    public void SetWeight(int weight) => _weight = Math.Max(0, weight);

    public bool canBeReplaced => _canBeReplaced;

    public bool canReplace => _canReplace;
}
