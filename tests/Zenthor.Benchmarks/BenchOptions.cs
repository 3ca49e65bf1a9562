namespace Zenthor.Benchmarks;

/// <summary>The options every benchmark takes: the sizes to measure, warm-up frames and measured frames.</summary>
internal sealed class BenchOptions
{
    public int[] Counts { get; private set; } = [];
    public int WarmUp { get; private set; }
    public int Measured { get; private set; }

    /// <summary>Reads "--&lt;countName&gt; a,b,c --warmup N --frames N"; null (with a message) on an unknown option.</summary>
    public static BenchOptions? Parse(string[] args, string countName, int[] counts, int warmUp, int measured)
    {
        var options = new BenchOptions { Counts = counts, WarmUp = warmUp, Measured = measured };
        for (var i = 0; i + 1 < args.Length; i += 2)
        {
            if (args[i] == "--" + countName)
            {
                options.Counts = Array.ConvertAll(args[i + 1].Split(','), int.Parse);
            }
            else if (args[i] == "--warmup")
            {
                options.WarmUp = int.Parse(args[i + 1]);
            }
            else if (args[i] == "--frames")
            {
                options.Measured = int.Parse(args[i + 1]);
            }
            else
            {
                Console.Error.WriteLine($"unknown option {args[i]}; options: --{countName} {string.Join(',', counts)} --warmup {warmUp} --frames {measured}");
                return null;
            }
        }

        return options;
    }
}
