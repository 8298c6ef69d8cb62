namespace Game.Model;

/// <summary>The fixed structure type ids the battle itself tells apart; the game's kind table takes them from here.</summary>
public static class StructureIds
{
    public const int Castle = 1;
    public const int Wall = 26;
    public const int Altar = 32;
}
