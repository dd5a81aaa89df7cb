/*
 * Checks how typed text is matched against registered SHA-256 digests and which callback then
 * runs. Each test adds codes to the static VantaSecretCode registry and calls TryCode, with
 * Facades.Reset before and after so registrations do not leak between tests.
 */
using Vantaworks.Tests.services;

namespace Vantaworks.Tests.debug;

public sealed class VantaSecretCodeTests : IDisposable
{
    // SHA-256 of "abc" (FIPS 180-4 example).
    private const string AbcDigest = "ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad";

    private readonly TestHost _host = new();

    public VantaSecretCodeTests() => Facades.Reset();

    public void Dispose()
    {
        Facades.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The text is hashed as typed, without trimming or case folding: "abc" runs the callback once,
    /// while "abc " and "ABC" give other digests and run nothing. A miss is silent in the log.
    /// </summary>
    [Theory]
    [InlineData("abc", 1)]
    [InlineData("ABC", 0)]
    [InlineData("Abc", 0)]
    [InlineData("abc ", 0)]
    [InlineData(" abc", 0)]
    [InlineData("", 0)]
    public void ACodeMatchesOnlyByTheExactDigestOfItsText(string typed, int expectedRuns)
    {
        var runs = 0;
        VantaSecretCode.AddSecretCode(AbcDigest, () => runs++);
        VantaSecretCode.TryCode(typed);
        Assert.Equal(expectedRuns, runs);
        Assert.Empty(_host.log.lines);
    }

    [Fact]
    public void AnUppercaseDigestNeverMatches()
    {
        var runs = 0;
        // The comparison is case-sensitive and the computed digest is lowercase, so an uppercase
        // registration can be added but not reached.
        VantaSecretCode.AddSecretCode(AbcDigest.ToUpperInvariant(), () => runs++);
        VantaSecretCode.TryCode("abc");
        Assert.Equal(0, runs);
    }

    [Fact]
    public void ADuplicateDigestIsRefusedAndTheFirstRegistrationStays()
    {
        var seen = new List<string>();
        VantaSecretCode.AddSecretCode(AbcDigest, () => seen.Add("first"));
        VantaSecretCode.AddSecretCode(AbcDigest, () => seen.Add("second"));
        VantaSecretCode.TryCode("abc");
        Assert.Equal(["first"], seen);
        // The refusal is reported as one error rather than thrown, so the second call returns
        // normally.
        Assert.Single(_host.log.errors);
    }

    [Fact]
    public void ARegisteredDigestWithoutACallableDoesNothing()
    {
        VantaSecretCode.AddSecretCode(AbcDigest, null);
        VantaSecretCode.TryCode("abc");
        Assert.Empty(_host.log.lines);
    }
}
