/*
 * Loads the showcase scene and measures the village it builds. Both tests register the scene, load
 * it and step 120 frames before they read anything, then reach the structures through
 * GameManager._instance as children of the first building parent. The first compares their records
 * with the master list and checks cells and visibility; the second works out on the screen whether
 * each level badge stays inside its footprint.
 */
using Engine;
using Game.Core;
using Game.Model;
using Game.Scenes;
using Game.Village.Structures;

namespace App.Tests;

public sealed class VillageShowcaseTests
{
    [Fact]
    public void The_showcase_spawns_one_structure_of_every_kind_on_free_cells_in_view_and_logs_no_error()
    {
        var dir = Path.Combine(Path.GetTempPath(), "showcase-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        VillageShowcase.Register(runtime);
        runtime.Scenes.LoadNow(VillageShowcase.Name);
        runtime.StepFrames(120);

        var gm = GameManager._instance!;
        var master = gm.structureListStore!.structureList!;
        var parent = gm.initialDataLoader!.parentBuildings[0]!.Owner;
        var spawned = parent.Children.Select(c => c.GetComponent<StructureComponent>()!.userStructure!).ToList();
        var ids = master.Select(m => m.listInfoStructureData!.structureId).ToList();
        // Sorting both sides ignores the spawn order but still fails on a missing or doubled kind.
        Assert.Equal(ids.Order(), spawned.Select(r => r.idbuildings).Order());
        Assert.Equal(1, spawned[0].idbuildings);
        Assert.Equal(0, runtime.Log.ErrorCount);

        // each at its middle level, one being upgraded behind its scaffold, no two footprints on one cell
        var plot = new VillagePlot();
        // The plot fills up as the loop runs, so TryTake fails for a structure that needs a cell
        // an earlier one took.
        foreach (var record in spawned)
        {
            // Ids count from 1 and the list from 0, so this lookup relies on the master list being
            // in id order.
            var info = master[record.idbuildings - 1].listInfoStructureData!;
            // Whole-number division rounds the middle: 5 levels give 3, 4 give 2, and 1 gives 1.
            Assert.Equal((info.infoStructureData!.Count + 1) / 2, record.structure_level);
            Assert.True(plot.TryTake(record.posisi_grid[0], record.posisi_grid[1], info.grass), $"{info.structureName} overlaps another");
        }

        var building = Assert.Single(parent.Children, c => c.GetComponent<StructureData>()!.setState == StructureData.State.underConstruction);
        Assert.Equal(VillageShowcase.BuildingKind, building.GetComponent<StructureComponent>()!.userStructure!.idbuildings);
        Assert.Contains(spawned, r => master[r.idbuildings - 1].listInfoStructureData!.structuretype == StructureType.Obstacle);

        // the camera shows them all: every foot and every picture's top lies on the screen
        var camera = Camera.MainOf(runtime)!;
        var screen = new System.Numerics.Vector2(runtime.Screen.Width, runtime.Screen.Height);
        foreach (var structure in parent.Children)
        {
            // the look, or under construction the scaffold's
            var look = structure.GetChild(0);
            // The scaffold's root has no SpriteRenderer; its picture sits on its own child 0, one
            // step deeper.
            look = look.GetComponent<SpriteRenderer>() != null ? look : look.GetChild(0);
            var height = look.GetComponent<SpriteRenderer>()!.WorldSize.Y * look.Transform.LossyScale.Y;
            // The look's position is the picture's pivot, 16 % up, so the top is the other 84 % of
            // the height away: 8.4 units for a picture 10 high.
            var top = look.Transform.Position + (camera.Transform.Up * height * (1f - StructureTemplate.LookPivot.Y));
            foreach (var point in new[] { look.Transform.Position, top })
            {
                var p = camera.WorldToScreenPoint(point);
                Assert.InRange(p.X, 0, screen.X);
                Assert.InRange(p.Y, 0, screen.Y);
            }
        }
    }

    [Fact]
    public void Every_level_badge_lies_within_its_structure_s_footprint_on_the_screen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "showcase-tests", Guid.NewGuid().ToString("N"));
        var runtime = new EngineRuntime(new EngineOptions { DataDirectory = dir, ThrowOnCallbackException = true });
        VillageShowcase.Register(runtime);
        runtime.Scenes.LoadNow(VillageShowcase.Name);
        runtime.StepFrames(120);

        var gm = GameManager._instance!;
        var camera = Camera.MainOf(runtime)!;
        // The orthographic size is half the view's height, so 720 pixels at size 60 make 6 pixels
        // per unit.
        var pixelsPerUnit = runtime.Screen.Height / (2f * camera.OrthographicSize);
        var cell = gm.mapCreator!.dividerX;
        var checkedLarge = 0;
        foreach (var structure in gm.initialDataLoader!.parentBuildings[0]!.Owner.Children)
        {
            var data = structure.GetComponent<StructureData>()!;
            var id = structure.GetComponent<StructureComponent>()!.userStructure!.idbuildings;
            if (id > GameAssets.FixedTypeCount)
            {
                continue; // the data's own obstacles, which have no levels
            }

            var kind = GameAssets.KindOf(id);
            var look = structure.GetChild(0);
            // A structure under construction has the scaffold as child 0, so there is no badge
            // picture to measure.
            if (!Game.Art.GameArt.HasLevels(kind) || data.setState == StructureData.State.underConstruction || look.GetComponent<SpriteRenderer>() is not { } renderer)
            {
                continue;
            }

            // the badge's middle and radius on the screen, from its place on the picture
            var size = renderer.WorldSize * new System.Numerics.Vector2(look.Transform.LossyScale.X, look.Transform.LossyScale.Y);
            // The badge is placed on a 100 x 100 picture with y running down, where the pivot lies
            // at (50, 84). A centre at (70, 64) would give (0.2, -0.2): a fifth of the width to
            // the right and, as the next line subtracts y, a fifth of the height up.
            var offset = (Game.Art.GameArt.LevelBadgeCentre - new System.Numerics.Vector2(50f, 84f)) / 100f;
            var world = look.Transform.Position + (camera.Transform.Right * offset.X * size.X) - (camera.Transform.Up * offset.Y * size.Y);
            var badge = camera.WorldToScreenPoint(world);
            var radius = Game.Art.GameArt.LevelBadgeRadius / 100f * size.X * pixelsPerUnit;

            // the footprint's corners on the screen, in turn around it
            var half = data.dimension * cell / 2f;
            // on the ground, where the look stands; the structure's own object stands above it
            var foot = structure.Transform.Position with { Y = look.Transform.Position.Y };
            // Three cells of 10 units reach 15 units each way from the foot. Neighbours in this
            // order share an edge, which the loop below relies on.
            var corners = new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) }
                .Select(c => camera.WorldToScreenPoint(foot + new System.Numerics.Vector3(c.Item1 * half, 0, c.Item2 * half)))
                .Select(v => new System.Numerics.Vector2(v.X, v.Y)).ToArray();
            var centre = new System.Numerics.Vector2(badge.X, badge.Y);
            for (var i = 0; i < 4; i++)
            {
                var a = corners[i];
                var b = corners[(i + 1) % 4];
                // The corner after the edge's two ends lies on the inner side, so it tells which
                // way the normal must point, whichever way round the corners run on the screen.
                var inward = corners[(i + 2) % 4];
                var normal = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(-(b - a).Y, (b - a).X));
                if (System.Numerics.Vector2.Dot(inward - a, normal) < 0)
                {
                    normal = -normal;
                }

                // The distance is positive inside the edge, and the whole circle fits only if it
                // is at least the radius: 12 px with a radius of 15 reaches 3 px past.
                var distance = System.Numerics.Vector2.Dot(centre - a, normal);
                Assert.True(distance >= radius, $"{kind} ({data.dimension} cells): its badge reaches {radius - distance:F1} px past its footprint");
            }

            checkedLarge += data.dimension >= 3 ? 1 : 0;
        }

        // Skipped structures assert nothing, so without this count the test could pass having
        // checked hardly any.
        Assert.True(checkedLarge >= 3, "too few large structures to tell");
    }
}
