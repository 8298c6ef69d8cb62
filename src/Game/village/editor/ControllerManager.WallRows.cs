using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;
using Color = Engine.Color;

namespace Game.Village.Editor;

// Wall rows: the straight row of walls through the selected wall, selected, dragged and turned as
// one; every wall must stay on the grid and off other grounds for the row to be saved.
public sealed partial class ControllerManager
{
    /// <summary>The blink of a selected row: to this grey and back, a second each way.</summary>
    public static readonly Color RowBlinkGrey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>Sets <see cref="isHasNeighbor"/> when the selected, built wall has a wall beside it; never clears it.</summary>
    public void CheckNeighborWall()
    {
        if (selectedStructure == null || selectedStructureComponent?.userStructure is not { structure_level: >= 1 })
        {
            return;
        }

        foreach (var side in WallSides)
        {
            if (WallOneCellAway(selectedStructure, side) != null)
            {
                isHasNeighbor = true;
                return;
            }
        }
    }

    /// <summary>Selects the longer straight row of walls through the selected wall (the one along z on a tie).</summary>
    public void SetSelectRowWalls()
    {
        if (selectedStructure is not { } pivot)
        {
            return;
        }

        prohibitedToSelect = true;
        isCameraMove = true;
        var rowZ = new List<SceneObject> { pivot };
        var rowX = new List<SceneObject> { pivot };
        var ahead = Walk(pivot, WallSides[0], rowZ);
        var behind = Walk(pivot, WallSides[1], rowZ);
        var right = Walk(pivot, WallSides[2], rowX);
        var left = Walk(pivot, WallSides[3], rowX);
        var at = pivot.Transform.Position;
        if (rowX.Count > rowZ.Count)
        {
            var (a, b) = ((left ?? pivot).Transform.Position, (right ?? pivot).Transform.Position);
            selectedWalls = rowX;
            SetArrowWhenSelectGrupWalls(new Vector3(a.X + ((b.X - a.X) * 0.5f), at.Y, at.Z), false, rowX.Count);
            selectedWalls.Sort((p, q) => CellOf(p)[0].CompareTo(CellOf(q)[0]));
        }
        else
        {
            var (a, b) = ((behind ?? pivot).Transform.Position, (ahead ?? pivot).Transform.Position);
            selectedWalls = rowZ;
            SetArrowWhenSelectGrupWalls(new Vector3(at.X, at.Y, a.Z + ((b.Z - a.Z) * 0.5f)), true, rowZ.Count);
            selectedWalls.Sort((p, q) => CellOf(p)[1].CompareTo(CellOf(q)[1]));
        }

        selectedData?.SetColorToWhiteSuddenly();
        animationGroup = selectedWalls.Select(Blink).ToArray();
        foreach (var wall in selectedWalls)
        {
            if (wall.GetComponent<StructureData>() is { } data)
            {
                data.previousPos[0] = data.indexPos[0];
                data.previousPos[1] = data.indexPos[1];
            }
        }

        GroupingWallToOneSceneObject();
        GameManager._instance?.uiManager?.ChooseConstructionButton((int)UIManager.ButtonChoise.grupWall);
    }

    // appends the walls one after another in a direction; the last one found, or none
    private SceneObject? Walk(SceneObject from, (int X, int Z) side, List<SceneObject> row)
    {
        SceneObject? last = null;
        var at = from;
        while (WallOneCellAway(at, side) is { } next && !row.Contains(next))
        {
            row.Add(next);
            last = at = next;
        }

        return last;
    }

    private static int[] CellOf(SceneObject wall) => wall.GetComponent<StructureData>()?.indexPos ?? [0, 0];

    private Sequence? Blink(SceneObject wall)
    {
        if (wall.FindChild(StructureTemplate.LookName)?.GetComponent<SpriteRenderer>() is not { } look)
        {
            return null;
        }

        var tweens = Runtime.Tweens;
        return tweens.Sequence()
            .Append(tweens.To(() => look.Color, c => look.Color = c, RowBlinkGrey, 1f))
            .Append(tweens.To(() => look.Color, c => look.Color = c, Color.White, 1f))
            .SetLoops(-1)
            .SetTarget(wall);
    }

    /// <summary>Places the arrows around a row: pushed out along it by its length, across it by one cell.</summary>
    public void SetArrowWhenSelectGrupWalls(Vector3 center, bool isRowZ, int dimension)
    {
        if (arrowMove == null || selectedStructure == null)
        {
            return;
        }

        arrowMove.Transform.Position = center - new Vector3(0, ArrowDrop, 0);
        arrowMove.SetParent(selectedStructure);
        var cell = CellSize;
        var along = (dimension * cell * 0.5f) + ArrowMargin;
        var across = (cell * 0.5f) + ArrowMargin;
        for (var i = 0; i < arrowMove.ChildCount && i < originalPosArrow.Length; i++)
        {
            var alongZ = i is 0 or 3;
            arrowMove.GetChild(i).Transform.LocalPosition = originalPosArrow[i] * (alongZ == isRowZ ? along : across);
        }

        arrowMove.SetActive(true);
    }

    /// <summary>Brings the row's walls to the selected wall's height, draws them over their neighbours and tags them as the row.</summary>
    public void GroupingWallToOneSceneObject()
    {
        var height = selectedStructure?.Transform.Position.Y ?? 0f;
        foreach (var wall in selectedWalls)
        {
            wall.Transform.Position = wall.Transform.Position with { Y = height };
            if (wall.FindChild(StructureTemplate.LookName)?.GetComponent<SpriteRenderer>() is { } look)
            {
                look.SortingOrder = SelectedLookOrder;
            }

            wall.Tag = GrupBuildingsTag;
        }
    }

    /// <summary>Turns the row a quarter turn about the selected wall and tests its cells.</summary>
    public void RotateGrupWall()
    {
        if (selectedWalls.Count == 0 || selectedData == null)
        {
            return;
        }

        var z0 = CellOf(selectedWalls[0])[1];
        var z1 = selectedWalls.Count > 1 ? CellOf(selectedWalls[1])[1] : z0;
        var (px, pz) = (selectedData.indexPos[0], selectedData.indexPos[1]);
        foreach (var wall in selectedWalls)
        {
            if (wall == selectedStructure || wall.GetComponent<StructureData>() is not { } data)
            {
                continue;
            }

            var (x, z) = (data.indexPos[0], data.indexPos[1]);
            data.indexPos[0] = z + px - pz;
            data.indexPos[1] = px + pz - x;
            var height = wall.Transform.Position.Y;
            data.SetPos();
            wall.Transform.Position = wall.Transform.Position with { Y = height };
        }

        var first = selectedWalls[0].Transform.Position;
        var last = selectedWalls[^1].Transform.Position;
        if (z0 == z1)
        {
            SetArrowWhenSelectGrupWalls(new Vector3(first.X, first.Y, first.Z + ((last.Z - first.Z) * 0.5f)), true, selectedWalls.Count);
        }
        else
        {
            SetArrowWhenSelectGrupWalls(new Vector3(first.X + ((last.X - first.X) * 0.5f), first.Y, first.Z), false, selectedWalls.Count);
        }

        CheckRayCastGrupWalls();
    }

    /// <summary>Marks the row not allowed when a wall stands off the grid or over another ground, and tints every wall's ground and the arrows.</summary>
    public void CheckRayCastGrupWalls()
    {
        groupWallsisNotAllowed = false;
        var tint = selectedData?.grassCollider;
        var arrows = arrowMove?.GetComponent<ArrowBuildingScript>();
        foreach (var wall in selectedWalls)
        {
            if (wall.GetComponent<StructureData>()?.grassCollider is not { } probe)
            {
                continue;
            }

            if (probe.IsTaken(probe.Transform.Position, probe.Transform.Position.Y, [Vector3.Zero]))
            {
                groupWallsisNotAllowed = true;
                break;
            }

            probe.ChangeColor(tint?.allowedColor ?? Color.White);
            arrows?.SetNormalColor();
        }

        if (groupWallsisNotAllowed)
        {
            foreach (var wall in selectedWalls)
            {
                wall.GetComponent<StructureData>()?.grassCollider?.ChangeColor(tint?.prohibitColor ?? Color.Red);
            }

            arrows?.SetProhibitColor();
        }
    }

    // the cell under a world point, and whether the grid has it; no ray, so a missing ground never keeps an old cell
    private static bool OnGrid(Vector3 at, out int x, out int z)
    {
        var grid = GameManager._instance?.mapCreator;
        if (grid is not { dividerX: > 0, dividerZ: > 0 })
        {
            x = z = 0;
            return false;
        }

        x = (int)MathF.Floor((at.X - grid.originX) / grid.dividerX);
        z = (int)MathF.Floor((at.Z - grid.originZ) / grid.dividerZ);
        return grid.IsInside(x, z);
    }

    /// <summary>Ends the selection of a row: a refused row goes back to its saved cells, an allowed one is saved wall by wall.</summary>
    public void UnselectGrupWalls()
    {
        var height = selectedStructure?.Transform.Position.Y;
        for (var i = 0; i < selectedWalls.Count; i++)
        {
            var wall = selectedWalls[i];
            if (i < animationGroup.Length)
            {
                animationGroup[i]?.Kill();
            }

            var data = wall.GetComponent<StructureData>();
            if (groupWallsisNotAllowed && data != null)
            {
                data.indexPos[0] = data.previousPos[0];
                data.indexPos[1] = data.previousPos[1];
                data.DetectGrid();
            }

            if (height is { } y)
            {
                wall.Transform.Position = wall.Transform.Position with { Y = y };
            }

            if (wall.FindChild(StructureTemplate.LookName)?.GetComponent<SpriteRenderer>() is { } look)
            {
                look.SortingOrder = 1;
                look.Color = Color.White;
            }

            wall.Tag = VillageLayers.BuildingTag;
        }

        if (!groupWallsisNotAllowed)
        {
            SaveRow();
        }

        animationGroup = [];
        selectedGroupWall = null;
        selectedWalls = new List<SceneObject>();
        groupWallsisNotAllowed = false;
    }

    // every wall takes the cell it stands on as its saved cell and reports it when it changed
    private void SaveRow()
    {
        for (var i = 0; i < selectedWalls.Count; i++)
        {
            if (selectedWalls[i].GetComponent<StructureData>() is not { } data || !OnGrid(selectedWalls[i].Transform.Position, out var x, out var z))
            {
                continue;
            }

            data.indexPos[0] = data.previousPos[0] = x;
            data.indexPos[1] = data.previousPos[1] = z;
            SaveGrupModifyBuildingData(i, selectedWalls);
        }
    }

    // a press on a wall of the selected row starts dragging the whole row by that wall
    private void StartGrupWallsDrag(SceneObject wall)
    {
        foreach (var w in selectedWalls)
        {
            w.Layer = VillageLayers.Dragged;
            if (w != wall)
            {
                w.SetParent(wall);
            }

            if (w.GetComponent<BoxCollider>() is { } box)
            {
                box.Enabled = false;
            }
        }

        SwapLayerMask();
        grupWallState = StructureData.State.moving;
        selectedGroupWall = wall;
        var context = GameManager._instance;
        context?.cameraController?.triggerButtons?.SetAsLastSibling();
        if (context?.uiManager is { townManagement.ActiveSelf: true } hud)
        {
            hud.ActiveButtonSelector(false);
        }

        NewCameraController.isHoldingBuilding = true;
    }

    // the grabbed wall, and the row with it, onto the centre of the cell under the finger, kept on the grid
    private void MoveGrupWalls()
    {
        var grid = GameManager._instance?.mapCreator;
        if (pointerData == null || grid == null || grid.gridPos.Count == 0 || selectedGroupWall == null)
        {
            return;
        }

        // a finger off the grid leaves the row where it was
        var cell = pointerData.indexPos;
        if (cell[1] >= grid.gridPos.Count || cell[1] < 0 || cell[0] >= grid.gridPos[0].Count || cell[0] < 0)
        {
            return;
        }

        var centre = grid.gridPos[cell[1]][cell[0]];
        var t = selectedGroupWall.Transform;
        t.Position = new Vector3(centre.X, t.Position.Y, centre.Z);
        CheckRayCastGrupWalls();
    }

    // the row is put down: back among the map's structures, saved when every wall stands on a free cell
    private void DropGrupWalls()
    {
        var context = GameManager._instance;
        var parents = context?.initialDataLoader?.parentBuildings;
        var map = context?.indexMap ?? 0;
        var parent = parents != null && map >= 0 && map < parents.Length ? parents[map] : null;
        foreach (var w in selectedWalls)
        {
            w.Layer = VillageLayers.Placed;
            if (parent != null)
            {
                w.SetParent(parent.Owner);
            }

            if (w.GetComponent<BoxCollider>() is { } box)
            {
                box.Enabled = true;
            }
        }

        SwapLayerMask();
        grupWallState = StructureData.State.standby;
        context?.cameraController?.triggerButtons?.SetAsFirstSibling();
        context?.uiManager?.ActiveButtonSelector(true);
        NewCameraController.isHoldingBuilding = false;
        NewCameraController.isReceivedRaycast = false;
        foreach (var w in selectedWalls)
        {
            if (w.GetComponent<StructureData>() is { } data && OnGrid(w.Transform.Position, out var x, out var z))
            {
                data.indexPos[0] = x;
                data.indexPos[1] = z;
            }
        }

        if (!groupWallsisNotAllowed)
        {
            SaveRow();
        }
    }
}
