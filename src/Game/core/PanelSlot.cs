namespace Game.Core;

/// <summary>
/// The slots of the HUD's full-screen panels (<see cref="UIManager.panelsMainGameGo"/>). The HUD fills
/// slots 0 to <see cref="BuiltByHud"/> - 1 with panels of its own (stand-ins where the real panel
/// comes from elsewhere); the main scene's registration list puts the other subsystems' panels in
/// their slots.
/// </summary>
public static class PanelSlot
{
    /// <summary>Child 0 its backdrop, child 1 its sliding content, whose last child is the tab arrow.</summary>
    public const int Shop = 0;

    public const int ArmyTraining = 1;

    /// <summary>The panel reopened when backing out of an enemy's or a quest world map.</summary>
    public const int Attack = 2;

    public const int FriendWorldMap = 3;

    /// <summary>A backdrop (child 0) and an animated content (child 1), like <see cref="MoreDetails"/>.</summary>
    public const int Details = 4;

    public const int Settings = 5;

    public const int WorldMap = 6;

    /// <summary>Child 0 is the menu title, child 1 the button holder.</summary>
    public const int BuildingMenu = 7;

    /// <summary>The panel the back key toggles.</summary>
    public const int BackKey = 8;

    public const int MoreDetails = 9;

    public const int Laboratory = 10;

    /// <summary>A backdrop (child 0); the whole panel grows in and shrinks away.</summary>
    public const int GrowingPanel = 11;

    public const int BattleLog = 12;

    public const int CrystalOffer = 13;

    public const int BuyMap = 14;

    public const int EndBattle = 15;

    /// <summary>How many slots the HUD builds panels for.</summary>
    public const int BuiltByHud = 16;

    public const int ClanHouse = 16;

    public const int Clan = 17;

    public const int ClanWar = 18;

    public const int ClanWarAftermath = 19;

    public const int ClanWarMap = 20;

    public const int Chat = 21;

    /// <summary>The profile with its QR code, friends, leaderboard and achievements tabs.</summary>
    public const int Profile = 26;
}
