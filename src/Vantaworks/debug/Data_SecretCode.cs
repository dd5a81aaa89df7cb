namespace Vantaworks;

/// <summary>A secret code as the product ships it: only its SHA-256 digest, never the code itself.</summary>
public class Data_SecretCode : DataAsset
{
    [SerializeField] private string _digest = "";

    /// <summary>64 lowercase hexadecimal characters.</summary>
    public string digest => _digest;
}
