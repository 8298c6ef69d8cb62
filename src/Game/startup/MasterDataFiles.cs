using System.Text.Json.Nodes;
using Engine;
using Game.Model;
using Game.Net;

namespace Game.Startup;

/// <summary>
/// The structure and castle master as the development data files hold them (structures.json and
/// castle.json, texts in both languages), turned into the English answers of 2002, 2011 and 2012
/// and stored through the loader's own saving steps, as if the server had sent them. For the
/// developer scenes, the bench and the tests, which build a village without a server.
/// </summary>
public static class MasterDataFiles
{
    public const string StructuresFile = "structures";
    public const string CastleFile = "castle";

    /// <summary>Where the data files lie in a checkout, from the repository root.</summary>
    public static readonly string FolderInCheckout = Path.Combine("src", "DevServer", "data", "master");

    /// <summary>The data folder of the checkout that holds <paramref name="start"/> (or one of its parents); null outside a checkout.</summary>
    public static string? FindFolder(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderInCheckout);
            if (File.Exists(Path.Combine(candidate, StructuresFile + ".json")))
            {
                return candidate;
            }
        }

        return null;
    }

    /// <summary>Opens the files of a folder by name ("structures" opens structures.json).</summary>
    public static Func<string, Stream> Folder(string folder) => name => File.OpenRead(Path.Combine(folder, name + ".json"));

    /// <summary>
    /// Stores both files through a passing loader of the current runtime, on an inactive object
    /// that goes again at once, so its start-up chain never runs.
    /// </summary>
    public static void Load(Func<string, Stream> open)
    {
        var holder = new SceneObject("MasterDataFiles");
        holder.SetActive(false);
        try
        {
            Load(holder.AddComponent<InitialMasterLoader>(), open);
        }
        finally
        {
            holder.Destroy();
        }
    }

    /// <summary>
    /// Reads both files through <paramref name="open"/> and stores them with the loader: the
    /// structure kinds (with their pictures and templates), the castle requirements and unlocks.
    /// </summary>
    public static void Load(InitialMasterLoader loader, Func<string, Stream> open)
    {
        ArgumentNullException.ThrowIfNull(loader);
        ArgumentNullException.ThrowIfNull(open);
        var structures = Read(open, StructuresFile);
        var castle = Read(open, CastleFile);
        loader.SaveDataMasterStructureToEvoSO(Structures(structures));
        var (requirements, unlocks) = Castle(castle, structures);
        loader.SaveDataMasterRequirementToSORequirement(requirements);
        loader.SaveDataMasterUnlockStructureToSOUnlock(unlocks);
    }

    /// <summary>The structure kinds as 2002 sends them: the English name and description, the levels as rows.</summary>
    public static List<ListInfoStructureData> Structures(JsonNode structuresFile)
    {
        ArgumentNullException.ThrowIfNull(structuresFile);
        var kinds = new JsonArray();
        foreach (var kind in structuresFile.AsArray())
        {
            var rows = kind!["infoStructureData"]!.AsArray();
            kinds.Add(new JsonObject
            {
                ["structureId"] = kind["structureId"]!.GetValue<int>(),
                ["structureName"] = kind["name_en"]!.GetValue<string>(),
                ["structuretype"] = kind["structuretype"]!.GetValue<int>(),
                ["max_upgrade"] = rows.Count,
                ["grass"] = kind["grass"]!.GetValue<int>(),
                ["description"] = kind["description_en"]!.GetValue<string>(),
                ["infoStructureData"] = rows.DeepClone(),
            });
        }

        return GameJson.FromJson<List<ListInfoStructureData>>(kinds.ToJsonString());
    }

    /// <summary>The castle levels as 2011 (requirements) and 2012 (unlocks) send them, the structures named in English.</summary>
    public static (List<CastelRequirement> Requirements, List<UnlockStructuresList> Unlocks) Castle(JsonNode castleFile, JsonNode structuresFile)
    {
        ArgumentNullException.ThrowIfNull(castleFile);
        ArgumentNullException.ThrowIfNull(structuresFile);
        var names = structuresFile.AsArray().ToDictionary(k => k!["structureId"]!.GetValue<int>(), k => k!["name_en"]!.GetValue<string>());
        var requirements = new List<CastelRequirement>();
        var unlocks = new List<UnlockStructuresList>();
        foreach (var level in castleFile.AsArray())
        {
            requirements.Add(new CastelRequirement
            {
                desiredLevel = level!["level"]!.GetValue<int>(),
                structureNeeded = level["requirements"]!.AsArray().Select(r => new StructureRequirement
                {
                    idbuildings = r!["idbuildings"]!.GetValue<int>(),
                    structureName = names[r["idbuildings"]!.GetValue<int>()],
                    structureLevel = r["structureLevel"]!.GetValue<int>(),
                }).ToList(),
            });
            unlocks.Add(new UnlockStructuresList
            {
                unlockStructuresList = level["unlocks"]!.AsArray().Select(u => new UnlockStructure
                {
                    idbuildings = u!["idbuildings"]!.GetValue<int>(),
                    structureName = names[u["idbuildings"]!.GetValue<int>()],
                    quantity = u["quantity"]!.GetValue<int>(),
                }).ToList(),
            });
        }

        return (requirements, unlocks);
    }

    private static JsonNode Read(Func<string, Stream> open, string name)
    {
        using var stream = open(name) ?? throw new FileNotFoundException($"The master data file \"{name}\" is missing.", name + ".json");
        return JsonNode.Parse(stream) ?? throw new InvalidDataException($"The master data file \"{name}\" is empty.");
    }
}
