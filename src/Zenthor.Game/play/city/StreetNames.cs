using Zenthor.Engine;

namespace Zenthor.Game.Play.City;

/// <summary>
/// The names of the city's streets, our own and always the same: the avenues that run north to
/// south (along Z) in alphabetical order from west to east, the streets that run west to east
/// (along X) from the harbour southwards, so a player can tell from two signs which way to go.
/// Each name is a row of the sign atlas, and the bus stops' plate follows them.
/// </summary>
public static class StreetNames
{
    /// <summary>The avenues, west to east: street line i of the grid along X (<see cref="CityLayout.StreetX"/>).</summary>
    public static readonly string[] Avenues =
    [
        "ARDEN AVE", "BRAMMEL AVE", "CORVIN AVE", "DELLOW AVE", "ESKER AVE", "FENNIMORE AVE",
        "GARVEN AVE", "HALDEN AVE", "ISBEL AVE", "JASPER AVE", "KELLAN AVE",
    ];

    /// <summary>The streets, north (the quay) to south: street line j of the grid along Z (<see cref="CityLayout.StreetZ"/>).</summary>
    public static readonly string[] Streets =
    [
        "QUAY ST", "LINDEN ST", "MARROW ST", "NETTLE ST", "OSTERLY ST", "PELLAM ST",
        "QUARRY ST", "ROWAN ST", "SALTERN ST", "TAMSIN ST", "UPLAND RD",
    ];

    public const string BusStop = "BUS STOP";

    private static readonly Color StreetGreen = new(0.08f, 0.36f, 0.2f);
    private static readonly Color BusBlue = new(0.1f, 0.24f, 0.58f);
    private static readonly Color White = new(0.97f, 0.97f, 0.95f);

    /// <summary>Every sign face of the city, in the sign atlas's order: the avenues, the streets, then the bus stops'.</summary>
    public static readonly SignPlate[] Plates = MakePlates();

    /// <summary>The row of the bus stops' plate.</summary>
    public static int BusStopRow => Avenues.Length + Streets.Length;

    /// <summary>The name of avenue <paramref name="i"/>; a grid wider than the list starts it again.</summary>
    public static string Avenue(int i) => Avenues[AvenueIndex(i)];

    public static string Street(int j) => Streets[StreetIndex(j)];

    /// <summary>The sign material of the plate that names avenue i.</summary>
    public static SurfaceMaterial AvenueSign(int i) => SignOf(AvenueIndex(i));

    public static SurfaceMaterial StreetSign(int j) => SignOf(Avenues.Length + StreetIndex(j));

    public static SurfaceMaterial BusStopSign => SignOf(BusStopRow);

    /// <summary>The text of a sign material's plate, or null when the material is no sign.</summary>
    public static string? TextOf(SurfaceMaterial material)
    {
        var row = (int)material - (int)SurfaceMaterial.Sign;
        return row >= 0 && row < Plates.Length ? Plates[row].Text : null;
    }

    private static SurfaceMaterial SignOf(int row) => (SurfaceMaterial)((int)SurfaceMaterial.Sign + row);

    private static int AvenueIndex(int i) => ((i % Avenues.Length) + Avenues.Length) % Avenues.Length;

    private static int StreetIndex(int j) => ((j % Streets.Length) + Streets.Length) % Streets.Length;

    private static SignPlate[] MakePlates()
    {
        var plates = new List<SignPlate>();
        foreach (var a in Avenues)
        {
            plates.Add(new SignPlate(a, StreetGreen, White));
        }

        foreach (var s in Streets)
        {
            plates.Add(new SignPlate(s, StreetGreen, White));
        }

        plates.Add(new SignPlate(BusStop, BusBlue, White));
        return [.. plates];
    }
}
