namespace Vantaworks;

/// <summary>A secret code as the product ships it: only its SHA-256 digest, never the code itself.</summary>
public class Data_SecretCode : DataAsset
{
    [SerializeField, Required(pattern = "[0-9a-f]{64}", shape = "a SHA-256 digest, 64 lowercase hexadecimal characters")]
    private string _digest = "";

    /// <summary>64 lowercase hexadecimal characters.</summary>
    public string digest => _digest;
}
