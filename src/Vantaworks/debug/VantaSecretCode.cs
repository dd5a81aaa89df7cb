using System.Security.Cryptography;
using System.Text;

namespace Vantaworks;

/// <summary>
/// Hidden functions unlocked by typed codes. Only the SHA-256 digests of valid codes are held, each
/// bound to a callable; a typed text is hashed and, when its digest is registered, its callable runs.
/// </summary>
public static class VantaSecretCode
{
    public const string SCREEN_TEMPLATE_PATH = "Vantaworks/VantaSecretCode";
    public const string DEFAULT_CODE_PATH = "Vantaworks/SecretCodeDefault";

    private static readonly Dictionary<string, Action?> _secretCodes = new(StringComparer.Ordinal);

    /// <summary>The registered digests (64 lowercase hexadecimal characters) and their callables.</summary>
    public static IReadOnlyDictionary<string, Action?> secretCodes => _secretCodes;

    public static void AddSecretCode(string encryptedCode, Action? action)
    {
        if (encryptedCode is null)
        {
            Log.Error("AddSecretCode: no digest given; nothing registered.");
            return;
        }
        if (!_secretCodes.TryAdd(encryptedCode, action))
            Log.Error($"AddSecretCode: the digest {encryptedCode} is already registered; the first registration stays.");
    }

    public static void TryCode(string code)
    {
        if (!_secretCodes.TryGetValue(ComputeSha256Hash(code ?? ""), out var action)) return;
        action?.Invoke();
    }

    /// <summary>Opens a new code screen from its template, at the top level of the scene.</summary>
    public static void InstanceSecretCodeScreen()
    {
        var template = Resources.Load<GameObject>(SCREEN_TEMPLATE_PATH);
        if (template is null)
        {
            Log.Warning($"The secret-code screen template \"{SCREEN_TEMPLATE_PATH}\" is missing; no screen is opened.");
            return;
        }
        var screen = EngineObject.Instantiate(template);
        screen.name = "VantaSecretCode";
        screen.SetActive(true);
    }

    /// <summary>Forgets every code. For tests only.</summary>
    public static void ResetForTests() => _secretCodes.Clear();

    /// <summary>The digest of a code: SHA-256 of its UTF-8 bytes in lowercase hexadecimal.</summary>
    internal static string ComputeSha256Hash(string rawData) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(rawData)));

    private static bool IsDigest(string text)
    {
        if (text is null || text.Length != 64) return false;
        foreach (var c in text)
        {
            if (!char.IsAsciiDigit(c) && c is not (>= 'a' and <= 'f')) return false;
        }
        return true;
    }

    [StartupOperation(StartupMoment.AfterFirstSceneLoad)]
    private static void SetDefaultSecretCode()
    {
        var setting = Resources.Load<Data_SecretCode>(DEFAULT_CODE_PATH);
        if (setting is null)
        {
            Log.Warning($"The default secret code setting \"{DEFAULT_CODE_PATH}\" is missing; no default code is registered.");
            return;
        }
        if (!IsDigest(setting.digest))
        {
            Log.Error($"The default secret code setting \"{DEFAULT_CODE_PATH}\" does not hold a digest of 64 lowercase hexadecimal characters; no default code is registered.");
            return;
        }
        AddSecretCode(setting.digest, VantaDebugger.InstantiateDebugger);
    }
}
