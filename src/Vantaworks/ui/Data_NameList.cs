namespace Vantaworks;

/// <summary>Names a fake-name generator draws from.</summary>
public class Data_NameList : DataAsset
{
    public string[] names = { "" };
}
