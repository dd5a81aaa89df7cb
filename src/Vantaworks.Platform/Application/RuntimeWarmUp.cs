using System.Buffers;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Vantaworks.Platform;

/// <summary>
/// First uses of framework parts a start goes through (JSON for the store's saved items and price
/// lists, regular expressions for content's patterns), made on a pool thread so that the game
/// thread finds their tables built and their code compiled. Nothing waits for it.
/// </summary>
internal static class RuntimeWarmUp
{
    private static int _started;

    public static void Start()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(static _ =>
        {
            try
            {
                using (var document = JsonDocument.Parse("{\"a\": [1, 2.5, \"b\", true, null], \"c\": {\"d\": \"e\"}}", new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }))
                {
                    foreach (var property in document.RootElement.EnumerateObject()) _ = property.Value.ValueKind;
                }
                var buffer = new ArrayBufferWriter<byte>();
                using (var json = new Utf8JsonWriter(buffer))
                {
                    json.WriteStartObject();
                    json.WriteString("name", "warm-up é");
                    json.WriteNumber("quantity", 1.5f);
                    json.WriteBoolean("on", true);
                    json.WriteNull("none");
                    json.WriteEndObject();
                }
                _ = Regex.IsMatch("warm-up", "^(?:[a-z-]+)$", RegexOptions.None, TimeSpan.FromSeconds(1));
            }
            catch (Exception)
            {
                // Only a head start: the game's own first use does the same work.
            }
        }, null);
    }
}
