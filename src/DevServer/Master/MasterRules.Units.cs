/*
 * Checks the three catalogues of units: armies, potions and heroes. Each public method first has
 * CatalogueOrder prove the numbering, then takes the units one by one through shared helpers:
 * Kinds for the attack, movement and camp names, Fighter for the combat values of armies and
 * heroes, Rows for the level numbering, and Training for prices and building levels. Training
 * relies on Kinds and Rows having passed, so it comes last. Armies are checked before potions,
 * whose ids must differ from theirs, and heroes never reach Training because they have no camp.
 */
namespace DevServer.Master;

internal static partial class MasterRules
{
    /// <summary>
    /// Contains compares these names exactly, case included, so "range" is refused. CheckArmies,
    /// CheckHeroes and Fighter compare with "Range" or "Support" as literals, so a changed name has
    /// to change there as well.
    /// </summary>
    private static readonly string[] AttackKinds = ["Mele", "Range", "Support"];
    private static readonly string[] MovementKinds = ["Normal", "Fly", "Jump"];

    public static void CheckArmies(IReadOnlyList<UnitKind> armies, Economy economy)
    {
        const string file = MasterData.ArmiesFile;
        CatalogueOrder(armies, file, "armies", minimum: 7);
        foreach (var army in armies)
        {
            var entry = army.ToString();
            // CatalogueOrder has proved the orders to be 1 to N without repeats, so this equality
            // makes the army ids unique too.
            if (army.ArmyId != army.Order)
            {
                Fail(file, entry, $"has armyId {army.ArmyId}; an army's id is its catalogue order (no_urut)");
            }

            Texts(file, entry, ("name", army.NameEn, army.NameId), ("description", army.DescriptionEn, army.DescriptionId));
            Kinds(army, file, entry, ["training_camp", "dark_training_camp"]);
            Fighter(army, file, entry, economy.Kinds);
            // Ids start at 1, which leaves 0 free to mean that the army summons nothing.
            if (army.Summons != 0)
            {
                var summoned = armies.FirstOrDefault(a => a.ArmyId == army.Summons);
                // Together with the else branch below, this makes a ranged army do exactly one of
                // two things: use projectiles or summon.
                if (army.Attack != "Range" || army.UsesProjectile)
                {
                    Fail(file, entry, "summons (armyasprojectileid), which only a ranged army without projectiles does");
                }

                // The negated pattern also matches null, so an id that belongs to no army fails
                // here. A summoner with 8 levels needs a summon with 8 or more, since the
                // summoner's level picks the summon's row.
                if (summoned is not { IsSummon: true } || summoned.Levels.Count < army.Levels.Count)
                {
                    // A summon takes the hit points of its own type at its summoner's level.
                    Fail(file, entry, $"summons army {army.Summons}, which must be a summon (isthisprojectile) with at least {army.Levels.Count} levels");
                }
            }
            else if (army.Attack == "Range" && !army.UsesProjectile)
            {
                Fail(file, entry, "is ranged, so it either uses projectiles (isuseprojectile) or summons an army (armyasprojectileid)");
            }

            if (army.IsSummon)
            {
                if (armies.All(a => a.Summons != army.ArmyId))
                {
                    Fail(file, entry, "is a summon (isthisprojectile) that no army summons");
                }

                // Skips Training: a summon is not bought, so its training and research prices,
                // camp building and laboratory levels stay unchecked. Its camp name has still
                // passed Kinds.
                continue;
            }

            Training(army, file, economy);
        }
    }

    public static void CheckPotions(IReadOnlyList<UnitKind> potions, IReadOnlyList<UnitKind> armies, Economy economy)
    {
        const string file = MasterData.PotionsFile;
        CatalogueOrder(potions, file, "potions", minimum: 1);
        var ids = new HashSet<int>();
        foreach (var potion in potions)
        {
            var entry = potion.ToString();
            // Unlike an army's, a potion's id need not equal its catalogue order. With armies 1 to
            // 20, a potion with id 20 fails and one with 21 passes, unless another potion already
            // has it.
            if (potion.ArmyId <= 0 || !ids.Add(potion.ArmyId) || armies.Any(a => a.ArmyId == potion.ArmyId))
            {
                // The laboratory finds a research by id among armies first, then potions.
                Fail(file, entry, $"needs an armyId of its own, apart from every army's; {potion.ArmyId} is taken");
            }

            Texts(file, entry, ("name", potion.NameEn, potion.NameId), ("description", potion.DescriptionEn, potion.DescriptionId));
            if (potion.NameEn != potion.NameId)
            {
                Fail(file, entry, "must have the same name in both languages: the client finds its bottle by that name");
            }

            Kinds(potion, file, entry, ["potion_lab", "dark_potion_lab"]);
            // Potions do not go through Fighter, so the housing, the time and the level rows are
            // checked here instead.
            if (potion.PopulationCost < 1 || potion.TimeToBuild < 1)
            {
                Fail(file, entry, "needs a housing space (population_cost) and a brewing time (time_to_build) of at least 1");
            }

            Rows(potion, file, entry);
            foreach (var row in potion.Levels)
            {
                var at = $"{entry} level {row.Level}";
                // The two speeds count as one effect: a row that boosts both gives 1 and passes,
                // damage with heal gives 2 and fails, and a row with nothing gives 0 and fails.
                var effects = (row.Damage > 0 ? 1 : 0) + (row.Heal > 0 ? 1 : 0) + (row.AttackSpeed > 0 || row.MovementSpeed > 0 ? 1 : 0);
                // The sign tests are needed beside the count, because a negative value adds
                // nothing to it: damage 50 with heal -5 would still count as one effect.
                if (effects != 1 || row.Damage < 0 || row.Heal < 0 || row.AttackSpeed < 0 || row.MovementSpeed < 0)
                {
                    Fail(file, at, "must have exactly one effect: damage, heal, or a boost of attack_speed and movement_speed");
                }

                if (row.Duration <= 0 || row.Radius <= 0)
                {
                    Fail(file, at, "needs a duration (durasi) and a radius above 0");
                }
            }

            Training(potion, file, economy);
        }
    }

    /// <summary>
    /// Takes the structure kinds rather than the economy: heroes have no prices to weigh against a
    /// village's capacity, and only their targets refer to structures.
    /// </summary>
    public static void CheckHeroes(IReadOnlyList<UnitKind> heroes, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        const string file = MasterData.HeroesFile;
        CatalogueOrder(heroes, file, "heroes", minimum: 9);
        // CatalogueOrder has already refused fewer than nine, so this stops a longer list.
        if (heroes.Count != 9)
        {
            Fail(file, "the list", $"has {heroes.Count} heroes; each of the nine pantheons brings one");
        }

        foreach (var hero in heroes)
        {
            var entry = hero.ToString();
            if (hero.ArmyId != hero.Order)
            {
                Fail(file, entry, $"has armyId {hero.ArmyId}; a hero's id is its catalogue order (no_urut)");
            }

            Texts(file, entry, ("name", hero.NameEn, hero.NameId), ("description", hero.DescriptionEn, hero.DescriptionId));
            // The empty camp list makes Kinds demand that no camp is set, and without a camp
            // Fighter asks for no housing space or training time.
            Kinds(hero, file, entry, []);
            Fighter(hero, file, entry, kinds);
            if (hero.Attack == "Range" && !hero.UsesProjectile)
            {
                Fail(file, entry, "is ranged and must use projectiles (isuseprojectile): heroes summon nothing");
            }
        }
    }

    /// <summary>
    /// Proves that the orders are exactly 1 to N, whatever sequence the file lists them in;
    /// MasterData sorts by them afterwards.
    /// </summary>
    private static void CatalogueOrder(IReadOnlyList<UnitKind> units, string file, string what, int minimum)
    {
        Entries(units, file, "the list", what);
        if (units.Count < minimum)
        {
            Fail(file, "the list", $"has {units.Count} {what}; the game needs at least {minimum}");
        }

        var orders = new HashSet<int>();
        foreach (var unit in units)
        {
            if (!orders.Add(unit.Order))
            {
                Fail(file, unit.ToString(), "shares its catalogue order (no_urut) with another entry");
            }
        }

        // With N distinct orders, a value outside 1 to N must leave a gap inside it, so this loop
        // catches both: orders 1, 2, 4 fail because 3 is missing.
        for (var order = 1; order <= units.Count; order++)
        {
            if (!orders.Contains(order))
            {
                Fail(file, $"unit {order}", $"is missing: the catalogue order (no_urut) runs from 1 to {units.Count} without gaps");
            }
        }
    }

    private static void Kinds(UnitKind unit, string file, string entry, string[] camps)
    {
        if (!AttackKinds.Contains(unit.Attack))
        {
            Fail(file, entry, $"has the attack kind (master_attack) \"{unit.Attack}\"; it must be Mele, Range or Support");
        }

        if (!MovementKinds.Contains(unit.Movement))
        {
            Fail(file, entry, $"has the movement kind (master_ability) \"{unit.Movement}\"; it must be Normal, Fly or Jump");
        }

        // An empty camps array means that no camp may be set. Otherwise the camp must be one of
        // the names given, and a missing camp fails as well because null is not among them.
        if (camps.Length == 0 ? unit.Camp != null : !camps.Contains(unit.Camp))
        {
            Fail(file, entry, camps.Length == 0
                ? "has a camp (master_camp), which heroes do not have"
                : $"has the camp (master_camp) \"{unit.Camp}\"; it must be {string.Join(" or ", camps)}");
        }
    }

    /// <summary>Armies and heroes: moving, hitting units whose levels grow stronger.</summary>
    private static void Fighter(UnitKind unit, string file, string entry, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        if (unit.AttackSpeed < 1 || unit.MovementSpeed < 1 || unit.AttackRange < 0)
        {
            Fail(file, entry, "needs attack_speed (hits per second) and movement_speed of at least 1 and an attack_range of 0 or more");
        }

        if (unit.UsesProjectile && unit.Attack != "Range")
        {
            Fail(file, entry, "uses projectiles but does not attack at range");
        }

        // A summon carries a camp name but is not trained, so it may leave housing space and
        // training time unset.
        var isTrained = unit.Camp != null && !unit.IsSummon;
        if (isTrained && (unit.PopulationCost < 1 || unit.TimeToBuild < 1))
        {
            Fail(file, entry, "needs a housing space (population_cost) and a training time (time_to_build) of at least 1");
        }

        Rows(unit, file, entry);
        UnitLevel? previous = null;
        foreach (var row in unit.Levels)
        {
            var at = $"{entry} level {row.Level}";
            // Hit points may stay level but not drop: 100, 100, 120 passes, while 100, 90 fails at
            // level 2.
            if (row.HitPoints <= 0 || (previous != null && row.HitPoints < previous.HitPoints))
            {
                Fail(file, at, "needs hit points above 0 and no fewer than the level below");
            }

            // Zero fails in both cases, so a unit cannot do nothing.
            if (unit.Attack == "Support" ? row.Damage >= 0 : row.Damage <= 0)
            {
                // A negative damage is what marks a healer, and its size is the heal.
                Fail(file, at, unit.Attack == "Support" ? "heals, so its damage must be below 0" : "needs damage above 0");
            }

            previous = row;
        }

        Entries(unit.Targets, file, entry, "targets");
        foreach (var target in unit.Targets)
        {
            // The wall is ruled out by its id, apart from the test on category. An empty target
            // list passes, as the loop has nothing to test.
            if (!kinds.TryGetValue(target, out var kind) || kind.Id == FixedKinds.Wall
                || kind.Category is not (Category.Defense or Category.Resource))
            {
                Fail(file, entry, $"goes first for structure {target}, but units only choose existing defenses or resource buildings other than walls");
            }
        }

        if (unit.Targets.Distinct().Count() != unit.Targets.Count)
        {
            Fail(file, entry, "lists a target twice");
        }
    }

    /// <summary>
    /// Guarantees at least one row, with level N at index N - 1. Fighter and CheckPotions both call
    /// it, and Training later depends on it to recognise the last level.
    /// </summary>
    private static void Rows(UnitKind unit, string file, string entry)
    {
        Entries(unit.Levels, file, entry, "level rows (infoarmydata)");
        if (unit.Levels.Count == 0)
        {
            Fail(file, entry, "has no level rows");
        }

        for (var i = 0; i < unit.Levels.Count; i++)
        {
            if (unit.Levels[i].Level != i + 1)
            {
                Fail(file, $"{entry} level {i + 1}", $"says level {unit.Levels[i].Level}; rows run 1, 2, 3 ... in order");
            }

            if (unit.Levels[i].AnimatorLevel < 0)
            {
                Fail(file, $"{entry} level {i + 1}", "has a negative animator_level");
            }
        }
    }

    /// <summary>Training and research prices in the camp's currency, on buildings a castle level allows.</summary>
    private static void Training(UnitKind unit, string file, Economy economy)
    {
        // The camp alone decides the currency and the building. Kinds has limited it to the names
        // its caller allows, which is why the building is read below without a null test.
        var dark = FixedKinds.PaysDarkMana(unit.Camp);
        var resource = dark ? Resource.DarkMana : Resource.Mana;
        var building = FixedKinds.BuildingOfCamp(unit.Camp)!.Value;
        UnitLevel? previous = null;
        foreach (var row in unit.Levels)
        {
            var entry = $"{unit} level {row.Level}";
            // Puts the unit's own currency first and the other one second, so one test serves
            // both: a unit paid in dark mana needs a DarkManaTrain above 0 and a ManaTrain of
            // exactly 0.
            var (train, otherTrain) = dark ? (row.DarkManaTrain, row.ManaTrain) : (row.ManaTrain, row.DarkManaTrain);
            if (train <= 0 || otherTrain != 0)
            {
                Fail(file, entry, $"must cost {Word(resource)} to train (and nothing else)");
            }

            // Keyed by structure id, so that the unit's own building can be picked out and the
            // other three required to be 0.
            var campLevels = new Dictionary<int, int>
            {
                [FixedKinds.TrainingCamp] = row.TrainingCampLevel,
                [FixedKinds.DarkTrainingCamp] = row.DarkTrainingCampLevel,
                [FixedKinds.PotionLab] = row.PotionLabLevel,
                [FixedKinds.DarkPotionLab] = row.DarkPotionLabLevel,
            };
            var needed = campLevels[building];
            if (needed < 1 || campLevels.Any(c => c.Key != building && c.Value != 0))
            {
                Fail(file, entry, $"must name the level of its own camp building (structure {building}) it needs, and no other");
            }

            // Null means that no castle level allows the building at that level. Fail is called
            // with int so that the expression has a plain int as its type.
            var trainedFrom = economy.CastleLevelFor(building, needed)
                ?? Fail<int>(file, entry, $"needs structure {building} at level {needed}, which no castle level allows");

            // A price equal to the capacity passes; one above it could never be saved up at that
            // castle level.
            if (train > economy.Capacity(resource, trainedFrom))
            {
                Fail(file, entry, $"costs more {Word(resource)} to train than a village can hold when it may first train it");
            }

            // LabRequirement on a row is the laboratory level for researching the next one. The
            // last row leads nowhere, so it may say 0, while earlier rows need a level that some
            // castle level allows.
            var last = row.Level == unit.Levels.Count;
            if (row.LabRequirement < 0
                || (!last && (row.LabRequirement < 1 || economy.CastleLevelFor(FixedKinds.Lab, row.LabRequirement) == null)))
            {
                Fail(file, entry, $"needs the laboratory at level {row.LabRequirement} to be researched further, which no castle level allows");
            }

            var (research, otherResearch) = dark ? (row.DarkManaResearch, row.ManaResearch) : (row.ManaResearch, row.DarkManaResearch);
            // Level 1 comes without research, so both prices and the time must be 0; from level 2
            // on, the price in the unit's own currency and the time must be above 0.
            if (previous == null)
            {
                if (research != 0 || otherResearch != 0 || row.ResearchTime != 0)
                {
                    Fail(file, entry, "is the first level, which is never researched: it has no research price or time");
                }
            }
            else
            {
                if (research <= 0 || otherResearch != 0 || row.ResearchTime <= 0)
                {
                    Fail(file, entry, $"must cost {Word(resource)} (and nothing else) and time to research");
                }

                // The laboratory level comes from the row below: the research price of level 3 is
                // held against the requirement in row 2. That row was not the last, so the
                // previous pass has already proved that a castle level exists for it, and the
                // value cannot be null here.
                var from = economy.CastleLevelFor(FixedKinds.Lab, previous.LabRequirement)!.Value;
                if (research > economy.Capacity(resource, from))
                {
                    Fail(file, entry, $"costs {research} {Word(resource)} to research, more than a village holds at castle level {from}, where its laboratory level comes");
                }
            }

            previous = row;
        }
    }
}
