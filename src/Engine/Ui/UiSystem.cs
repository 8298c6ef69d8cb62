namespace Engine;

public sealed class UiSystem
{
    private readonly EngineRuntime _runtime;

    internal UiSystem(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal void ProcessInput()
    {
        _ = _runtime;
    }
}
