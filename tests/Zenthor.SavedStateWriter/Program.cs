using System.Diagnostics;
using Zenthor.Engine;

// Writes the saved state as fast as frames go until it is killed, and prints "flushed <n>" each
// time the frame whose counter was n is known to be on disk. The crash test kills it at random.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Zenthor.SavedStateWriter <folder> [pad keys]");
    return 2;
}

var folder = args[0];
var padCount = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 300;
var padKeys = new string[padCount];
for (var k = 0; k < padCount; k++)
{
    padKeys[k] = "pad" + k.ToString(System.Globalization.CultureInfo.InvariantCulture);
}

using var log = new Log(new ConsoleLogSink());
using var store = FileSavedState.Open(folder, log);

// Frames waiting for their flush, oldest first: (store version after the frame, counter).
var waiting = new Queue<(long Version, int N)>();
var gate = new object();
store.Flushed += version =>
{
    var last = -1;
    lock (gate)
    {
        while (waiting.Count > 0 && waiting.Peek().Version <= version)
        {
            last = waiting.Dequeue().N;
        }
    }

    if (last >= 0)
    {
        Console.Out.WriteLine("flushed " + last.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
};

// Carry on from what the last run left, so a round that goes backwards shows.
var n = store.GetInt("n", 0);
Console.Out.WriteLine("started " + n.ToString(System.Globalization.CultureInfo.InvariantCulture));
Console.Out.Flush();

// A safety stop in case the test that started this is gone.
var clock = Stopwatch.StartNew();
while (clock.Elapsed < TimeSpan.FromSeconds(60))
{
    n++;
    store.SetInt("n", n);
    foreach (var key in padKeys)
    {
        store.SetInt(key, n);
    }

    lock (gate)
    {
        waiting.Enqueue((store.Version, n));
    }

    store.EndOfFrame();
    Thread.Sleep(1);
}

return 0;
