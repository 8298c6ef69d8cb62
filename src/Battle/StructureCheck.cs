using System.Collections;
using System.Numerics;
using Engine;
using Game.Village.Structures;

namespace Game.Combat;

/// <summary>One attack slot around a structure and the older-generation units in it.</summary>
public sealed class AvailableSpace
{
    public Vector3 positionVec3;
    public List<ArmyComponent> armyComponent = new();
}

/// <summary>A ring of sixteen attack slots around a structure, for the older ground units to spread over.</summary>
public sealed class StructureCheck : BattleComponent
{
    public int loopTime;
    public float multiplier;
    public List<AvailableSpace> listAvailableSpace = new();
    public StructureComponent? thisStructureComponent;
    public bool isFull;
    public bool isDead;

    public List<AvailableSpace> ListAvailableSpace => listAvailableSpace;

    protected override void OnStart() => InitialSpawned();

    private void InitialSpawned()
    {
        isFull = false;
        isDead = false;
        loopTime = 16;
        multiplier = 25f;
        thisStructureComponent = Owner.GetComponent<StructureComponent>();
        listAvailableSpace = new List<AvailableSpace>();
        StartRoutine(MakeSlots());
    }

    private IEnumerator MakeSlots()
    {
        // the step is whole degrees, so the ring closes with a wider gap
        var step = 360 / loopTime;
        var centre = thisStructureComponent is { } s ? ArmyComponent2.PlaceOf(s) : Transform.Position;
        for (var i = 0; i < loopTime; i++)
        {
            var a = i * step * (MathF.PI / 180f);
            listAvailableSpace.Add(new AvailableSpace { positionVec3 = centre + (multiplier * new Vector3(MathF.Sin(a), 0, MathF.Cos(a))) });
        }

        yield return Wait.EndOfFrame;
    }

    /// <summary>Full when every slot holds more than two units; an empty ring is full.</summary>
    public bool CheckIfFull()
    {
        isFull = true;
        foreach (var slot in listAvailableSpace)
        {
            if (slot.armyComponent.Count <= 2)
            {
                isFull = false;
                break;
            }
        }

        return isFull;
    }

    public void MakeMeDead()
    {
        isDead = true;
        foreach (var slot in listAvailableSpace)
        {
            foreach (var unit in slot.armyComponent)
            {
                unit.Owner.GetComponent<ArmyBehaviourGround>()?.FindNewBuildingVoid();
            }

            slot.armyComponent = new List<ArmyComponent>();
        }

        Owner.SetActive(false);
    }
}
