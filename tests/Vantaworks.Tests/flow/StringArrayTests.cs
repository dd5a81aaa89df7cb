/*
 * Pins down the text form in which Extension_StringArray keeps a string list in KeyValueStore: a
 * Base64 header, a bar, then the entries run together. The header bytes are 3 followed by one
 * length per entry. Tests compare the stored text itself as well as the list read back, so a
 * format change shows up even when writing and reading still agree. Logging is checked too: a good
 * or absent key logs nothing, a malformed one gives a single error.
 */
namespace Vantaworks.Tests.flow;

public class StringArrayTests
{
    private const string Key = "PRVCompleted Tutorials";

    /// <summary>
    /// The "a|b" case shows that entries need no escaping: Base64 has no bar in its alphabet, so
    /// the first bar ends the header.
    /// </summary>
    public static TheoryData<string[], string> RoundTrips => new()
    {
        { ["Intro", "Tut"], "AwUD|IntroTut" },
        { [], "Aw==|" },
        { ["a|b"], "AwM=|a|b" },
        // Lengths count UTF-16 units: "Ação" is 4, an emoji 2.
        { ["Ação", "\U0001F600"], Convert.ToBase64String(new byte[] { 3, 4, 2 }) + "|Ação\U0001F600" },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void ListsAreStoredAndReadBackInTheirTextForm(string[] entries, string text)
    {
        using var host = new TestHost();
        Assert.True(Extension_StringArray.SetStringArray(Key, entries));
        Assert.Equal(text, KeyValueStore.GetString(Key));
        Assert.Equal(entries, Extension_StringArray.GetStringArray(Key));
        Assert.Empty(host.log.lines);
    }

    /// <summary>
    /// "AwUD|IntroTu" is one character short: the lengths 5 and 3 need 8 characters and only 7
    /// follow the bar.
    /// </summary>
    [Theory]
    [InlineData("AwU|IntroTut", "Corrupt preference file for " + Key)]
    [InlineData("AwUD", "Corrupt preference file for " + Key)]
    [InlineData("AwUD|IntroTu", "Corrupt preference file for " + Key)]
    [InlineData("A!#$|Intro", "Corrupt preference file for " + Key)]
    [InlineData("====|Intro", "Corrupt preference file for " + Key)]
    [InlineData("AgU=|Intro", Key + " is not a string array")]
    public void MalformedTextGivesAnEmptyListAndOneErrorLine(string stored, string error)
    {
        using var host = new TestHost();
        KeyValueStore.SetString(Key, stored);
        Assert.Empty(Extension_StringArray.GetStringArray(Key));
        Assert.Equal([error], host.log.errors);
    }

    [Fact]
    public void AnAbsentKeyIsAnEmptyListWithoutComplaint()
    {
        using var host = new TestHost();
        Assert.Empty(Extension_StringArray.GetStringArray(Key));
        Assert.Empty(host.log.lines);
    }

    [Theory]
    [InlineData(null, "Can't save null entries in the string array when setting " + Key)]
    [InlineData(256, "Strings cannot be longer than 255 characters when setting " + Key)]
    public void AMissingOrTooLongEntryStoresNothing(int? length, string error)
    {
        using var host = new TestHost();
        KeyValueStore.SetString(Key, "AwE=|x");
        // The valid "ok" comes first, so a writer that stored entries before checking them all
        // would change the old value.
        string?[] entries = ["ok", length is { } n ? new string('a', n) : null];
        Assert.False(Extension_StringArray.SetStringArray(Key, entries));
        Assert.Equal("AwE=|x", KeyValueStore.GetString(Key));
        Assert.Equal([error], host.log.errors);
        Assert.True(Extension_StringArray.SetStringArray(Key, [new string('a', 255)]));
    }
}
