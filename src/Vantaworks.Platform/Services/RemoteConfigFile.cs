using YamlDotNet.RepresentationModel;

namespace Vantaworks.Platform;

/// <summary>
/// A remote-configuration file: a flat map of keys to text values; the key ready_after_seconds states
/// how long the service takes to deliver them and is not itself a value.
/// </summary>
public sealed class RemoteConfigFile
{
    public const string FileName = "remote_config.yaml";
    public const string DelayKey = "ready_after_seconds";

    public Dictionary<string, string> values { get; } = new(StringComparer.Ordinal);

    public double? readyAfterSeconds { get; private set; }

    /// <summary>Reads <paramref name="text"/>; anything malformed is an error line naming <paramref name="source"/>, and is skipped.</summary>
    public static RemoteConfigFile Parse(string text, string source)
    {
        var file = new RemoteConfigFile();
        file.Merge(text, source);
        return file;
    }

    /// <summary>Adds the values of <paramref name="text"/> over the ones held.</summary>
    public void Merge(string text, string source)
    {
        var stream = new YamlStream();
        try
        {
            stream.Load(new StringReader(text));
        }
        catch (Exception e)
        {
            Log.Error($"{source}: not readable as YAML ({e.Message}); its remote values are ignored.");
            return;
        }
        if (stream.Documents.Count == 0 || stream.Documents[0].RootNode is YamlScalarNode { Value: null or "" }) return;
        if (stream.Documents[0].RootNode is not YamlMappingNode map)
        {
            Log.Error($"{source}: expected a map of keys to values; its remote values are ignored.");
            return;
        }
        foreach (var (keyNode, valueNode) in map.Children)
        {
            var key = (keyNode as YamlScalarNode)?.Value;
            if (string.IsNullOrEmpty(key) || valueNode is not YamlScalarNode scalar)
            {
                Log.Error($"{source}, line {keyNode.Start.Line}: a remote value must be a key with a plain value; skipped.");
                continue;
            }
            var value = scalar.Value ?? "";
            if (key == DelayKey)
            {
                if (double.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) && seconds >= 0 && double.IsFinite(seconds))
                    readyAfterSeconds = seconds;
                else
                    Log.Error($"{source}, line {keyNode.Start.Line}: {DelayKey} must be a number of seconds, not '{value}'; skipped.");
                continue;
            }
            values[key] = value;
        }
    }
}
