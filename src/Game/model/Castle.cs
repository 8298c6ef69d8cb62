namespace Game.Model;

/// <summary>How many structures of one type a castle level allows.</summary>
public class UnlockStructure
{
    public string? structureName;
    public int idbuildings;
    public int quantity;
}

/// <summary>The unlocks of one castle level.</summary>
public class UnlockStructuresList
{
    public List<UnlockStructure> unlockStructuresList = new();
}

/// <summary>The unlocks of every castle level; entry L - 1 is castle level L.</summary>
public class UnlockDataStructureMaster
{
    public List<UnlockStructuresList> unlockStructuresListsAllLevel = new();
}

public class UnlockStructuresListAllLevel
{
    public List<UnlockStructuresList> unlockStructuresListsAllLevel = new();
}

/// <summary>The unlock row of the current castle level.</summary>
public class UnlockStructureStore
{
    public UnlockStructuresList unlockStructures = new();
}

/// <summary>One structure condition of a castle level.</summary>
public class StructureRequirement
{
    public string? structureName;
    public int idbuildings;
    public int structureLevel;

    /// <summary>Not sent: the position of a structure of this type still below the level.</summary>
    public int idStructureGO;
}

/// <summary>The requirement of one castle level.</summary>
public class CastelRequirement
{
    public int desiredLevel;
    public List<StructureRequirement>? structureNeeded;
}

/// <summary>The requirements of every castle level; entry L - 1 is castle level L.</summary>
public class CastleRequirementMaster
{
    public List<CastelRequirement>? castelRequirementLists;
}

/// <summary>The requirement of the current castle level (one record, despite the name).</summary>
public class CastleRequirementStore
{
    public CastelRequirement? castelRequirementLists;
}

/// <summary>What the next castle level adds for one type.</summary>
public class ComparedStructure
{
    public UnlockStructure? unlockStructure;

    /// <summary>The type is not in the current level's row at all.</summary>
    public bool isNew;
}

public class ComparedUnlockStore
{
    public List<ComparedStructure> unlockStructuresList = new();
}
