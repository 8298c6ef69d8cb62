using Engine;

namespace Game.Attack;

/// <summary>The quest map: which level is being fought.</summary>
public sealed partial class QuestMapManager : Component
{
    public int currentQuestMapId;
    public int indexLevelQuest;
}
