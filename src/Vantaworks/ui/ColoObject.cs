namespace Vantaworks;

/// <summary>One part a <see cref="View_ColorChanger"/> colours: the element and the label of the theme entry it takes.</summary>
public class ColoObject
{
    public enum Type
    {
        image = 0,
        model = 1,
        sprite = 2,
        text = 3,
    }

    [SerializeField] private string _label = "";
    [SerializeField] private Type _typeColor = Type.image;
    [SerializeField] private GameObject? _objectReference;

    public ColoObject()
    {
    }

    public ColoObject(string label, Type typeColor, GameObject objectReference)
    {
        _label = label ?? "";
        _typeColor = typeColor;
        _objectReference = objectReference;
    }

    public string label => _label;

    public Type typeColor => _typeColor;

    public GameObject? objectReference => _objectReference;
}
