namespace Vantaworks;

/// <summary>One entry of a spawn-point spawner: a template, how many copies (−1: one per spawn point left) and where to put them.</summary>
public class SpawnableTemplate
{
    [SerializeField] private GameObject? _template;
    [SerializeField] private int _spawnTimes = -1;
    [SerializeField] private Transform? _parent;

    public SpawnableTemplate()
    {
    }

    public SpawnableTemplate(GameObject? template, int spawnTimes = -1, Transform? parent = null)
    {
        _template = template;
        _spawnTimes = spawnTimes;
        _parent = parent;
    }

    public GameObject? template => _template;

    public int spawnTimes => _spawnTimes;

    public Transform? parent => _parent;
}
