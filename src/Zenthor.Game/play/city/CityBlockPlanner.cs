/*
 * Starts from a fresh grid whose blocks default to Buildings, sets the plaza, then draws landmarks
 * and parks from shuffled lists. Both shuffles use the city's seeded random numbers, so scan order
 * and shuffle order shape the plan.
 */
namespace Zenthor.Game.Play.City;

/// <summary>Decides what each block of the grid holds: the plaza in the middle, landmarks near it, parks anywhere else.</summary>
internal static class CityBlockPlanner
{
    public static void Plan(CityBuildContext city)
    {
        var nx = city.Layout.BlocksX;
        var nz = city.Layout.BlocksZ;
        city.Kinds = new CityBlockKind[nx, nz];
        var plaza = (nx / 2, nz / 2);
        city.Kinds[plaza.Item1, plaza.Item2] = CityBlockKind.Plaza;

        // Landmarks near the middle, parks anywhere else.
        var near = new List<(int, int)>();
        var rest = new List<(int, int)>();
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                if ((i, j) == plaza)
                {
                    continue;
                }

                // Distance in rings, diagonals included: with the plaza at (5, 5), block (3, 7) is
                // 2 away and near, (2, 5) is 3 away.
                var d = Math.Max(Math.Abs(i - plaza.Item1), Math.Abs(j - plaza.Item2));
                (d <= 2 && d >= 1 ? near : rest).Add((i, j));
            }
        }

        city.Random.Shuffle(near);
        var landmarks = Math.Min(Math.Max(0, city.Settings.LandmarkCount), near.Count);
        for (var k = 0; k < landmarks; k++)
        {
            city.Kinds[near[k].Item1, near[k].Item2] = CityBlockKind.Landmark;
        }

        // Near blocks left without a tower can still become parks.
        for (var k = landmarks; k < near.Count; k++)
        {
            rest.Add(near[k]);
        }

        city.Random.Shuffle(rest);
        // The share counts the whole grid: 0.08 of 10 × 10 gives 8 parks, capped by the blocks
        // left.
        var parks = Math.Min(rest.Count, (int)MathF.Round(Math.Clamp(city.Settings.ParkShare, 0f, 1f) * nx * nz));
        for (var k = 0; k < parks; k++)
        {
            city.Kinds[rest[k].Item1, rest[k].Item2] = CityBlockKind.Park;
        }
    }
}
