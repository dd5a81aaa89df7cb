/*
 * Runs the secret code feature from its startup hook to the debug menu it opens. Each test mounts
 * a temporary content folder, runs the startup step for VantaSecretCode and then tries codes
 * directly, through the typed-code view or through the button that opens that view. The codes and
 * events are static, so Facades.Reset runs on both sides of every test. The content has to be
 * mounted before startup, because startup reads the digest from it.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.debug;

public sealed class SecretCodeStartupTests : IDisposable
{
    // SHA-256 of "open sesame".
    private const string Digest = "41ef4bb0b23661e66301aac36066912dac037827b4ae63a7b1165a5aa93ed4eb";
    private const string MenuTemplate = "components: []\n";

    private readonly TestHost _host = new();

    public SecretCodeStartupTests()
    {
        Facades.Reset();
        // The menu is looked up with GameObject.Find, so a scene has to be active before a test
        // starts.
        _host.LoadEmptyScene();
    }

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The digest goes into the YAML as given, so a caller passing an empty value must quote it
    /// first.
    /// </summary>
    private static ContentFolder Content(string digest) => new(
        ("resources/Vantaworks/SecretCodeDefault.yaml", "type: Data_SecretCode\n_digest: " + digest + "\n"),
        ("resources/Vantaworks/VantaDebugger.yaml", MenuTemplate));

    [Fact]
    public void TheDefaultCodeFromItsSettingOpensTheDebugMenu()
    {
        using var content = Content(Digest);
        Facades.RunStartup(typeof(VantaSecretCode));
        // One capital letter changes the digest, so this attempt must leave the menu absent before
        // the exact text opens it.
        VantaSecretCode.TryCode("Open sesame");
        Assert.Null(GameObject.Find("VantaDebugger"));
        VantaSecretCode.TryCode("open sesame");
        Assert.NotNull(GameObject.Find("VantaDebugger"));
    }

    [Theory]
    [InlineData("41EF4BB0B23661E66301AAC36066912DAC037827B4AE63A7B1165A5AA93ED4EB")]
    [InlineData("open sesame")]
    [InlineData("")]
    public void ASettingThatIsNotALowercaseDigestRegistersNothingAndSaysSo(string digest)
    {
        // A bare empty value would read as YAML null, so two quotes are written to give an empty
        // string.
        using var content = Content(digest == "" ? "''" : digest);
        Facades.RunStartup(typeof(VantaSecretCode));
        Assert.Empty(VantaSecretCode.secretCodes);
        Assert.Single(_host.log.errors);
    }

    [Fact]
    public void EveryAttemptIsRecordedByItsDigestRightOrWrong()
    {
        using var content = Content(Digest);
        Facades.RunStartup(typeof(VantaSecretCode));
        var events = new List<string>();
        // Subscribing after startup keeps the list to the events of the three attempts.
        VantaAnalytics.OnRegisterEvent += events.Add;
        var screen = new GameObject("screen");
        var input = screen.AddComponent<InputField>();
        var view = screen.AddComponent<View_SecretCode>();

        foreach (var typed in new[] { "", "wrong", "open sesame" })
        {
            input.text = typed;
            view.TrySecretCode();
        }
        Assert.Equal(
        [
            "secret_code:e3b021cf675f0899c37facfd21ee4521f41936ef885fcc8988be15649731e707",
            "secret_code:" + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData("wrong"u8)),
            "secret_code:" + Digest,
        ], events);
        Assert.NotNull(GameObject.Find("VantaDebugger"));
    }

    [Fact]
    public void TheCodeButtonOpensANewScreenOnEveryClick()
    {
        using var content = new ContentFolder(("resources/Vantaworks/VantaSecretCode.yaml", "components:\n  - type: View_SecretCode\n"));
        var buttonObject = new GameObject("secret");
        var button = buttonObject.AddComponent<Button>();
        buttonObject.AddComponent<View_SecretCodeButton>();
        // The button view gets a frame to start before the clicks arrive.
        _host.Frame();
        button.onClick.Invoke();
        button.onClick.Invoke();
        Assert.Equal(2, EngineObject.FindObjectsOfType<View_SecretCode>().Length);
        Assert.Equal("VantaSecretCode", EngineObject.FindObjectOfType<View_SecretCode>()!.gameObject.name);
    }
}
