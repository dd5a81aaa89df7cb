/*
 * Loads the game's own content folder and checks that startup registers exactly one secret code
 * from it without logging an error.
 */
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
        // The content database is static, so the finally block unloads it even when an assertion
        // fails.
        ContentDatabase.Load(ShippedContent.Find());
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
