using System.Globalization;
using Zenthor.Soak;

// Zenthor.Soak MINUTES [ASSETS]           the soak (tools/soak.sh)
// Zenthor.Soak killstorm KILLS [ASSETS]   the kill storm (tools/killstorm.sh)
// Zenthor.Soak child DATA ASSETS SEED     the game the kill storm kills
var defaultAssets = Path.Combine(AppContext.BaseDirectory, "assets");
string Assets(int index) => Path.GetFullPath(args.Length > index ? args[index] : defaultAssets);
static int? Number(string text) => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;

if (args.Length >= 2 && args[0] == "killstorm" && Number(args[1]) is { } kills)
{
    return KillStorm.Run(kills, Assets(2), seed: 2026);
}

if (args.Length == 4 && args[0] == "child" && Number(args[3]) is { } seed)
{
    return StormChild.Run(args[1], args[2], seed);
}

if (args.Length >= 1 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var minutes) && minutes > 0)
{
    return SoakRun.Run(minutes, Assets(1));
}

Console.Error.WriteLine("usage: Zenthor.Soak MINUTES [ASSETS] | killstorm KILLS [ASSETS]");
return 64;
