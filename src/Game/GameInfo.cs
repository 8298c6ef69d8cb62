namespace Game;

/// <summary>Names the game uses for itself.</summary>
public static class GameInfo
{
    public const string AppName = "villagewars";
    public const string Title = "Village Wars";

    /// <summary>This build's version; the server's version check compares against it.</summary>
    public const string Version = "1.0.0";
}
