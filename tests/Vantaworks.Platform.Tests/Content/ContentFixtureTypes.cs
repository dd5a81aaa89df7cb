/*
 * Supplies the enums, records, components and assets that content fixtures bind by reflection.
 * Field names and types are therefore the contract with the fixture text: renaming one breaks the
 * content that mentions it. Behaviour_TestKinds gathers the kinds of field, and the other types
 * serve as its references, records and event targets. Counters and last-value fields let a test
 * see which callbacks ran.
 */
namespace Vantaworks.Platform.Tests.Content;

// Content sets these fields by reflection.
#pragma warning disable CS0649

// Components and assets the content fixtures bind. Public fields keep the tests short;
// _secret checks that private [SerializeField] fields bind too.

internal enum TestMood
{
    Calm,
    Angry,
    Sleepy,
}

/// <summary>
/// Powers of two, so that values combine without overlap: A and C together are 5.
/// </summary>
[Flags]
internal enum TestFlags
{
    None = 0,
    A = 1,
    B = 2,
    C = 4,
}

internal sealed class TestRecord
{
    public string label = "";
    public int count;
    [SerializeField] private float _weight;
    public List<int> values = new();

    public float weight => _weight;
}

/// <summary>
/// References come as GameObject, component, Transform and asset. Lists and events start out
/// non-null, so they can be used even when content leaves them out, while maybe tells unset (null)
/// from 0.
/// </summary>
internal sealed class Behaviour_TestKinds : Behaviour
{
    public int count;
    public float speed;
    public double ratio;
    public long big;
    public bool flag;
    public string title = "";
    public TestMood mood;
    public TestFlags flags;
    public Vector2 offset;
    public Vector3 direction;
    public Quaternion turn;
    public Color tint;
    public Color shade;
    public LayerMask mask;
    public GameObject? other;
    public Behaviour_TestTarget? target;
    public Transform? anchor;
    public Data_TestStage? stage;
    public Data_TestStage? ownStage;
    public GameObject? cannonObject;
    public Behaviour_TestCannon? cannonTemplate;
    public List<int> numbers = new();
    public Vector3[] points = [];
    public List<GameObject?> group = new();
    public TestRecord? record;
    public List<TestRecord> records = new();
    public float? maybe;
    [SerializeField] private int _secret;
    public SceneEvent OnFire = new();
    public SceneEvent<int> OnScore = new();
    public SceneEvent OnNamed = new();

    public int secret => _secret;
}

/// <summary>
/// Each method has a different signature and leaves its trace in its own field. Only hits adds up;
/// the others keep just the latest argument.
/// </summary>
internal sealed class Behaviour_TestTarget : Behaviour
{
    public int hits;
    public int lastScore;
    public string? lastWord;
    public GameObject? lastObject;

    public void Hit() => hits++;

    public void SetScore(int score) => lastScore = score;

    public void Say(string word) => lastWord = word;

    public void Point(GameObject go) => lastObject = go;
}

internal sealed class Behaviour_TestCannon : Behaviour
{
    public float speed = 1f;
    public GameObject? barrel;
    /// <summary>
    /// Stays 0 on an instance whose Awake has not run, which tells a template from a live copy.
    /// </summary>
    public int awakeCount;

    public override void Awake() => awakeCount++;
}

internal sealed class Data_TestStage : DataAsset
{
    public int waves;
    public float duration;
    /// <summary>
    /// Has the asset's own type, so stages can form chains or refer back to each other.
    /// </summary>
    public Data_TestStage? next;
    public GameObject? cannon;
    public int loadedCalls;

    public override void OnLoaded() => loadedCalls++;
}

/// <summary>
/// An unset list or string shows up here as empty, not null, while origin is null; optional carries
/// no attribute for comparison.
/// </summary>
internal sealed class Behaviour_TestRequired : Behaviour
{
    [Required] public List<int> stages = new();
    /// <summary>
    /// The shape text puts the pattern into words, so change the two together: "3fa9" fits, "3fa"
    /// is a digit short.
    /// </summary>
    [Required(pattern = "[0-9a-f]{4}", shape = "four hexadecimal digits")] public string code = "";
    [Required] public GameObject? origin;
    public int optional;
}
