namespace Engine;

public sealed class TweenManager
{
    private readonly EngineRuntime _runtime;

    internal TweenManager(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _ = _runtime;
    }
}
