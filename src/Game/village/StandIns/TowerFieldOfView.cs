using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>A defense's field of view: in the village its range circle; the battle part aims and shoots.</summary>
public sealed partial class TowerFieldOfView : Component
{
    /// <summary>The altar's hero reaches this far, whatever the row says.</summary>
    public const float AltarRange = 60f;

    public int lineResolution = 50;

    /// <summary>The range circle on the structure's own object, hidden until the structure is selected.</summary>
    public LineRenderer? rangeLine;

    /// <summary>Adds the hidden range circle once and draws it.</summary>
    public void SetLineRenderer()
    {
        if (rangeLine == null)
        {
            rangeLine = Owner.GetComponent<LineRenderer>() ?? AddComponent<LineRenderer>();
            rangeLine.Width = 15f;
            rangeLine.Enabled = false;
        }

        SetDrawRadiusRange();
    }

    /// <summary>Draws the circle with the reach of the structure's current level.</summary>
    public void SetDrawRadiusRange()
    {
        if (rangeLine == null)
        {
            return;
        }

        radiusViews = Radius();
        eachVertex = 360f / lineResolution;
        rangeLine.SetCircle(radiusViews, lineResolution);
        for (var i = 0; i < rangeLine.Points.Count; i++)
        {
            // on the ground, not at the height the structure stands
            rangeLine.Points[i] += new Vector3(0, StructureData.LookHeight, 0);
        }
    }

    private float Radius()
    {
        var record = GetComponent<StructureComponent>()?.userStructure;
        var master = GameManager._instance?.structureListStore?.structureList;
        if (record == null)
        {
            return 0f;
        }

        if (record.idbuildings == StructureKinds.Altar)
        {
            return AltarRange;
        }

        return (master.LevelRow(record.idbuildings, record.structure_level - 1)?.attack_range ?? 0f) * 10f;
    }
}
