/*
 * Pairs a label with both a colour and a material; View_ColorChanger finds the entry by label and
 * picks one of the two by the kind of part it is colouring.
 */
namespace Vantaworks;

/// <summary>One labelled entry of a colour theme: a colour and a material.</summary>
public class SerializableColorData
{
    public enum Type
    {
        color = 0,
        material = 1,
    }

    [SerializeField] private string _label = "";
    [SerializeField] private Type _typeColor = Type.color;
    [SerializeField] private Material? _material;
    [SerializeField] private Color _color = new(255f, 255f, 255f, 1f);

    public SerializableColorData()
    {
    }

    /// <summary>
    /// The type follows from the material: null gives color, anything else material. The colour is
    /// kept in both cases.
    /// </summary>
    public SerializableColorData(string label, Color color, Material? material = null)
    {
        _label = label ?? "";
        _color = color;
        _material = material;
        _typeColor = material is null ? Type.color : Type.material;
    }

    public string label => _label;

    public Type typeColor => _typeColor;

    public Material? material => _material;

    public Color color => _color;
}
