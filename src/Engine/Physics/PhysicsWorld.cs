namespace Engine;

public sealed class PhysicsWorld
{
    private readonly EngineRuntime _runtime;

    internal PhysicsWorld(EngineRuntime runtime)
    {
        _runtime = runtime;
    }

    internal void FixedStep()
    {
        _ = _runtime;
    }
}

public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }
}
