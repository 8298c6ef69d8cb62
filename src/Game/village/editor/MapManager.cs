using System.Numerics;
using Engine;

namespace Game.Village.Editor;

/// <summary>Shows the background of the village map shown and sets the height of the sea.</summary>
public sealed class MapManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public MapManager? instance;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static MapManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }

    /// <summary>Backgrounds: 0 for map 0, 1 for maps 5 and up, 2 for maps 1 to 4.</summary>
    public SceneObject?[] MapObject = new SceneObject?[3];

    /// <summary>The sea.</summary>
    public SceneObject? laut;

    protected override void OnCreate() => instance = this;

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>The background index of a map: 0 for map 0, 2 for maps 1 to 4, 1 for any other.</summary>
    public static int BackgroundOf(int indexMap) => indexMap == 0 ? 0 : indexMap is >= 1 and <= 4 ? 2 : 1;

    public void MapChange(int indexMap)
    {
        var k = BackgroundOf(indexMap);
        foreach (var background in MapObject)
        {
            background?.SetActive(false);
        }

        if (k < MapObject.Length)
        {
            MapObject[k]?.SetActive(true);
        }

        if (laut != null)
        {
            laut.Transform.Position = new Vector3(0, k == 2 ? -60f : -20f, 0);
        }
    }
}
