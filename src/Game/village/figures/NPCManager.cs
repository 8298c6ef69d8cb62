using Engine;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Village.Figures;

/// <summary>One builder figure at one builder hut.</summary>
public sealed class WorkshopAndBuilder
{
    public int mapId;
    public BuilderDobbit? builderDobbit;
    public StructureComponent? workshop;
}

/// <summary>The builder figures of one village map, in placement order.</summary>
public sealed class ListWorkshopAndBuilder
{
    /// <summary>The map-wide placement has placed at least one builder here.</summary>
    public bool isInstantiated;

    public List<WorkshopAndBuilder> listWorkshopAndBuilder = new();
}

/// <summary>
/// Places a builder figure at every builder hut of the own maps shown so far and of a visited
/// village, and sends the nearest idle builder of the shown map to a construction or removal that starts.
/// </summary>
public sealed class NPCManager : Component
{
    /// <summary>The builder hut's type id.</summary>
    public const int BuilderHutTypeId = StructureKinds.BuilderHut;

    /// <summary>A builder farther than this from a new job is never sent.</summary>
    public const float FarthestBuilder = 200000f;

    /// <summary>The type id of the structure a builder figure stands at.</summary>
    public int idBuildingWorkshop = BuilderHutTypeId;

    /// <summary>The builder figure's template; the generated worker when the scene sets none.</summary>
    public SceneObject? builderTemplate;

    /// <summary>Entry m: the builders of own map m.</summary>
    public List<ListWorkshopAndBuilder> listOfListOfWorkshopAndBuilder = new();

    /// <summary>The builders of the village being visited; replaced at every visit.</summary>
    public ListWorkshopAndBuilder listWorkshopAndBuilderVisit = new();

    private static GameManager? Context => GameManager._instance;

    // after the loader has spawned the shown map
    protected override void OnStart()
    {
        idBuildingWorkshop = BuilderHutTypeId;
        var parents = Context?.initialDataLoader?.parentBuildings.Length ?? 0;
        listOfListOfWorkshopAndBuilder = Enumerable.Range(0, parents).Select(_ => new ListWorkshopAndBuilder()).ToList();
        InstantiateInAllWorkshop();
    }

    /// <summary>Places builders at the huts of every own map not yet populated; a hut that has one keeps it.</summary>
    public void InstantiateInAllWorkshop()
    {
        var parents = Context?.initialDataLoader?.parentBuildings;
        if (parents == null)
        {
            return;
        }

        while (listOfListOfWorkshopAndBuilder.Count < parents.Length)
        {
            listOfListOfWorkshopAndBuilder.Add(new ListWorkshopAndBuilder());
        }

        for (var m = 0; m < parents.Length; m++)
        {
            var entry = listOfListOfWorkshopAndBuilder[m];
            if (entry.isInstantiated || parents[m] is not { } parent)
            {
                continue;
            }

            foreach (var hut in HutsUnder(parent.Owner))
            {
                // a hut finished before this map was first populated has its builder already
                if (HasBuilder(hut) || Place(hut) is not { } builder)
                {
                    continue;
                }

                entry.listWorkshopAndBuilder.Add(new WorkshopAndBuilder { mapId = m, builderDobbit = builder, workshop = hut });
                entry.isInstantiated = true;
            }

            if (entry.isInstantiated)
            {
                AssignRunningWork(parent.Owner, entry);
            }
        }
    }

    /// <summary>Places builders at the huts of a visited village, afresh at each visit.</summary>
    public void InstantiateInAllWorkshopVisit(Transform? parentMap, int indexMap)
    {
        listWorkshopAndBuilderVisit = new ListWorkshopAndBuilder();
        if (parentMap == null)
        {
            return;
        }

        foreach (var hut in HutsUnder(parentMap.Owner))
        {
            if (Place(hut) is { } builder)
            {
                listWorkshopAndBuilderVisit.listWorkshopAndBuilder.Add(new WorkshopAndBuilder { mapId = indexMap, builderDobbit = builder, workshop = hut });
            }
        }
    }

    /// <summary>A builder hut that has just been built gets its builder; an upgraded one keeps the one it has.</summary>
    public void InstantiateBuilderAfterConstruction(StructureComponent workshopParentSc)
    {
        ArgumentNullException.ThrowIfNull(workshopParentSc);
        if (workshopParentSc.userStructure?.idbuildings != idBuildingWorkshop || HasBuilder(workshopParentSc) || Place(workshopParentSc) is not { } builder)
        {
            return;
        }

        var map = Context?.indexMap ?? 0;
        while (listOfListOfWorkshopAndBuilder.Count <= map)
        {
            listOfListOfWorkshopAndBuilder.Add(new ListWorkshopAndBuilder());
        }

        listOfListOfWorkshopAndBuilder[Math.Max(map, 0)].listWorkshopAndBuilder.Add(new WorkshopAndBuilder { mapId = map, builderDobbit = builder, workshop = workshopParentSc });
    }

    /// <summary>Sends the idle builder whose hut is nearest to the scaffold's structure; none idle, none sent.</summary>
    public void AssignExistingBuilderDobbit(BaseContruction baseConstruction)
    {
        ArgumentNullException.ThrowIfNull(baseConstruction);
        var structure = baseConstruction.Owner.Parent;
        if (structure?.GetComponent<StructureData>() is not { } data)
        {
            return;
        }

        var gm = Context;
        var candidates = gm?.gameState == GameManager.GameState.isVisitFriend
            ? listWorkshopAndBuilderVisit
            : gm != null && gm.indexMap >= 0 && gm.indexMap < listOfListOfWorkshopAndBuilder.Count ? listOfListOfWorkshopAndBuilder[gm.indexMap] : null;
        if (Nearest(candidates, structure.Transform.Position) is { } builder)
        {
            data.builderDobbit = builder;
            builder.targetBaseConstruction = structure.Transform;
        }
    }

    /// <summary>The idle builder of a list whose hut is nearest to a point; ties keep the earlier, busy ones are passed over.</summary>
    public static BuilderDobbit? Nearest(ListWorkshopAndBuilder? candidates, System.Numerics.Vector3 at)
    {
        var best = FarthestBuilder;
        BuilderDobbit? chosen = null;
        foreach (var pair in candidates?.listWorkshopAndBuilder ?? new List<WorkshopAndBuilder>())
        {
            if (pair.builderDobbit is not { IsDestroyed: false } builder || pair.workshop is not { IsDestroyed: false } hut)
            {
                continue;
            }

            var d = System.Numerics.Vector3.Distance(hut.Transform.Position, at);
            if (d < best && builder.targetBaseConstruction == null)
            {
                chosen = builder;
                best = d;
            }
        }

        return chosen;
    }

    /// <summary>Removes the behaviour of every builder of the own maps; the figures stay where they are.</summary>
    public void DestroyAllBuilder()
    {
        foreach (var pair in listOfListOfWorkshopAndBuilder.SelectMany(l => l.listWorkshopAndBuilder))
        {
            pair.builderDobbit?.Destroy();
        }
    }

    // constructions found running when the builders arrive (their scaffolds started before) get one
    private static void AssignRunningWork(SceneObject parent, ListWorkshopAndBuilder builders)
    {
        foreach (var child in parent.Children.ToArray())
        {
            if (child.GetComponent<StructureData>() is { setState: StructureData.State.underConstruction, builderDobbit: null } data
                && data.ConstructionBar is { } && Nearest(builders, child.Transform.Position) is { } builder)
            {
                data.builderDobbit = builder;
                builder.targetBaseConstruction = child.Transform;
            }
        }
    }

    private IEnumerable<StructureComponent> HutsUnder(SceneObject parent) =>
        parent.Children.ToArray()
            .Select(c => c.GetComponent<StructureComponent>())
            .OfType<StructureComponent>()
            .Where(sc => sc.userStructure?.idbuildings == idBuildingWorkshop && sc.Owner.FindChild(StructureTemplate.LookName) != null);

    private bool HasBuilder(StructureComponent hut) =>
        listOfListOfWorkshopAndBuilder.Any(list => list.listWorkshopAndBuilder.Any(p => p.workshop == hut && p.builderDobbit is { IsDestroyed: false }));

    private BuilderDobbit? Place(StructureComponent hut)
    {
        if (hut.Owner.FindChild(StructureTemplate.LookName) is not { } look)
        {
            return null;
        }

        builderTemplate ??= BuilderDobbit.Template(Runtime.Assets);
        var figure = SceneObject.Instantiate(builderTemplate, look.Transform.Position, builderTemplate.Transform.Rotation, look);

        // the figure keeps the template's size under the scaled look
        var along = look.Transform.LossyScale.X;
        if (along != 0f)
        {
            figure.Transform.LocalScale /= along;
        }

        var builder = figure.GetComponent<BuilderDobbit>();
        if (builder != null)
        {
            builder.parentWorkshop = hut.Owner;
        }

        return builder;
    }
}
