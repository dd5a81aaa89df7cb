/*
 * Polls the level number from the manager, once at start or about ten times a second with _update
 * on, and writes it between prefix and suffix.
 */
using System.Globalization;

namespace Vantaworks;

/// <summary>Shows the scene sequence manager's level number on the text of its object ("Level 3").</summary>
public class View_FakeSceneProgress : Behaviour
{
    [SerializeField] private string _textPrefix = "Level ";
    [SerializeField] private string _textSufix = "";
    [SerializeField] private bool _update;
    [SerializeField] private bool _showNextLevel;

    private TextGraphic? _text;
    /// <summary>
    /// Starts at a value no level is expected to have, so the first update writes the text.
    /// </summary>
    private int _shown = int.MinValue;

    public override void Awake() => _text = GetComponent<TextGraphic>();

    public override void Start()
    {
        UpdateText();
        if (_update) InvokeRepeating(nameof(UpdateText), 0.01f, 0.1f);
    }

    private void UpdateText()
    {
        // The repeating call may still fire while the component is disabled, so that is checked
        // here.
        if (!enabled) return;
        var manager = Manager_Scene.instance;
        if (!manager.IsAlive())
        {
            Log.Warning("Manager_Scene not found by `" + gameObject.name + ", text update will not work...`");
            return;
        }
        var level = _showNextLevel ? manager.fakeSceneProgress + 1 : manager.fakeSceneProgress;
        // The text is rewritten only when the number changes.
        if (level == _shown || !_text.IsAlive()) return;
        _shown = level;
        _text.text = _textPrefix + level.ToString(CultureInfo.InvariantCulture) + _textSufix;
    }
}
