namespace Vantaworks;

/// <summary>An expression shown by a blend shape of the head meshes, and the colour the face takes.</summary>
public class ExpressionBlendShape
{
    [SerializeField] private string _name = "";
    [SerializeField] private int _index;
    [SerializeField] private Color _materialColor = Color.white;

    public ExpressionBlendShape()
    {
    }

    public ExpressionBlendShape(string name, int index, Color materialColor)
    {
        _name = name;
        _index = index;
        _materialColor = materialColor;
    }

    public string name => _name;

    public int index => _index;

    public Color materialColor => _materialColor;
}
