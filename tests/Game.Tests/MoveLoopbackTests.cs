/*
 * Drags a gold mine across the village with simulated touches and follows the move from the screen
 * to the server and back. A new player is first walked into the main scene, then a free cell is
 * searched on the live grid. The drag passes over the castle before it ends on that cell, and the
 * requests recorded on the wire show what was reported. A restart then loads the village again, so
 * the final position must come from what the server kept.
 */
using Engine;
using Game.Core;
using Game.Scenes;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>A structure moved in the main scene the game builds is saved on the development server and stands there at the next start.</summary>
public sealed class MoveLoopbackTests : LoopbackGameTest
{
    /// <summary>
    /// The scene name alone is not enough: the player's structures are spawned later, and the
    /// loader's flag tells when. The null checks let this be polled before the manager exists.
    /// </summary>
    private bool InVillage => _g.SceneIs(MainScene.SceneName) && GameManager._instance?.initialDataLoader?.isSpawnUserStructureData == true;

    private void FirstStart()
    {
        _g.WalkNewPlayerIntoVillage(() => InVillage);
    }

    /// <summary>
    /// Needs the village to be spawned and the player to own exactly one gold mine. The scene
    /// object is matched by reference to the user record, so a look-alike structure can't be
    /// picked.
    /// </summary>
    private static SceneObject MineObject(GameManager context)
    {
        var mine = Assert.Single(context.userMiningGold).structureInfo!;
        return context.initialDataLoader!.parentBuildings[0]!.Owner.Children.Single(c => ReferenceEquals(c.GetComponent<StructureComponent>()?.userStructure, mine));
    }

    [Fact]
    public void A_structure_dropped_on_a_free_cell_is_saved_with_3001_and_stands_there_after_a_restart()
    {
        FirstStart();
        var context = GameManager._instance!;
        // Waiting for the opening requests keeps them from mixing with the report of the move.
        _g.StepUntil(() => context.postManager!.isDone, "the scene's first requests");
        context.currentTutorial = EconomyFixture.FinishedTutorial;
        var mine = MineObject(context);
        var data = mine.GetComponent<StructureData>()!;
        var grid = context.mapCreator!;
        var (sx, sz) = (data.indexPos[0], data.indexPos[1]);

        // a free cell near the mine, found the way the probe tests a spot
        var probe = data.grassCollider!;
        var height = probe.Transform.Position.Y;
        // Tries distances 3 to 8 along both axes, nearest first. The inside test must come before
        // the lookup, which would otherwise index outside the grid; positions are stored with the
        // second coordinate first. If no cell is free, First throws and the test fails here.
        var target = (from d in Enumerable.Range(3, 6)
                      from c in new[] { (sx + d, sz), (sx - d, sz), (sx, sz + d), (sx, sz - d) }
                      where grid.IsInside(c.Item1, c.Item2) && !probe.IsTaken(grid.gridPos[c.Item2][c.Item1], height, data.colliderGrassSpot)
                      select c).First();

        var tap = new VillageTap(Rt, LoopbackGame.LongestFrame / 2);
        tap.On(mine);
        Rt.StepFrames(20);
        // Earlier reports are counted so that later checks can skip them and see just those this
        // drag causes.
        var sent = _g.Wire.Of("3001").Count;
        tap.Press(tap.PointOn(mine));

        // over the castle first: refused, and the ground tile turns to the refused tint
        var castle = context.initialDataLoader!.parentBuildings[0]!.Owner.Children.First(c => c.Name == Game.Village.Editor.ControllerManager.CastleName);
        // The colour is read before the drag reaches the castle, since the refused tint is this
        // colour multiplied by the prohibit colour.
        var tile = probe.TileColor;
        tap.MoveTo(tap.PointOnGround(castle.Transform.Position), 8);
        tap.Hold(2);
        Assert.True(probe.isNotAllowed);
        Assert.Equal(tile * probe.prohibitColor, probe.TileColor);
        tap.MoveTo(tap.PointOnGround(grid.gridPos[target.Item2][target.Item1]), 8);
        tap.Hold(2);
        Assert.False(probe.isNotAllowed);
        tap.Release();

        // The new cell is in the structure's data right at the release, before the server has
        // answered.
        Assert.Equal(new[] { target.Item1, target.Item2 }, data.indexPos);
        _g.StepUntil(() => _g.Wire.Of("3001").Count > sent && context.postManager!.isDone, "the move's report");
        var body = Assert.Single(_g.Wire.Of("3001").Skip(sent));
        Assert.Contains($"\"iduser_buildings\":{mine.GetComponent<StructureComponent>()!.userStructure!.iduser_buildings}", body, StringComparison.Ordinal);

        // dropping it where it now stands reports nothing
        tap.Press(tap.PointOn(mine));
        // A shift of two pixels is a real drag that ends on the same cell, so the number of
        // reports must stay at one.
        tap.MoveTo(tap.PointOn(mine) + new System.Numerics.Vector2(2, 0), 2);
        tap.Release();
        Rt.StepFrames(10);
        Assert.Single(_g.Wire.Of("3001").Skip(sent));

        _g.RestartGame();
        Rt.Scenes.LoadNow(GameBootstrap.FirstScene);
        _g.StepUntil(() => InVillage, "the main scene of the next start");
        // The manager and the mine are looked up anew, because the objects from before the restart
        // belong to the earlier run.
        var again = MineObject(GameManager._instance!).GetComponent<StructureData>()!;
        Assert.Equal(new[] { target.Item1, target.Item2 }, again.indexPos);
    }
}
