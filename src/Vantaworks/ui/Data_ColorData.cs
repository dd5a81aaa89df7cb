namespace Vantaworks;

/// <summary>A colour theme: labelled colours and materials that the parts of a character or panel take by label.</summary>
public class Data_ColorData : DataAsset
{
    public List<SerializableColorData> colorDataList = new();
}
