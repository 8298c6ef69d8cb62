namespace Game;

/// <summary>Names the game uses for itself.</summary>
public static class GameInfo
{
    public const string AppName = "villagewars";
    public const string Title = "Village Wars";
}
