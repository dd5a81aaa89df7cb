/*
 * Follows OnBuilt on copies of a template. Prepared writes down each OnBuilt and Awake it hears,
 * and the one test copies a template with a switched-off child, compares both logs, then makes
 * OnBuilt throw on a further copy.
 */
namespace Vantaworks.Platform.Tests.Objects;

/// <summary>Behaviours hear once their designer fields are set, as a copy is built, even switched off.</summary>
public class BuiltCallTests
{
    private sealed class Prepared : Behaviour
    {
        [SerializeField] private float _delay = 1f;
        [SerializeField] private bool _fail;
        private readonly List<string> _calls = new();

        public List<string> calls => _calls;

        public bool fail
        {
            set => _fail = value;
        }

        public float delay
        {
            get => _delay;
            set => _delay = value;
        }

        protected override void OnBuilt()
        {
            // Thrown before the list is touched, so a failed build leaves no entry.
            if (_fail) throw new InvalidOperationException("broken");
            _calls.Add("built " + _delay);
        }

        public override void Awake() => _calls.Add("awake");
    }

    [Fact]
    public void ACopysSwitchedOffChildHearsWithItsFieldsSetBeforeAnyAwakeAndAFailureIsALogLine()
    {
        using var host = new TestHost();
        // The host puts the console back when it is done.
        var log = new CaptureLogSink();
        Log.SetSinks(log);
        host.LoadEmptyScene();
        var template = GameObject.CreateTemplate("Hero");
        template.AddComponent<Prepared>().delay = 2f;
        var effect = new GameObject("Effect", (Scene?)null);
        effect.transform.SetParent(template.transform, false);
        effect.SetActive(false);
        effect.AddComponent<Prepared>().delay = 3f;

        var copy = EngineObject.Instantiate(template);
        var root = copy.GetComponent<Prepared>()!;
        var child = copy.transform.Find("Effect")!.gameObject.GetComponent<Prepared>()!;
        // "built 2" and not "built 1": the template's delay was already in place when OnBuilt ran.
        Assert.Equal(["built 2", "awake"], root.calls);
        Assert.Equal(["built 3"], child.calls);
        // Switching the child on brings its Awake alone; OnBuilt is not repeated.
        child.gameObject.SetActive(true);
        Assert.Equal(["built 3", "awake"], child.calls);

        // The flag is copied with the other designer fields, so the next copy throws, yet it is
        // still handed over and still wakes.
        template.GetComponent<Prepared>()!.fail = true;
        var broken = EngineObject.Instantiate(template);
        Assert.Equal(["awake"], broken.GetComponent<Prepared>()!.calls);
        Assert.Contains(log.errors, l => l.Contains("Prepared.OnBuilt") && l.Contains("broken"));
    }
}
