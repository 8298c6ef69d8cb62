namespace Engine.RaylibBackend;

/// <summary>The window backend; the only code that calls the native graphics library.</summary>
public static class BackendInfo
{
    public const string Name = "raylib";
}
