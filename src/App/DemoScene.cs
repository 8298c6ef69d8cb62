using System.Numerics;
using Engine;

namespace App;

/// <summary>A small scene that shows the engine works: objects that turn and a counter.</summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Register(EngineRuntime runtime)
    {
        runtime.Scenes.Register(Name, Build);
    }

    private static void Build(Scene scene)
    {
        var root = new SceneObject("DemoRoot");
        for (var i = 0; i < 4; i++)
        {
            var box = new SceneObject($"Box{i}", root);
            box.Transform.LocalPosition = new Vector3((i * 2.5f) - 3.75f, 0.5f, 0);
            box.AddComponent<Spinner>().Speed = 30 + (i * 20);
        }
    }

    public sealed class Spinner : Component
    {
        public float Speed = 45f;

        protected override void OnUpdate()
        {
            var e = Transform.LocalEulerAngles;
            Transform.LocalEulerAngles = e with { Y = e.Y + (Speed * Time.DeltaTime) };
        }
    }
}
