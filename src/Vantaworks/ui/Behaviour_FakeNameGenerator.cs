namespace Vantaworks;

/// <summary>Draws random names from a designer list (the default list when none is set). Space logs one, as a development aid.</summary>
public class Behaviour_FakeNameGenerator : Behaviour
{
    public const string DEFAULT_NAMES_PATH = "Vantaworks/FakeNamesListDefault";

    [SerializeField] protected Data_NameList? _fakeNamesAsset;

    protected System.Random rnd = new(Environment.TickCount);

    private bool _warnedEmpty;

    public Data_NameList? fakeNamesAsset => _fakeNamesAsset;

    public override void Start() => LoadDefaultNames();

    public override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Space)) Log.Info(GetRandomName());
    }

    /// <summary>A name of the list, or the empty text (with one warning) when the list is empty or missing.</summary>
    public string GetRandomName()
    {
        var names = _fakeNamesAsset.IsAlive() ? _fakeNamesAsset.names : null;
        if (names is null || names.Length == 0)
        {
            if (!_warnedEmpty) Log.Warning($"'{name}': no fake names to draw from (set a name list or provide {DEFAULT_NAMES_PATH}).");
            _warnedEmpty = true;
            return "";
        }
        return names[rnd.Next(0, names.Length)] ?? "";
    }

    protected void LoadDefaultNames()
    {
        if (_fakeNamesAsset.IsAlive()) return;
        _fakeNamesAsset = Resources.Exists(DEFAULT_NAMES_PATH) ? Resources.Load(DEFAULT_NAMES_PATH) as Data_NameList : null;
    }
}
