namespace Vantaworks;

/// <summary>One level of a one-scene game: its root object, and whether it is a tutorial skipped once passed.</summary>
[Serializable]
public class LevelObject
{
    public GameObject? levelRoot;
    public bool isTutorial;
}
