using System.Text.Json;
using System.Text.Json.Nodes;
using Game.Model;

namespace DevServer.Master;

/// <summary>
/// The catalogues a battle is fought with (structures, units, heroes, potions), read from the
/// master answers this server gives the client (2002, 2001, 2022, 2025) the way the client takes
/// them in: structures in id order, units in catalogue order, kinds given as names converted to
/// the battle's kinds. A replay on the server thus fights with the figures the game fought with.
/// Each call builds fresh records: a battle may write into the records it fights with.
/// </summary>
internal sealed record BattleCatalogues(StructureListStore Structures, ArmyListStore Armies, ArmyListStore Heroes, ArmyListStore Potions)
{
    // the records' public fields by their exact names, as the client reads them
    private static readonly JsonSerializerOptions Reading = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
    };

    public static BattleCatalogues Of(MasterData master)
    {
        ArgumentNullException.ThrowIfNull(master);
        return new BattleCatalogues(
            new StructureListStore { structureList = StructuresOf(MasterAnswers.Structures(master, MasterAnswers.Language)) },
            new ArmyListStore { armyList = UnitsOf(MasterAnswers.Units(master, master.Armies, MasterAnswers.Language), withCamp: true) },
            new ArmyListStore { armyList = UnitsOf(MasterAnswers.Units(master, master.Heroes, MasterAnswers.Language), withCamp: false) },
            new ArmyListStore { armyList = UnitsOf(MasterAnswers.Units(master, master.Potions, MasterAnswers.Language), withCamp: true) });
    }

    /// <summary>The hero the defender's altar fires with: the hero of its pantheon, the first hero without one.</summary>
    public static int AltarHeroOf(MasterData master, int idPantheon)
    {
        ArgumentNullException.ThrowIfNull(master);
        var pantheon = master.Pantheons.FirstOrDefault(p => p.Id == idPantheon.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return pantheon is { HeroId: > 0 } ? pantheon.HeroId : 1;
    }

    private static List<StructureDetail> StructuresOf(JsonArray answer)
    {
        var kinds = answer.OfType<JsonObject>().Select(k => k.Deserialize<ListInfoStructureData>(Reading)!).OrderBy(k => k.structureId).ToList();
        var list = new List<StructureDetail>(kinds.Count);
        for (var p = 0; p < kinds.Count; p++)
        {
            kinds[p].indexID = p;
            list.Add(new StructureDetail { structureName = kinds[p].structureName, listInfoStructureData = kinds[p] });
        }

        return list;
    }

    private static List<ArmyDetail> UnitsOf(JsonArray answer, bool withCamp)
    {
        var units = new List<ArmyDetail>();
        foreach (var entry in answer.OfType<JsonObject>())
        {
            // the kinds come as names, which the client converts after reading the rest
            var copy = (JsonObject)entry.DeepClone();
            var attack = Take(copy, "master_attack");
            var ability = Take(copy, "master_ability");
            var camp = Take(copy, "master_camp");
            var unit = copy.Deserialize<ArmyDetail>(Reading)!;
            if (Member<ArmyAttackTypeEnum>(attack) is { } a)
            {
                unit.master_attack = a;
            }

            if (Member<ArmyMovementTypeEnum>(ability) is { } m)
            {
                unit.master_ability = m;
            }

            if (withCamp && Member<ArmyMasterCamp>(camp) is { } c)
            {
                unit.master_camp = c;
                unit.isThisNormalOrDark = c is ArmyMasterCamp.dark_training_camp or ArmyMasterCamp.dark_potion_lab ? 1 : 0;
            }

            units.Add(unit);
        }

        // catalogue order, those of one number in answer order
        return units.Select((u, i) => (u, i)).OrderBy(x => x.u.no_urut).ThenBy(x => x.i).Select(x => x.u).ToList();
    }

    private static string? Take(JsonObject entry, string key)
    {
        var name = entry[key] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;
        entry.Remove(key);
        return name;
    }

    // the member of exactly this name, as the client matches it
    private static TEnum? Member<TEnum>(string? name)
        where TEnum : struct, Enum =>
        name == null ? null : Enum.GetValues<TEnum>().Select(v => (TEnum?)v).FirstOrDefault(v => string.Equals(v.ToString(), name, StringComparison.Ordinal));
}
