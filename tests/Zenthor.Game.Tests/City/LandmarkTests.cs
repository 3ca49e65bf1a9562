/*
 * Checks the landmarks from two sides that share one source, the builder's list of landmarks with
 * their names and positions. The first test builds a city without a hero and compares each
 * position with the layout, the block kinds and the buildings. The second runs the game, puts the
 * hero beside each landmark in turn and asks the minimap by name what it shows.
 */
using System.Numerics;
using Zenthor.Engine;
using Zenthor.Game.Play.City;
using Zenthor.Game.Play.Hud;
using Zenthor.Game.Tests.Hero;

namespace Zenthor.Game.Tests.City;

/// <summary>The landmarks a player finds their way by: each stands in the city where it is said to, and the minimap names it there.</summary>
public sealed class LandmarkTests
{
    [Fact]
    public void Every_landmark_stands_where_its_name_says_and_is_unique()
    {
        using var city = new CityFixture();
        var b = city.Builder;
        var l = city.Layout;
        var names = b.Landmarks.Select(m => m.Name).ToList();
        // The two beyond LandmarkCount are the harbour and the plaza, which the loop below treats
        // apart; each of the rest must have a tower.
        Assert.Equal(b.LandmarkCount + 2, names.Count);
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Equal(names.Count, b.Landmarks.Select(m => m.MapLabel).Distinct().Count());
        foreach (var place in b.Landmarks)
        {
            var p = place.Position;
            var onBlock = l.TryGetBlock(p.X, p.Z, out var i, out var j);
            if (place.Name == LandmarkNames.Harbour.Name)
            {
                Assert.False(onBlock);
                // North is towards smaller Z, so the quay has to lie before the first block's
                // edge.
                Assert.True(p.Z < l.MinZ, $"the quay at {p} is not north of the city");
            }
            else if (place.Name == LandmarkNames.Plaza.Name)
            {
                Assert.True(onBlock && b.KindOf(i, j) == CityBlockKind.Plaza, $"{place.Name} at {p} is not on the square");
            }
            else
            {
                Assert.True(onBlock && b.KindOf(i, j) == CityBlockKind.Landmark, $"{place.Name} at {p} is not on a tower's block");
                // A tower stands there, taller than any ordinary building.
                Assert.Contains(b.Buildings, t => Vector2.Distance(new Vector2(t.Transform.Position.X, t.Transform.Position.Z), new Vector2(p.X, p.Z)) < 1f
                    && t.GetComponent<CityPartsModel>()!.LocalBounds.Max.Y > b.MaxHeight);
            }
        }
    }

    [Fact]
    public void The_minimap_labels_each_landmark_while_the_hero_is_near_it_and_no_other()
    {
        using var h = new HeroRun();
        var city = h.Runtime.Objects.FindComponent<CityBuilder>()!;
        var minimap = h.Runtime.Objects.FindComponent<Minimap>()!;
        // Metres from the middle of the map to its edge: 200 pixels at 0.5 m each would show 100
        // m, so 50 m each way.
        var half = minimap.size * minimap.metresPerPixel * 0.5f;
        Assert.NotEmpty(city.Landmarks);
        foreach (var place in city.Landmarks)
        {
            // In the street just south of it, so the hero stands clear of what it is.
            var at = city.Transform.TransformPoint(place.Position) + new Vector3(0, 1f, city.Layout.Pitch * 0.5f);
            h.Hero.Transform.Position = at;
            h.Hero.Body.Velocity = Vector3.Zero;
            // The minimap gets a few steps to catch up with the jump; the hero may shift
            // meanwhile, so the centre is read afterwards.
            h.Step(12);
            Assert.True(minimap.Shows(place.Name), $"{place.Name} is not on the map with the hero at {h.Hero.Transform.Position}");
            var centre = h.Hero.Transform.Position;
            foreach (var other in city.Landmarks)
            {
                var d = city.Transform.TransformPoint(other.Position) - centre;
                // The larger of the two offsets, because the map is treated as a square: 30 m
                // across and 80 m along counts as 80 m.
                var inside = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Z));
                // Within 5 m beyond the edge neither answer is demanded, so a label at the rim
                // can't fail the test.
                if (inside > half + 5f)
                {
                    Assert.False(minimap.Shows(other.Name), $"{other.Name} is labelled {inside:F0} m away, off the map");
                }
            }

            Assert.InRange(minimap.LandmarksShown, 1, city.Landmarks.Count);
        }
    }
}
