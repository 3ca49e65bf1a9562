/*
 * Makes one scene object per block, row by row, and passes one shared parts list through the
 * furniture, sign, bus stop, plaza and park builders before it becomes the block's model. Towers
 * and ordinary buildings are given the block object instead of the list. CityBlockPlanner must
 * have filled Kinds first, and PropRoot and LampPools must be set: AddProp throws without a root,
 * and AddLampPools silently adds nothing.
 */
using System.Numerics;
using Zenthor.Engine;
using static Zenthor.Game.Play.City.CityBuildContext;

namespace Zenthor.Game.Play.City;

/// <summary>Builds each block of the grid: its pavement and kerb, its street furniture, and what stands on it.</summary>
internal static class CityBlockBuilder
{
    public static void Build(CityBuildContext city, SceneObject blocks, SceneObject anchors)
    {
        var l = city.Layout;
        var park = 0;
        var tower = 0;
        for (var j = 0; j < l.BlocksZ; j++)
        {
            for (var i = 0; i < l.BlocksX; i++)
            {
                var c = l.BlockCenter(i, j);
                var block = city.NewObject($"Block{i:D2}_{j:D2}", blocks);
                block.Transform.LocalPosition = new Vector3(c.X, 0, c.Y);
                var parts = new PartList();
                var b = l.BlockSize;
                parts.Box(new Vector3(0, PavementHeight * 0.5f, 0), new Vector3(b, PavementHeight, b), city.Settings.KerbColor);
                // Inset by 0.25 m a side, so the kerb colour shows as a rim: a 40 m block gets
                // 39.5 m of paving.
                parts.Box(new Vector3(0, PavementHeight + 0.004f, 0), new Vector3(b - 0.5f, 0.008f, b - 0.5f), city.Settings.PavementColor);
                AddBox(block, new Vector3(0, PavementHeight * 0.5f, 0), new Vector3(b, PavementHeight, b));
                var kind = city.Kinds[i, j];
                StreetFurnitureBuilder.Build(city, parts, block.Transform.LocalPosition, b, kind == CityBlockKind.Buildings);
                StreetSignBuilder.Build(city, parts, i, j);
                BusStopBuilder.Build(city, parts, i, j);
                block.AddComponent<TrafficLights>().Place(b, PavementHeight);
                switch (kind)
                {
                    case CityBlockKind.Plaza:
                        PlazaBuilder.Build(city, parts);
                        city.AddAnchor(anchors, "Plaza", new Vector3(c.X, PavementHeight, c.Y + 11f));
                        city.Landmarks.Add(new Landmark(LandmarkNames.Plaza.Name, LandmarkNames.Plaza.Label, new Vector3(c.X, PavementHeight, c.Y), LandmarkNames.Plaza.Color));
                        break;
                    case CityBlockKind.Park:
                        ParkBuilder.Build(city, parts, i, j);
                        // Parks are numbered from 1 in scan order, along X first, then Z.
                        city.AddAnchor(anchors, $"Park{++park}", new Vector3(c.X, PavementHeight, c.Y));
                        break;
                    case CityBlockKind.Landmark:
                        var top = LandmarkBuilder.Build(city, block, tower);
                        // The builder takes a zero-based index while anchor names count from 1,
                        // hence the tower - 1 for the name below.
                        tower++;
                        // Stands 1.5 m inside the south edge, 18.5 m from the centre of a 40 m
                        // block.
                        city.AddAnchor(anchors, $"Tower{tower}", new Vector3(c.X, PavementHeight, c.Y + (b * 0.5f) - 1.5f));
                        city.AddAnchor(anchors, $"Tower{tower}Roof", new Vector3(c.X, top, c.Y));
                        var named = LandmarkNames.Tower(tower - 1);
                        city.Landmarks.Add(new Landmark(named.Name, named.Label, new Vector3(c.X, PavementHeight, c.Y), named.Crown));
                        break;
                    default:
                        BuildingBuilder.FillBlock(city, block, i, j);
                        break;
                }

                // Comes last because the list is turned into an array here, after the builders
                // above have added to it.
                SetModel(block, parts);
            }
        }
    }
}
