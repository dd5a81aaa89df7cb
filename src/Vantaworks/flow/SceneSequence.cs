namespace Vantaworks;

/// <summary>A named run of scenes played in list order; a tutorial one is shown only until completed once.</summary>
[Serializable]
public class SceneSequence
{
    [SerializeField] private string _sequenceName = "";

    public bool isTutorial;
    public List<string> sceneNames = new();

    public SceneSequence()
    {
    }

    public SceneSequence(string sequenceName, bool isTutorial, params string[] sceneNames)
    {
        _sequenceName = sequenceName;
        this.isTutorial = isTutorial;
        this.sceneNames.AddRange(sceneNames);
    }

    public string sequenceName => _sequenceName;
}
