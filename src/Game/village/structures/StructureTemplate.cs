using System.Numerics;
using Engine;
using Game.Art;
using Game.Model;
using Game.Village.Editor;

namespace Game.Village.Structures;

/// <summary>
/// The layout every structure template has: the object carries <see cref="StructureData"/> and
/// <see cref="StructureComponent"/> and a pick box; child 0 is the look "Obj" with the level's
/// picture; child 1 the ground holder with its flat collider and the placement probe. Obstacles
/// carry <see cref="ObstacleData"/> and the tag "Obstacle".
/// </summary>
public static class StructureTemplate
{
    public const string LookName = "Obj";
    public const string GroundHolderName = "Grass";

    /// <summary>The scaffold that stands in for a structure under construction.</summary>
    public const string ScaffoldPath = "Prefabs/Construction/Scaffold";

    /// <summary>Where the foot of a picture sits on it, from the bottom: the drawings stand on a line 16 % up.</summary>
    public static readonly Vector2 LookPivot = new(0.5f, 0.16f);

    /// <summary>The ground holder stands a little above the cell tiles, so the ground tile under it shows.</summary>
    public const float HolderAboveLook = 1.05f;

    public static void Build(SceneObject root, Sprite? look, StructureType category, AssetRegistry assets)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(assets);
        RegisterScaffold(assets);
        var obstacle = category == StructureType.Obstacle;
        root.Layer = VillageLayers.Placed;
        root.Tag = obstacle ? VillageLayers.ObstacleTag : VillageLayers.BuildingTag;
        root.AddComponent<BoxCollider>();
        var data = root.AddComponent<StructureData>();
        data.constructionObj = assets.Load<SceneObject>(ScaffoldPath);

        // an obstacle belongs to the village from the start; only a structure from the shop waits for its purchase
        data.isOwnBuilding = obstacle;
        root.AddComponent<StructureComponent>();
        if (obstacle)
        {
            root.AddComponent<ObstacleData>();
        }

        Look(root, look);
        var holder = new SceneObject(root.Runtime, GroundHolderName, root) { Tag = VillageLayers.GrassTag, Layer = VillageLayers.Placed };
        holder.Transform.LocalPosition = new Vector3(0, StructureData.LookHeight + HolderAboveLook, 0);
        holder.AddComponent<BoxCollider>();
        holder.AddComponent<GrassCollider>();
    }

    /// <summary>The scaffold: a construction-site picture as its look and the construction bar's component on it.</summary>
    public static void RegisterScaffold(AssetRegistry assets)
    {
        if (assets.Contains(ScaffoldPath))
        {
            return;
        }

        assets.RegisterTemplate(ScaffoldPath, root =>
        {
            root.AddComponent<BaseContruction>();
            Look(root, assets.Load<Sprite>(GameArt.ConstructionSitePath));
        });
    }

    private static void Look(SceneObject root, Sprite? sprite)
    {
        var look = new SceneObject(root.Runtime, LookName, root);
        look.Transform.LocalPosition = new Vector3(0, StructureData.LookHeight, 0);
        var renderer = look.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.Size = Vector2.One;
        renderer.Pivot = LookPivot;
    }
}
