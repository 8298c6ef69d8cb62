using Game.Combat;

namespace Game.Village.Structures;

public sealed partial class StructureComponent
{
    /// <summary>The structure's battle state, kept here so that target searches need no component lookup.</summary>
    public NewStructureCheck? battleCheck;
}
