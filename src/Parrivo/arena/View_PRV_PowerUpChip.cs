/*
 * Keeps one HUD badge in step with the effect objects held by a character's mystery-box receiver.
 * Start finds the receiver and subscribes to its event, whose handler only records the newest
 * object. LateUpdate then picks the object to display each frame and calls Show when the choice
 * changes. Show looks the object's name up in _looks to get the label and colour.
 */
namespace Parrivo;

/// <summary>
/// The HUD chip of the player's running power-up: its name on a badge in the power-up's own colour,
/// the newest one first, hidden while none runs. Written only when what it shows changes.
/// </summary>
public class View_PRV_PowerUpChip : Behaviour
{
    /// <summary>How one power-up shows: matched by the name of its effect object.</summary>
    [Serializable]
    public sealed class PowerUpLook
    {
        [SerializeField] private string _effectName = "";
        [SerializeField] private string _label = "";
        [SerializeField] private Color _color = Color.white;

        public PowerUpLook()
        {
        }

        public PowerUpLook(string effectName, string label, Color color)
        {
            _effectName = effectName;
            _label = label;
            _color = color;
        }

        public string effectName => _effectName;

        public string label => _label;

        public Color color => _color;
    }

    [SerializeField] private Transform? _character;
    [SerializeField] private GameObject? _chip;
    [SerializeField] private TextGraphic? _label;
    [SerializeField] private Graphic? _badge;
    [SerializeField] private List<PowerUpLook> _looks = new();

    /// <summary>
    /// Held in a field so that OnDestroy removes the very delegate that Start added.
    /// </summary>
    private readonly Action<string> _enabled;
    private Behaviour_PRV_CharacterMysteryBox? _receiver;
    private GameObject? _newest;
    private GameObject? _shown;
    private bool _shownOnce;

    public View_PRV_PowerUpChip() => _enabled = OnEffectEnabled;

    /// <summary>The effect object the chip shows, or none.</summary>
    public GameObject? shown => _shown;

    public override void Start()
    {
        _receiver = _character.IsAlive() ? _character.GetComponentInChildren<Behaviour_PRV_CharacterMysteryBox>(true) : null;
        if (_receiver is null)
        {
            Log.Warning($"Power-up chip '{name}': its character has no mystery-box receiver; the chip stays hidden.");
        }
        else
        {
            _receiver.onEffectEnabled.AddListener(_enabled);
        }
        // Hides the chip at once; without a receiver LateUpdate returns early, so nothing else
        // would.
        Show(null);
    }

    public override void OnDestroy()
    {
        if (_receiver.IsAlive()) _receiver.onEffectEnabled.RemoveListener(_enabled);
    }

    public override void LateUpdate()
    {
        if (!_receiver.IsAlive()) return;
        // The newest effect wins while it is active. Once it ends, the first active effect in list
        // order that has a look takes over, so an older power-up still running gets the chip back.
        var running = _newest.IsAlive() && _newest.activeInHierarchy ? _newest : null;
        if (running is null)
        {
            var effects = _receiver.effects;
            for (var i = 0; i < effects.Count; i++)
            {
                var obj = effects[i]?.ObjectEffect;
                if (!obj.IsAlive() || !obj.activeInHierarchy || Look(obj.name) is null) continue;
                running = obj;
                break;
            }
        }
        // Compared by reference, so a destroyed object still held in _shown differs from null and
        // the chip is hidden.
        if (!ReferenceEquals(running, _shown) || !_shownOnce) Show(running);
    }

    private void OnEffectEnabled(string effectName)
    {
        var effects = _receiver.IsAlive() ? _receiver.effects : null;
        if (effects is null) return;
        for (var i = 0; i < effects.Count; i++)
        {
            var obj = effects[i]?.ObjectEffect;
            // The event carries only a name, so the object is found by it; with duplicate names
            // the last live match is kept.
            if (obj.IsAlive() && obj.name == effectName) _newest = obj;
        }
    }

    private void Show(GameObject? effect)
    {
        _shown = effect;
        _shownOnce = true;
        var look = effect is null ? null : Look(effect.name);
        // An effect without a look hides the chip but stays in _shown, so it is not looked up
        // again every frame.
        if (_chip.IsAlive()) _chip.SetActive(look is not null);
        if (look is null) return;
        if (_label.IsAlive()) _label.text = look.label;
        if (_badge.IsAlive()) _badge.color = look.color;
    }

    private PowerUpLook? Look(string effectName)
    {
        for (var i = 0; i < _looks.Count; i++)
        {
            // Names must match exactly, case included; the first match wins and null entries are
            // skipped.
            if (_looks[i] is { } look && look.effectName == effectName) return look;
        }
        return null;
    }
}
