namespace Vantaworks;

/// <summary>The samples of one recorded object, one per physics step and channel; a channel left out stays empty.</summary>
[Serializable]
public class TransformData
{
    public List<Vector3> position = new();
    public List<Vector3> scale = new();
    public List<Quaternion> rotation = new();
}
