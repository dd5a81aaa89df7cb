// Writes one frame after another into the store at args[0], every key of a frame derived from the
// frame number and committed together, until it is killed. "writing" on standard output means the
// first frame is committed. The frame number carries on from what the file holds.
using System.Globalization;

if (args.Length < 1)
{
    Console.Error.WriteLine("usage: StoreCrashWriter <store file>");
    return 2;
}

// Never outlive the test: stop when its end of standard input closes, or after a minute.
var watcher = new Thread(() =>
{
    try
    {
        while (Console.In.Read() >= 0)
        {
        }
    }
    catch (IOException)
    {
    }
    Environment.Exit(3);
}) { IsBackground = true };
watcher.Start();
var deadline = DateTime.UtcNow.AddMinutes(1);

KeyValueStore.Use(SqliteKeyValueBackend.Open(args[0]));
var frame = KeyValueStore.GetInt("frame");
var reported = false;
while (DateTime.UtcNow < deadline)
{
    frame++;
    KeyValueStore.SetInt("frame", frame);
    for (var i = 0; i < 4; i++) KeyValueStore.SetInt("int" + i.ToString(CultureInfo.InvariantCulture), frame * (i + 2));
    KeyValueStore.SetFloat("float", frame * 0.1f);
    KeyValueStore.SetString("text", "frame " + frame.ToString(CultureInfo.InvariantCulture));
    // A value that grows and shrinks, so pages split and merge and the journal gets checkpointed.
    KeyValueStore.SetString("bulk", new string((char)('a' + frame % 26), frame * 37 % 3000));
    if (frame % 2 == 1) KeyValueStore.SetInt("odd", frame);
    else KeyValueStore.DeleteKey("odd");
    KeyValueStore.CommitFrame();

    if (!reported)
    {
        Console.Out.WriteLine("writing");
        Console.Out.Flush();
        reported = true;
    }
}

KeyValueStore.Shutdown();
return 0;
