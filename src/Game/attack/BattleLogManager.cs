using Engine;
using Game.Core;

namespace Game.Attack;

/// <summary>The board of news, inbox and battle logs.</summary>
public sealed partial class BattleLogManager : Component
{
    /// <summary>The board's close button.</summary>
    public UiButton? btClose;

    public SceneObject? panelLoading;
    public SceneObject[] panelBoard = Array.Empty<SceneObject>();

    /// <summary>Attack and defence logs counted by the last <see cref="PopulateLogBattle"/>.</summary>
    public int attackLogCount { get; private set; }

    public int defenseLogCount { get; private set; }

    /// <summary>Rebuilds the attack and defence boards from the two log stores.</summary>
    public void PopulateLogBattle()
    {
        OnPopulate();
    }

    /// <summary>Shows the defences that happened while the player was away; nothing when there were none.</summary>
    public void ShowPopUpLogDefense() => OnShowPopUpLogDefense();

    partial void OnPopulate();

    partial void OnShowPopUpLogDefense();
}
