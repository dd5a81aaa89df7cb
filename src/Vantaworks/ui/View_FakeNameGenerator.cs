namespace Vantaworks;

/// <summary>Puts one random fake name into the labels on its own object when it starts.</summary>
public class View_FakeNameGenerator : Behaviour_FakeNameGenerator
{
    private RichText? _richText;
    private Text? _text;

    public override void Start()
    {
        LoadDefaultNames();
        _richText = GetComponent<RichText>();
        _text = GetComponent<Text>();
        var randomName = GetRandomName();
        if (_richText is not null) _richText.text = randomName;
        if (_text is not null) _text.text = randomName;
    }
}
