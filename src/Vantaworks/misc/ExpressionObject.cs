namespace Vantaworks;

/// <summary>An expression shown by swapping objects: the object to show and the colour its renderer takes.</summary>
public class ExpressionObject
{
    [SerializeField] private string _name = "";
    [SerializeField] private GameObject? _expressionRoot;
    [SerializeField] private Renderer? _renderer;
    [SerializeField] private Color _materialColor = Color.white;

    public ExpressionObject()
    {
    }

    public ExpressionObject(string name, GameObject? expressionRoot, Renderer? renderer, Color materialColor)
    {
        _name = name;
        _expressionRoot = expressionRoot;
        _renderer = renderer;
        _materialColor = materialColor;
    }

    public string name => _name;

    public GameObject? expressionRoot => _expressionRoot;

    public Renderer? renderer => _renderer;

    public Color materialColor => _materialColor;
}
