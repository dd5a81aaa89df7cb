/*
 * Start and ChangeColorData both lead to ApplyColors, which settles on a theme and passes each
 * part to ColorSetup. That looks the part's label up in the theme and writes a colour or material
 * to the matching component. Without a live theme the parts keep their look.
 */
namespace Vantaworks;

/// <summary>Colours the parts of a character or panel from one theme: its own, or one drawn from the scene's <see cref="Manager_ColorChanger"/>.</summary>
public class View_ColorChanger : Behaviour
{
    public const string LABEL_ERROR = "Label not found or incorrect";

    /// <summary>What a part shows when its label is in no entry: a vivid pink that is hard to miss.</summary>
    public static readonly Color markerColor = new(1f, 0f, 0.97f, 1f);

    /// <summary>
    /// Shared by all instances and made on first need; it is made again if the old one is no longer
    /// alive.
    /// </summary>
    private static Material? _markerMaterial;

    [SerializeField] private bool _getRandomColor;
    [SerializeField] private Data_ColorData? _colorData;
    [SerializeField] private ColoObject[] _objectsToChangeColor = Array.Empty<ColoObject>();

    public Data_ColorData? colorData => _colorData;

    public override void Start() => ApplyColors();

    public void ChangeColorData(Data_ColorData? data)
    {
        _colorData = data;
        // Cleared before applying, otherwise ApplyColors would draw a random theme over the one
        // just given. It also keeps a later Start from replacing it.
        _getRandomColor = false;
        ApplyColors();
    }

    private void ApplyColors()
    {
        if (_getRandomColor)
        {
            var manager = Manager_ColorChanger.instance;
            if (manager.IsAlive())
            {
                var drawn = manager.GetRandomColorData();
                // The drawn theme is stored in the field, so colorData reports what is really
                // shown; Manager_Ranking reads it there. When no theme is left to draw, the view
                // falls back on its own.
                if (drawn is not null) _colorData = drawn;
            }
        }
        if (!_colorData.IsAlive()) return;
        var parts = _objectsToChangeColor;
        if (parts is null) return;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i] is not null) ColorSetup(parts[i]);
        }
    }

    /// <summary>
    /// A part whose object is gone, or lacks the component its type calls for, is skipped silently.
    /// </summary>
    private void ColorSetup(ColoObject colorObject)
    {
        var target = colorObject.objectReference;
        if (!target.IsAlive()) return;
        switch (colorObject.typeColor)
        {
            case ColoObject.Type.image:
                var image = target.GetComponent<Image>();
                if (image is not null) image.color = GetTargetColor(colorObject.label);
                break;
            case ColoObject.Type.model:
                var renderer = target.GetComponent<Renderer>();
                // Two cases end in the marker: a label in no entry, which also logs an error, and
                // an entry found without a material, which does not.
                if (renderer is not null) renderer.material = GetTargetMaterial(colorObject.label) ?? MarkerMaterial();
                break;
            case ColoObject.Type.sprite:
                var sprite = target.GetComponent<SpriteRenderer>();
                if (sprite is not null) sprite.color = GetTargetColor(colorObject.label);
                break;
            case ColoObject.Type.text:
                var text = target.GetComponent<TextGraphic>();
                if (text is not null) text.color = GetTargetColor(colorObject.label);
                break;
        }
    }

    private Color GetTargetColor(string label)
    {
        var entry = Find(label);
        if (entry is not null) return entry.color;
        Log.Error(LABEL_ERROR);
        return markerColor;
    }

    private Material? GetTargetMaterial(string label)
    {
        var entry = Find(label);
        if (entry is not null) return entry.material;
        Log.Error(LABEL_ERROR);
        return null;
    }

    private SerializableColorData? Find(string label)
    {
        var list = _colorData?.colorDataList;
        if (list is null) return null;
        for (var i = 0; i < list.Count; i++)
        {
            // Labels must match exactly, including case: "UI" does not find "ui". With duplicate
            // labels the first entry wins.
            if (list[i] is not null && string.Equals(list[i].label, label, StringComparison.Ordinal)) return list[i];
        }
        return null;
    }

    // A model part left without a material shows the marker pink rather than the default white.
    private static Material MarkerMaterial() => _markerMaterial.IsAlive() ? _markerMaterial : _markerMaterial = new Material("Missing Theme Material") { color = markerColor };
}
