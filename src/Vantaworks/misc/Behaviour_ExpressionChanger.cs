/*
 * Offers two separate ways to change a face, each with an operation for a named expression and one
 * for the default. The object way shows one expression object and hides the others; the
 * blend-shape way fades the old shapes out and the chosen one in on the head meshes. Both record
 * the name in _activeExpression, tint materials if _changeMaterialColor is on, and end by calling
 * ExpressionChange or ExpressionChangeDefault. Start reads the default colour that both return to,
 * so it should run before the first change.
 */
namespace Vantaworks;

/// <summary>
/// Switches a character's face by name: by swapping expression objects, or by fading blend shapes
/// of the head meshes, optionally colouring the face with it. Scenes bind its operations.
/// </summary>
public class Behaviour_ExpressionChanger : Behaviour
{
    public delegate void OnExpressionChange();
    public delegate void OnExpressionChangeDefault();

    public const string DefaultExpressionName = "Default";

    [SerializeField] private bool _changeMaterialColor;
    [SerializeField] private float _materialColorAnimDuration;
    /// <summary>
    /// Stays white when there is no default renderer to read a colour from.
    /// </summary>
    private Color _defaultColor = Color.white;
    private string _activeExpression = DefaultExpressionName;

    [SerializeField] private GameObject? _defaultExpression;
    [SerializeField] private Renderer? _characterDefaultRenderer;
    [SerializeField] private List<ExpressionObject> _expressionObjects = new();

    [SerializeField] private List<SkinnedMeshRenderer> _headSkinnedMeshs = new();
    [SerializeField] private Renderer? _meshToChangeMaterial;
    [SerializeField] private float _blenshapeAnimAnimDuration;
    [SerializeField] private List<ExpressionBlendShape> _expressionsBlendShape = new();

    // The face tints, played again on every change rather than made anew.
    private readonly ColorTweenReplay _defaultTint = new();
    private readonly ColorTweenReplay _meshTint = new();
    /// <summary>
    /// One replay per renderer, so the tints of different expression objects do not share a tween.
    /// </summary>
    private readonly Dictionary<Renderer, ColorTweenReplay> _entryTints = new();

    /// <summary>
    /// A plain delegate field, not an event: listeners should join with +=, since an assignment
    /// replaces those already there.
    /// </summary>
    public OnExpressionChange? ExpressionChange;
    public OnExpressionChangeDefault? ExpressionChangeDefault;

    public string activeExpression => _activeExpression;

    public override void Start()
    {
        if (_characterDefaultRenderer.IsAlive()) _defaultColor = _characterDefaultRenderer!.material.color;
    }

    // ---- object expressions ----

    public void ChangeExpressionObject(string expressionName)
    {
        // Set before the others are hidden, because DisableAllOtherExpressionsObject spares the
        // entry with this name.
        _activeExpression = expressionName;
        DisableAllOtherExpressionsObject();
        var entry = FindObject(expressionName);
        SetActive(_defaultExpression, false);
        if (entry is null) return;
        SetActive(entry.expressionRoot, true);
        if (_changeMaterialColor)
        {
            // The default renderer takes the colour at once, while the expression's own renderer
            // fades to it over _materialColorAnimDuration.
            if (_characterDefaultRenderer.IsAlive()) _characterDefaultRenderer!.material.color = entry.materialColor;
            if (entry.renderer.IsAlive()) EntryTint(entry.renderer!).Color(entry.renderer!.material, entry.materialColor, _materialColorAnimDuration);
        }
        ExpressionChange?.Invoke();
    }

    public void ChangeExpressionObjectDefault()
    {
        // With this name active, the hiding step below covers each entry not itself called
        // "Default".
        _activeExpression = DefaultExpressionName;
        SetActive(_defaultExpression, true);
        if (_changeMaterialColor && _characterDefaultRenderer.IsAlive()) _defaultTint.Color(_characterDefaultRenderer!.material, _defaultColor, _materialColorAnimDuration);
        DisableAllOtherExpressionsObject();
        ExpressionChangeDefault?.Invoke();
    }

    private void DisableAllOtherExpressionsObject()
    {
        foreach (var e in _expressionObjects)
        {
            if (e is null || e.name == _activeExpression) continue;
            SetActive(e.expressionRoot, false);
            // Put back at once rather than faded: the object has just been hidden, and its next
            // tint then starts from the default colour.
            if (_changeMaterialColor && e.renderer.IsAlive()) e.renderer!.material.color = _defaultColor;
        }
    }

    private ColorTweenReplay EntryTint(Renderer renderer)
    {
        if (!_entryTints.TryGetValue(renderer, out var tint)) _entryTints[renderer] = tint = new ColorTweenReplay();
        return tint;
    }

    /// <summary>
    /// The first entry with exactly this name wins, so a later duplicate is never reached; empty
    /// slots in the list are passed over.
    /// </summary>
    private ExpressionObject? FindObject(string expressionName)
    {
        foreach (var e in _expressionObjects)
        {
            if (e is not null && e.name == expressionName) return e;
        }
        return null;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go.IsAlive()) go!.SetActive(active);
    }

    // ---- blend-shape expressions ----

    public void ChangeExpressionBlendShape(string expressionName)
    {
        // Looked up before anything changes, so an unknown name leaves the active expression, the
        // shapes and the tint untouched.
        var entry = FindBlendShape(expressionName);
        if (entry is null)
        {
            // Morphing shape 0 and fading the face to transparent black would break the face.
            Log.Warning($"{nameof(Behaviour_ExpressionChanger)} on '{gameObject.name}': no blend-shape expression '{expressionName}'; the face is left as it is.");
            return;
        }
        _activeExpression = expressionName;
        DisableAllOtherExpressionsBlendShape();
        // Copied out of the entry, so the running tween keeps its shape even if the entry is
        // edited meanwhile.
        var index = entry.index;
        Tweens.Number(0f, 100f, _blenshapeAnimAnimDuration, v => SetWeight(index, v));
        if (_changeMaterialColor && _meshToChangeMaterial.IsAlive()) _meshTint.Color(_meshToChangeMaterial!.material, entry.materialColor, _materialColorAnimDuration);
        ExpressionChange?.Invoke();
    }

    public void ChangeExpressionBlendShapeDefault()
    {
        _activeExpression = DefaultExpressionName;
        DisableAllOtherExpressionsBlendShape();
        if (_changeMaterialColor && _meshToChangeMaterial.IsAlive()) _meshTint.Color(_meshToChangeMaterial!.material, _defaultColor, _materialColorAnimDuration);
        ExpressionChangeDefault?.Invoke();
    }

    /// <summary>
    /// Fades out the listed shapes that have weight on some head mesh; shapes outside
    /// _expressionsBlendShape are not touched.
    /// </summary>
    private void DisableAllOtherExpressionsBlendShape()
    {
        foreach (var e in _expressionsBlendShape)
        {
            if (e is null) continue;
            var index = e.index;
            foreach (var mesh in _headSkinnedMeshs)
            {
                // The order of the tests matters: the index is checked against this mesh before
                // its weight is read.
                if (!mesh.IsAlive() || index < 0 || index >= mesh.blendShapeCount || mesh.GetBlendShapeWeight(index) <= 0f) continue;
                Tweens.Number(100f, 0f, _blenshapeAnimAnimDuration, v => SetWeight(index, v));
            }
        }
    }

    private ExpressionBlendShape? FindBlendShape(string expressionName)
    {
        foreach (var e in _expressionsBlendShape)
        {
            if (e is not null && e.name == expressionName) return e;
        }
        return null;
    }

    /// <summary>
    /// Called on each tween step. Head meshes may have different shape counts: index 12 is applied
    /// to a mesh with 20 shapes and skipped on one with 8. Meshes destroyed during the fade are
    /// skipped as well.
    /// </summary>
    private void SetWeight(int index, float weight)
    {
        foreach (var mesh in _headSkinnedMeshs)
        {
            if (mesh.IsAlive() && index >= 0 && index < mesh.blendShapeCount) mesh.SetBlendShapeWeight(index, weight);
        }
    }
}
