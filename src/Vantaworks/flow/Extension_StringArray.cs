using System.Text;

namespace Vantaworks;

/// <summary>
/// A list of strings kept as one text in the key-value store: the Base64 of a header (type code 3,
/// then each entry's length in UTF-16 units) followed by "|" and the entries back to back.
/// </summary>
public static class Extension_StringArray
{
    private const byte StringArrayType = 3;
    private const int MaxEntryLength = 255;

    /// <summary>Stores <paramref name="entries"/> under <paramref name="key"/>; false (with an error line, nothing stored) for a missing or too long entry.</summary>
    public static bool SetStringArray(string key, IReadOnlyList<string?> entries)
    {
        var text = Encode(key, entries);
        if (text is null) return false;
        KeyValueStore.SetString(key, text);
        return true;
    }

    /// <summary>The list stored under <paramref name="key"/>; empty when absent or unreadable (with an error line).</summary>
    public static List<string> GetStringArray(string key) =>
        KeyValueStore.HasKey(key) ? Decode(key, KeyValueStore.GetString(key, "")) : new List<string>();

    /// <summary>The stored text for <paramref name="entries"/>, or null (with an error line) when one cannot be stored.</summary>
    public static string? Encode(string key, IReadOnlyList<string?> entries)
    {
        var header = new byte[entries.Count + 1];
        header[0] = StringArrayType;
        var body = new StringBuilder();
        for (var i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry is null)
            {
                Log.Error("Can't save null entries in the string array when setting " + key);
                return null;
            }
            if (entry.Length > MaxEntryLength)
            {
                Log.Error("Strings cannot be longer than 255 characters when setting " + key);
                return null;
            }
            header[i + 1] = (byte)entry.Length;
            body.Append(entry);
        }
        return Convert.ToBase64String(header) + "|" + body;
    }

    /// <summary>Reads a stored text; anything malformed gives an empty list and an error line.</summary>
    public static List<string> Decode(string key, string text)
    {
        var result = new List<string>();
        var bar = text.IndexOf('|');
        if (bar <= 3) return Corrupt(key, result);
        byte[] header;
        try
        {
            header = Convert.FromBase64String(text[..bar]);
        }
        catch (FormatException)
        {
            return Corrupt(key, result);
        }
        if (header.Length == 0) return Corrupt(key, result);
        if (header[0] != StringArrayType)
        {
            Log.Error(key + " is not a string array");
            return result;
        }
        var at = bar + 1;
        for (var i = 1; i < header.Length; i++)
        {
            var length = header[i];
            if (at + length > text.Length)
            {
                result.Clear();
                return Corrupt(key, result);
            }
            result.Add(text.Substring(at, length));
            at += length;
        }
        return result;
    }

    private static List<string> Corrupt(string key, List<string> empty)
    {
        Log.Error("Corrupt preference file for " + key);
        return empty;
    }
}
