using System.Text.Json;
using System.Text.Json.Serialization;
using DevServer.Data;

namespace DevServer.Master;

/// <summary>
/// The game's master data: the files under data/master, built into the assembly so the server
/// finds them from any folder, read and checked once at start. A file that breaks a rule stops
/// the start with a <see cref="MasterDataException"/> naming the file and the entry. Loaded data
/// never changes, so handlers share it freely.
/// </summary>
internal sealed class MasterData
{
    public const string StructuresFile = "structures.json";
    public const string CastleFile = "castle.json";
    public const string ShopFile = "shop.json";
    public const string ArmiesFile = "armies.json";
    public const string PotionsFile = "potions.json";
    public const string HeroesFile = "heroes.json";
    public const string PantheonsFile = "pantheons.json";
    public const string QuestsFile = "quests.json";
    public const string ExperienceFile = "experience.json";
    public const string MapsFile = "maps.json";
    public const string ClansFile = "clans.json";

    public static readonly IReadOnlyList<string> Files =
    [
        StructuresFile, CastleFile, ShopFile, ArmiesFile, PotionsFile, HeroesFile, PantheonsFile, QuestsFile,
        ExperienceFile, MapsFile, ClansFile,
    ];

    private const string ResourcePrefix = "DevServer.data.master.";

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        AllowDuplicateProperties = false,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly Dictionary<int, StructureKind> _structures;
    private readonly Dictionary<int, QuestLevel> _quests;

    private MasterData(
        IReadOnlyList<StructureKind> structures,
        IReadOnlyList<CastleLevel> castle,
        ShopSource shop,
        IReadOnlyList<UnitKind> armies,
        IReadOnlyList<UnitKind> potions,
        IReadOnlyList<UnitKind> heroes,
        IReadOnlyList<Pantheon> pantheons,
        QuestSource quests,
        IReadOnlyList<ExperienceRow> experience,
        MapSource maps,
        ClanSource clans)
    {
        Structures = [.. structures.OrderBy(s => s.Id)];
        Castle = castle;
        Shop = shop;
        Armies = [.. armies.OrderBy(a => a.Order)];
        Potions = [.. potions.OrderBy(p => p.Order)];
        Heroes = [.. heroes.OrderBy(h => h.Order)];
        Pantheons = pantheons;
        QuestGrid = quests.Grid;
        Quests = quests.Levels;
        Experience = experience;
        Maps = maps;
        Clans = clans;
        _structures = Structures.ToDictionary(s => s.Id);
        _quests = Quests.ToDictionary(q => q.IdQuest);
        Products = ProductCatalog.From(shop.CrystalPacks.Select(p => new Product(p.Sku!, p.Crystals)));
    }

    /// <summary>Structure kinds by id, 1 to N.</summary>
    public IReadOnlyList<StructureKind> Structures { get; }

    /// <summary>Castle levels from 1.</summary>
    public IReadOnlyList<CastleLevel> Castle { get; }

    public ShopSource Shop { get; }

    /// <summary>Armies, potions and heroes, each in catalogue order.</summary>
    public IReadOnlyList<UnitKind> Armies { get; }

    public IReadOnlyList<UnitKind> Potions { get; }

    public IReadOnlyList<UnitKind> Heroes { get; }

    public IReadOnlyList<Pantheon> Pantheons { get; }

    /// <summary>Side of a quest map in cells.</summary>
    public int QuestGrid { get; }

    /// <summary>Quest levels in campaign order.</summary>
    public IReadOnlyList<QuestLevel> Quests { get; }

    public IReadOnlyList<ExperienceRow> Experience { get; }

    public MapSource Maps { get; }

    /// <summary>The clan types, icons and the options of a new clan.</summary>
    public ClanSource Clans { get; }

    /// <summary>The crystal packs as the purchase report knows them.</summary>
    public ProductCatalog Products { get; }

    public StructureKind Structure(int id) => _structures[id];

    public bool TryGetStructure(int id, out StructureKind kind) => _structures.TryGetValue(id, out kind!);

    public bool TryGetQuest(int idQuest, out QuestLevel quest) => _quests.TryGetValue(idQuest, out quest!);

    // The shipped files never change while the process runs; every server start shares one reading.
    private static readonly Lazy<MasterData> Shipped = new(() => Parse(ShippedFiles()));

    /// <summary>The shipped files, read and checked.</summary>
    public static MasterData Load() => Shipped.Value;

    /// <summary>The text of every shipped file by file name.</summary>
    public static Dictionary<string, string> ShippedFiles()
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Files)
        {
            using var stream = typeof(MasterData).Assembly.GetManifestResourceStream(ResourcePrefix + file)
                ?? throw new MasterDataException(file, "the file", "is not built into the server");
            using var reader = new StreamReader(stream);
            files[file] = reader.ReadToEnd();
        }

        return files;
    }

    /// <summary>Reads and checks the files given by name (every name of <see cref="Files"/>).</summary>
    public static MasterData Parse(IReadOnlyDictionary<string, string> files)
    {
        var structures = Read<List<StructureKind>>(files, StructuresFile);
        MasterRules.CheckStructures(structures);
        var byId = structures.ToDictionary(s => s.Id);

        var castle = Read<List<CastleLevel>>(files, CastleFile);
        MasterRules.CheckCastle(castle, byId);

        var shop = Read<ShopSource>(files, ShopFile);
        MasterRules.CheckShop(shop, byId, castle);

        var armies = Read<List<UnitKind>>(files, ArmiesFile);
        var potions = Read<List<UnitKind>>(files, PotionsFile);
        var heroes = Read<List<UnitKind>>(files, HeroesFile);
        var economy = new Economy(byId, castle);
        MasterRules.CheckArmies(armies, economy);
        MasterRules.CheckPotions(potions, armies, economy);
        MasterRules.CheckHeroes(heroes, byId);

        var pantheons = Read<List<Pantheon>>(files, PantheonsFile);
        MasterRules.CheckPantheons(pantheons, heroes);

        var quests = Read<QuestSource>(files, QuestsFile);
        MasterRules.CheckQuests(quests, byId);

        var experience = Read<List<ExperienceRow>>(files, ExperienceFile);
        MasterRules.CheckExperience(experience);

        var maps = Read<MapSource>(files, MapsFile);
        MasterRules.CheckMaps(maps);

        var clans = Read<ClanSource>(files, ClansFile);
        MasterRules.CheckClans(clans);

        return new MasterData(structures, castle, shop, armies, potions, heroes, pantheons, quests, experience, maps, clans);
    }

    private static T Read<T>(IReadOnlyDictionary<string, string> files, string file)
        where T : class
    {
        if (!files.TryGetValue(file, out var text))
        {
            throw new MasterDataException(file, "the file", "is missing");
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, ReadOptions)
                ?? throw new MasterDataException(file, "the file", "holds null");
        }
        catch (JsonException ex)
        {
            throw new MasterDataException(file, ex.Path ?? "the file", ex.Message, ex);
        }
    }
}

/// <summary>A master data file breaks a rule; the message names the file and the entry.</summary>
internal sealed class MasterDataException : InvalidOperationException
{
    public MasterDataException(string file, string entry, string problem, Exception? inner = null)
        : base($"{file}: {entry}: {problem}", inner)
    {
        File = file;
        Entry = entry;
    }

    public string File { get; }

    public string Entry { get; }
}
