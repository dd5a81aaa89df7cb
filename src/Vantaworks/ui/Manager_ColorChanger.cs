/*
 * Theme indices move between two lists: a draw takes one from the available list to the used list,
 * and OpenID moves it back. When the available list runs out, draws warn and yield -1 or null.
 */
namespace Vantaworks;

/// <summary>Hands out the scene's colour themes at random without repeats, until one is given back with <see cref="OpenID"/>. The newest manager wins.</summary>
public class Manager_ColorChanger : Behaviour
{
    public const string NO_COLORS_WARNING = "No Colors Available!!!";

    public static Manager_ColorChanger? instance;

    [SerializeField] private Data_ColorData[] _colorsData = Array.Empty<Data_ColorData>();

    private List<int>? _availableColorIds;
    private readonly List<int> _usedColorIds = new();

    public Data_ColorData[] colorsData => _colorsData;

    public override void Awake() => instance = this;

    /// <summary>
    /// Returns only the theme; a caller that will give it back needs the index from
    /// GetRandomColorDataID.
    /// </summary>
    public Data_ColorData? GetRandomColorData()
    {
        var id = GetRandomColorDataID();
        return id < 0 ? null : _colorsData[id];
    }

    public int GetRandomColorDataID()
    {
        // Filled on the first draw, so the array's length at that moment fixes which indices can
        // be drawn.
        if (_availableColorIds is null)
        {
            var count = _colorsData?.Length ?? 0;
            _availableColorIds = new List<int>(count);
            for (var i = 0; i < count; i++) _availableColorIds.Add(i);
        }
        if (_availableColorIds.Count == 0)
        {
            Log.Warning(NO_COLORS_WARNING);
            return -1;
        }
        var at = Random.Range(0, _availableColorIds.Count);
        var id = _availableColorIds[at];
        _availableColorIds.RemoveAt(at);
        _usedColorIds.Add(id);
        return id;
    }

    public void OpenID(int id)
    {
        // Only an index in use is accepted, so giving one back twice cannot list it twice.
        if (!_usedColorIds.Remove(id)) return;
        (_availableColorIds ??= new List<int>()).Add(id);
    }
}
