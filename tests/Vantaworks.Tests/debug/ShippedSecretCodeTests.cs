using Vantaworks.Tests.services;

namespace Vantaworks.Tests.debug;

public sealed class ShippedSecretCodeTests : IDisposable
{
    private readonly TestHost _host = new();

    public ShippedSecretCodeTests() => Facades.Reset();

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    [Fact]
    public void TheShippedDefaultCodeSettingRegistersOneDigest()
    {
        string? content = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null && content is null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Parrivo", "content");
            if (File.Exists(Path.Combine(candidate, "resources", "Vantaworks", "SecretCodeDefault.yaml"))) content = candidate;
        }
        Assert.NotNull(content);
        ContentDatabase.Load(content);
        try
        {
            Facades.RunStartup(typeof(VantaSecretCode));
            Assert.Single(VantaSecretCode.secretCodes);
            Assert.Empty(_host.log.errors);
        }
        finally
        {
            ContentDatabase.Unload();
        }
    }
}
