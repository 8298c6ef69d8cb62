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
        Assert.Equal(ids.Order(), spawned.Select(r => r.idbuildings).Order());
        Assert.Equal(1, spawned[0].idbuildings);
        Assert.Equal(0, runtime.Log.ErrorCount);

        // each at its middle level, one being upgraded behind its scaffold, no two footprints on one cell
        var plot = new VillagePlot();
        foreach (var record in spawned)
        {
            var info = master[record.idbuildings - 1].listInfoStructureData!;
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
            look = look.GetComponent<SpriteRenderer>() != null ? look : look.GetChild(0);
            var height = look.GetComponent<SpriteRenderer>()!.WorldSize.Y * look.Transform.LossyScale.Y;
            var top = look.Transform.Position + (camera.Transform.Up * height * (1f - StructureTemplate.LookPivot.Y));
            foreach (var point in new[] { look.Transform.Position, top })
            {
                var p = camera.WorldToScreenPoint(point);
                Assert.InRange(p.X, 0, screen.X);
                Assert.InRange(p.Y, 0, screen.Y);
            }
        }
    }
}
