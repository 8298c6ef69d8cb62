using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;

namespace Game.Village.Structures;

/// <summary>A defense's range circle in the village.</summary>
public static class TowerRangeCircle
{
    /// <summary>Adds the hidden range circle once and draws it.</summary>
    public static void SetLineRenderer(this TowerFieldOfView view)
    {
        if (view.rangeLine == null)
        {
            view.rangeLine = view.Owner.GetComponent<LineRenderer>() ?? view.AddComponent<LineRenderer>();
            view.rangeLine.Width = 15f;
            view.rangeLine.Enabled = false;
        }

        view.SetDrawRadiusRange();
    }

    /// <summary>Draws the circle with the reach of the structure's current level.</summary>
    public static void SetDrawRadiusRange(this TowerFieldOfView view)
    {
        if (view.rangeLine is not { } line)
        {
            return;
        }

        view.radiusViews = Radius(view);
        view.eachVertex = 360f / view.lineResolution;
        line.SetCircle(view.radiusViews, view.lineResolution);
        for (var i = 0; i < line.Points.Count; i++)
        {
            // on the ground, not at the height the structure stands
            line.Points[i] += new Vector3(0, StructureData.LookHeight, 0);
        }
    }

    private static float Radius(TowerFieldOfView view)
    {
        var record = view.GetComponent<StructureComponent>()?.userStructure;
        var master = GameManager._instance?.structureListStore?.structureList;
        if (record == null)
        {
            return 0f;
        }

        if (record.idbuildings == StructureKinds.Altar)
        {
            return TowerFieldOfView.AltarRange;
        }

        return (master.LevelRow(record.idbuildings, record.structure_level - 1)?.attack_range ?? 0f) * 10f;
    }
}
