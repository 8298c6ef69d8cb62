using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Figures;

/// <summary>One hero figure standing at one altar.</summary>
public sealed class AltarAndHero
{
    public int mapId;
    public HeroHomeComponent? heroComponent;
    public StructureComponent? altarSc;
}

/// <summary>The hero figures of one village map.</summary>
public sealed class ListAltarAndHero
{
    /// <summary>The map-wide placement has placed at least one hero here.</summary>
    public bool isInstantiated;

    public List<AltarAndHero> listAltarAndHero = new();
}

/// <summary>Stands the player's hero at every hero altar of the own maps; a friend's altars on a visit stay without one.</summary>
public sealed partial class HeroNPCManager : Component
{
    public List<ListAltarAndHero> listOfListOfAltarAndHero = new();
    public ListAltarAndHero listAltarAndHeroVisit = new();

    /// <summary>The player's hero's template; without one the generated figure stands in.</summary>
    public SceneObject? heroTemplate;

    /// <summary>The hero altar's type id.</summary>
    public int idBuildingAltar = StructureKinds.Altar;

    // after the loader's start-up has spawned the shown map
    protected override void OnStart()
    {
        var context = GameManager.GameManagerInstance;
        var heroId = context.ConvertIdPantheonToHeroId(context.userStatsDataStore?.userStatsData?.idpantheon ?? 0);
        var heroes = context.heroListSO?.heroList;
        heroTemplate = heroes != null && heroId >= 1 && heroId <= heroes.Count ? heroes[heroId - 1]?.herodetail?.armySceneObject : null;
        InstantiateInAllAltar();
    }

    /// <summary>Places the hero at the altars of every own map shown so far that has none yet.</summary>
    public void InstantiateInAllAltar()
    {
        var loader = GameManager.GameManagerInstance.initialDataLoader;
        if (loader == null)
        {
            return;
        }

        var parents = loader.parentBuildings;
        while (listOfListOfAltarAndHero.Count < parents.Length)
        {
            listOfListOfAltarAndHero.Add(new ListAltarAndHero());
        }

        // every own map spawned so far, hidden or shown (a hidden map's figures wait with it), and every
        // altar on it, built or being upgraded; an altar that already has its hero gets no second
        for (var map = 0; map < parents.Length; map++)
        {
            var parent = parents[map];
            var entry = listOfListOfAltarAndHero[map];
            if (parent == null || entry.isInstantiated)
            {
                continue;
            }

            foreach (var altar in AltarsUnder(parent.Owner))
            {
                if (HasHero(altar))
                {
                    continue;
                }

                entry.listAltarAndHero.Add(Place(map, altar));
                entry.isInstantiated = true;
            }
        }
    }

    /// <summary>Places the hero at the altars of the visited map under the battle parent, afresh at each visit.</summary>
    public void InstantiateInAllAltarVisit(Transform? parent, int indexMap)
    {
        foreach (var old in listAltarAndHeroVisit.listAltarAndHero)
        {
            old.heroComponent?.Owner.Destroy();
        }

        listAltarAndHeroVisit.listAltarAndHero.Clear();
        if (parent == null)
        {
            return;
        }

        foreach (var altar in AltarsUnder(parent.Owner))
        {
            listAltarAndHeroVisit.listAltarAndHero.Add(Place(indexMap, altar));
        }
    }

    /// <summary>Places the hero at an altar that has just been built, unless one already stands there.</summary>
    public void InstantiateHeroAfterConstruction(StructureComponent altarSc)
    {
        ArgumentNullException.ThrowIfNull(altarSc);
        if (altarSc.userStructure?.idbuildings != StructureKinds.Altar)
        {
            return;
        }

        if (HasHero(altarSc) || altarSc.Owner.FindChild(StructureTemplate.LookName) == null)
        {
            return;
        }

        var map = GameManager.GameManagerInstance.indexMap;
        while (listOfListOfAltarAndHero.Count <= map)
        {
            listOfListOfAltarAndHero.Add(new ListAltarAndHero());
        }

        listOfListOfAltarAndHero[Math.Max(map, 0)].listAltarAndHero.Add(Place(map, altarSc));
    }

    private bool HasHero(StructureComponent altarSc) =>
        listOfListOfAltarAndHero.Any(list => list.listAltarAndHero.Any(a => a.altarSc == altarSc && a.heroComponent is { IsDestroyed: false }));

    // the altars with their look object, in child order
    private static IEnumerable<StructureComponent> AltarsUnder(SceneObject parent) =>
        parent.Children.ToArray()
            .Select(c => c.GetComponent<StructureComponent>())
            .OfType<StructureComponent>()
            .Where(sc => sc.userStructure?.idbuildings == StructureKinds.Altar && sc.Owner.FindChild(StructureTemplate.LookName) != null);

    private AltarAndHero Place(int map, StructureComponent altarSc)
    {
        var spot = altarSc.Owner.FindChild(StructureTemplate.LookName)!;

        // a placeholder picture on the altar gives way to the figure
        spot.FindChild("Sprite")?.Destroy();
        var figure = heroTemplate != null ? SceneObject.Instantiate(heroTemplate, spot) : HeroHomeComponent.NewFigure(Runtime.Assets, spot);
        figure.Transform.Position = altarSc.Transform.Position;
        var along = spot.Transform.LocalScale.X;
        if (along != 0f)
        {
            figure.Transform.LocalScale /= along;
        }

        figure.FindChild("BarHealth")?.SetActive(false);
        foreach (var battle in figure.GetComponentsInChildren<Combat.ArmyComponent2>(true))
        {
            battle.Enabled = false;
        }

        var home = figure.AddComponent<HeroHomeComponent>();
        home.parentAltar = altarSc.Owner;
        return new AltarAndHero { mapId = map, heroComponent = home, altarSc = altarSc };
    }
}
