using Engine;
using Game.Village.Structures;

namespace Game.Village.Editor;

// The crystal price of finishing a construction now.
public sealed partial class ControllerManager
{
    /// <summary>The crystal price of finishing a structure's construction now, from the whole seconds left on its construction bar (child 0).</summary>
    public int SetSpeedupPrice(Transform? targetObj)
    {
        if (targetObj is not { Owner.ChildCount: > 0 } || targetObj.Owner.GetChild(0).GetComponent<BaseContruction>() is not { } bar)
        {
            return 0;
        }

        return SpeedUpPrice((int)(bar.buildTime - bar.time));
    }

    /// <summary>Crystals for <paramref name="seconds"/> left: linear between (1, 0), (60, 1), (3600, 50), (86400, 500) and (604800, 2000), rounded up.</summary>
    public static int SpeedUpPrice(int seconds)
    {
        var (x0, y0, x1, y1) = seconds switch
        {
            < 60 => (1f, 0f, 60f, 1f),
            < 3600 => (60f, 1f, 3600f, 50f),
            < 86400 => (3600f, 50f, 86400f, 500f),
            _ => (86400f, 500f, 604800f, 2000f),
        };
        var slope = (y1 - y0) / (x1 - x0);
        return (int)MathF.Ceiling(y0 + ((seconds - x0) * slope));
    }
}
