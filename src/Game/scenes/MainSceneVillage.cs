using System.Globalization;
using System.Numerics;
using Engine;
using Game.Village;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Scenes;

/// <summary>
/// The village part of the main scene: the ground with its collider, the cell grid, the map
/// backgrounds and the sea, one parent per own village map, the battle parent, and the loader with
/// the structure registry on the same object (the registry's scan runs after the loader's start).
/// The scene context still has to be told of them (its mapCreator, initialDataLoader and
/// structureManager) and builds the grid when it is created.
/// </summary>
public static class MainSceneVillage
{
    /// <summary>The backgrounds lie this far below the ground, the sea further down.</summary>
    public const float BackdropDepth = -0.5f;

    public const float BackdropSize = 1400f;
    public const float SeaSize = 8000f;

    public static (MapCreator Grid, InitialDataLoader Loader) Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var runtime = EngineRuntime.Current;
        VillageLayers.Register();
        VillageGround.Register(runtime.Assets);

        // the ground: its scale is its size; its first child holds the tiles at world scale
        var terrain = new SceneObject("Terrain") { Tag = VillageLayers.TerrainTag, Layer = VillageLayers.Terrain };
        terrain.Transform.LocalScale = new Vector3(VillageGround.Size, 1f, VillageGround.Size);
        terrain.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.02f, 1f);
        var tiles = new SceneObject("Tiles", terrain);
        tiles.Transform.LocalScale = new Vector3(1f / VillageGround.Size, 1f, 1f / VillageGround.Size);

        var grid = new SceneObject("MapCreator").AddComponent<MapCreator>();
        grid.terrainGrass = terrain;
        grid.resolutionX = VillageGround.Resolution;
        grid.resolutionZ = VillageGround.Resolution;
        VillageGround.Dress(grid, runtime.Assets);

        var maps = new SceneObject("MapManager").AddComponent<MapManager>();
        for (var i = 0; i < maps.MapObject.Length; i++)
        {
            var backdrop = Plane("Background " + i.ToString(CultureInfo.InvariantCulture), BackdropSize, VillageGround.Looks[i].Backdrop, maps.Owner);
            backdrop.Transform.Position = new Vector3(0, BackdropDepth, 0);
            backdrop.SetActive(i == 0);
            maps.MapObject[i] = backdrop;
        }

        maps.laut = Plane("Sea", SeaSize, VillageGround.Sea, maps.Owner);
        maps.laut.Transform.Position = new Vector3(0, -20f, 0);

        // the sea round the village shimmers: its colour pulses to a lighter blue and back
        var shimmer = maps.laut.AddComponent<Game.Core.ChangeColorMaterial>();
        shimmer.currentColor = VillageGround.Sea;
        shimmer.targetColor = VillageGround.SeaLight;
        shimmer.speed = 2.5f;
        grid.bgMapHome = maps.MapObject[0];
        grid.bgMapTreasure = maps.MapObject[2];
        grid.bgMapDefense = maps.MapObject[1];

        var village = new SceneObject("Village");
        var loaderObject = new SceneObject("InitialDataLoader");
        var loader = loaderObject.AddComponent<InitialDataLoader>();
        loaderObject.AddComponent<StructureManager>();
        loaderObject.AddComponent<CastleRequirementScan>();
        for (var i = 0; i < loader.parentBuildings.Length; i++)
        {
            // shown when its map is spawned; the map switch hides and shows them
            var parent = new SceneObject("Map " + i.ToString(CultureInfo.InvariantCulture), village);
            parent.SetActive(false);
            loader.parentBuildings[i] = parent.Transform;
        }

        loader.parentBuildingBattle = new SceneObject("Battle", village).Transform;
        return (grid, loader);
    }

    private static SceneObject Plane(string name, float size, Engine.Color color, SceneObject parent)
    {
        var plane = new SceneObject(name, parent);
        plane.Transform.LocalScale = new Vector3(size, 1f, size);
        var mesh = plane.AddComponent<MeshRenderer>();
        mesh.Shape = MeshShape.Plane;
        mesh.Outline = false;
        mesh.Color = color;
        return plane;
    }
}
