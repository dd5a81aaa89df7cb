/*
 * Clicks a button that carries Behaviour_GameUrlButton and checks which address, if any, reaches
 * the opener. The constructor resets the static facades, loads an empty scene and points
 * Application.urlOpener at a list, so a click is recorded and not handed to a browser. Each test
 * puts its StoreUrl.yaml in place first, and only then makes and clicks the button.
 */
using Vantaworks.Tests.debug;

namespace Vantaworks.Tests.services;

public sealed class GameUrlButtonTests : IDisposable
{
    private readonly TestHost _host = new();
    private readonly List<Uri> _opened = [];
    private ContentFolder? _content;

    public GameUrlButtonTests()
    {
        Facades.Reset();
        _host.LoadEmptyScene();
        Application.urlOpener = _opened.Add;
    }

    public void Dispose()
    {
        Facades.Reset();
        _content?.Dispose();
        _host.Dispose();
    }

    private Button Button()
    {
        // The Button joins an object whose component has already been created, so a frame runs
        // before the caller clicks it.
        var button = Facades.Create<Behaviour_GameUrlButton>().gameObject.AddComponent<Button>();
        _host.Frame();
        return button;
    }

    [Fact]
    public void AClickOpensTheStorePageThroughTheCheckedOpener()
    {
        _content = new ContentFolder(("resources/Vantaworks/StoreUrl.yaml", "type: Data_GameStoreUrl\n_androidGameUrl: https://play.google.com/store/apps/details?id=com.vantaworks.parrivo\n"));
        Button().Click();
        Assert.Equal("https://play.google.com/store/apps/details?id=com.vantaworks.parrivo", Assert.Single(_opened).AbsoluteUri);
    }

    [Theory]
    [InlineData(null, "the game url is not set")]
    [InlineData("\"\"", "the game url is not set")]
    [InlineData("\"file:///etc/passwd\"", "Refusing to open")]
    [InlineData("\"--help\"", "Refusing to open")]
    public void AMissingEmptyOrUnsafeAddressOpensNothing(string? url, string warning)
    {
        // Null means no StoreUrl asset at all, while a quoted empty string writes an asset with an
        // empty address; both must end in the same warning.
        _content = url is null
            ? new ContentFolder()
            : new ContentFolder(("resources/Vantaworks/StoreUrl.yaml", "type: Data_GameStoreUrl\n_androidGameUrl: " + url + "\n"));
        Button().Click();
        Assert.Empty(_opened);
        Assert.Contains(warning, Assert.Single(_host.log.warnings), StringComparison.Ordinal);
    }
}
