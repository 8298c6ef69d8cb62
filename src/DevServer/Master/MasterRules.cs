/*
 * Validates the parsed master data, with one public method per source: structures, castle levels,
 * shop, pantheons, experience and maps. The methods keep no state between calls; each walks its
 * list, hands rows to private helpers and ends in Fail, which throws, so code after a check may
 * count on what it proved. CheckStructures has to pass first, because CheckCastle and CheckShop
 * take the kinds as a dictionary by id and use their level rows, categories and castle entry
 * without testing them again. Within a list, a row is compared with the one before it, so the rows
 * are walked in the order of the file. CheckCastle builds an Economy only at its end, from levels
 * that have passed every other castle check.
 */
using System.Globalization;

namespace DevServer.Master;

/// <summary>
/// The rules the master data must keep for the client to work and the game to be playable. Each
/// check throws a <see cref="MasterDataException"/> naming the file and the entry at the first
/// break it finds. Later checks rely on the earlier ones (ids exist, rows are there).
/// </summary>
internal static partial class MasterRules
{
    private const int MaxFootprint = 8;

    /// <summary>
    /// Proves that the ids are exactly 1 to Count, then checks each kind by itself, then looks at
    /// the obstacles as a group. The null test in Entries must come first, since every later step
    /// reads members of the kinds.
    /// </summary>
    public static void CheckStructures(IReadOnlyList<StructureKind> kinds)
    {
        const string file = MasterData.StructuresFile;
        Entries(kinds, file, "the list", "structure kinds");
        var ids = new HashSet<int>();
        foreach (var kind in kinds)
        {
            if (!ids.Add(kind.Id))
            {
                Fail(file, kind.ToString(), "is listed twice");
            }
        }

        // The ids are distinct by now, so finding every number from 1 to Count also rules out ids
        // outside that range. With ids 1, 2 and 4 the count is 3, and the loop fails on the
        // missing 3.
        for (var id = 1; id <= kinds.Count; id++)
        {
            if (!ids.Contains(id))
            {
                Fail(file, $"structure {id}", $"is missing: structure ids run from 1 to {kinds.Count} without gaps");
            }
        }

        // Since the ids have no gaps, having at least as many kinds as fixed names means that
        // every fixed id is present.
        if (kinds.Count < FixedKinds.Names.Count)
        {
            Fail(file, "the list", $"holds {kinds.Count} kinds, but ids 1 to {FixedKinds.Names.Count} have fixed roles");
        }

        // Goes by id rather than file order, so when several kinds are broken the one with the
        // lowest id is reported.
        foreach (var kind in kinds.OrderBy(k => k.Id))
        {
            CheckKind(kind);
        }

        // Compares sorted neighbours, so the obstacles may stand anywhere in the file as long as
        // their ids form one block. Ids 20, 21 and 23 fail at 23, naming 22 as the one that is not
        // an obstacle. No obstacle, or a single one, passes.
        var obstacles = kinds.Where(k => k.Category == Category.Obstacle).Select(k => k.Id).Order().ToList();
        for (var i = 1; i < obstacles.Count; i++)
        {
            if (obstacles[i] != obstacles[i - 1] + 1)
            {
                Fail(file, $"structure {obstacles[i]}", $"is an obstacle, but obstacle ids must be consecutive and {obstacles[i - 1] + 1} is not one");
            }
        }
    }

    /// <summary>
    /// Checks the kind's own fields first, then its level rows one after the other, then what the
    /// rows say about its role. CheckRole comes last because it builds its messages from row levels
    /// and reads production and capacity figures that CheckLevelRow has shown to be 0 or more.
    /// </summary>
    private static void CheckKind(StructureKind kind)
    {
        const string file = MasterData.StructuresFile;
        var entry = kind.ToString();
        Texts(file, entry, ("name", kind.NameEn, kind.NameId), ("description", kind.DescriptionEn, kind.DescriptionId));
        if (kind.Id <= FixedKinds.Names.Count)
        {
            // Ids start at 1 and the list at 0, so id 1 takes Names[0]. Renaming a kind in this
            // range means changing FixedKinds along with the data, or the check fails.
            var fixedName = FixedKinds.Names[kind.Id - 1];
            if (kind.NameEn != fixedName || kind.NameId != fixedName)
            {
                Fail(file, entry, $"must be named \"{fixedName}\" in both languages: the client finds its pictures and shop card by that name");
            }

            if (kind.Category != FixedKinds.CategoryOf(kind.Id))
            {
                Fail(file, entry, $"must be of category {Category.NameOf(FixedKinds.CategoryOf(kind.Id))} ({FixedKinds.CategoryOf(kind.Id)})");
            }
        }
        else if (kind.NameEn != kind.NameId)
        {
            Fail(file, entry, "must have the same name in both languages: the client finds its pictures by that name");
        }

        if (!Category.IsKnown(kind.Category))
        {
            Fail(file, entry, $"has the unknown category {kind.Category}");
        }

        if (kind.Grass is < 1 or > MaxFootprint)
        {
            Fail(file, entry, $"has a footprint (grass) of {kind.Grass} cells a side; it must be 1 to {MaxFootprint}");
        }

        Entries(kind.Levels, file, entry, "level rows (infoStructureData)");
        // Entries lets an empty list through, so emptiness needs a test of its own. Later code
        // takes the first price of a row and the last level of a kind, and both need at least one
        // row.
        if (kind.Levels.Count == 0)
        {
            Fail(file, entry, "has no level rows");
        }

        // The pattern "is A or B" binds tighter than &&, so the count test applies to obstacles
        // and decorations alike.
        if (kind.Category is Category.Obstacle or Category.Decoration && kind.Levels.Count != 1)
        {
            Fail(file, entry, "must have exactly one level row, as every obstacle and decoration has");
        }

        StructureLevel? previous = null;
        foreach (var row in kind.Levels)
        {
            CheckLevelRow(kind, row, previous);
            previous = row;
        }

        CheckRole(kind);
    }

    /// <summary>
    /// Checks one row alone and then against the row below it. The order matters: the single price
    /// is proved before prices[0] is read, and the comparison at the end relies on the previous row
    /// having passed the same checks.
    /// </summary>
    private static void CheckLevelRow(StructureKind kind, StructureLevel row, StructureLevel? previous)
    {
        const string file = MasterData.StructuresFile;
        // The first row must be level 1 and each later one a single step up, so the row at index n
        // holds level n + 1. CheckAffordable depends on that when it picks rows by position. The
        // entry text uses the expected level, so it points to the position even when the row's own
        // number is wrong.
        var expected = previous == null ? 1 : previous.Level + 1;
        var entry = $"{kind} level {expected}";
        if (row.Level != expected)
        {
            Fail(file, entry, $"says level {row.Level}; rows run 1, 2, 3 ... in order");
        }

        if (row.HitPoints <= 0)
        {
            Fail(file, entry, "needs hit points above 0");
        }

        // The names are the keys as the data file spells them, including "crystall_award", so that
        // a message can be searched for in the file. A new numeric column that must not go below 0
        // belongs in this list.
        var counts = new[]
        {
            ("coin", row.Coin), ("mana", row.Mana), ("dark_mana", row.DarkMana), ("crystal", row.Crystal),
            ("xp_award", row.XpAward), ("crystall_award", row.CrystalAward), ("time_to_build", row.TimeToBuild),
            ("coin_production_rate", row.CoinProductionRate), ("mana_production_rate", row.ManaProductionRate),
            ("dark_mana_production_rate", row.DarkManaProductionRate), ("coin_capacity", row.CoinCapacity),
            ("mana_capacity", row.ManaCapacity), ("dark_mana_capacity", row.DarkManaCapacity),
            ("army_capacity", row.ArmyCapacity),
        };
        foreach (var (name, value) in counts)
        {
            if (value < 0)
            {
                Fail(file, entry, $"has a negative {name}");
            }
        }

        // Negative prices are already refused, so a price that is not above 0 is exactly 0 here. A
        // row with 100 coin and 50 mana fails with two prices, and a row with all four at 0 fails
        // with none. After this, prices[0] exists and is the only one.
        var prices = row.Prices().ToList();
        if (prices.Count != 1)
        {
            Fail(file, entry, $"must have exactly one price above 0 among coin, mana, dark_mana and crystal; it has {prices.Count}");
        }

        if (kind.Category == Category.Obstacle && prices[0].Currency is not (Currency.Coin or Currency.Mana))
        {
            Fail(file, entry, "is an obstacle: clearing it costs coin or mana");
        }

        if (row.TimeToBuild <= 0)
        {
            Fail(file, entry, "needs a build time (time_to_build) above 0 seconds");
        }

        // The condition picks its rule by category: an obstacle fails on an award below 1, any
        // other kind on an award other than 0. The message repeats the same choice, so change both
        // together.
        if (kind.Category == Category.Obstacle ? row.CrystalAward < 1 : row.CrystalAward != 0)
        {
            Fail(file, entry, kind.Category == Category.Obstacle
                ? "is an obstacle and needs a crystal award (crystall_award) of at least 1"
                : "is not an obstacle, so it gives no crystal award (crystall_award)");
        }

        if (previous == null)
        {
            return;
        }

        // Equal values pass; only a drop fails.
        if (row.HitPoints < previous.HitPoints || row.TimeToBuild < previous.TimeToBuild)
        {
            Fail(file, entry, "has fewer hit points or a shorter build time than the level below it");
        }

        // Amounts are compared only within one currency, as there is no rate between them. Going
        // from 5000 coin to 100 mana passes, while going from 5000 coin to 4000 coin fails.
        // First() cannot come up empty, because the previous row was shown to have exactly one
        // price.
        var (currency, amount) = prices[0];
        var below = previous.Prices().First();
        if (currency == below.Currency && amount < below.Amount)
        {
            Fail(file, entry, "costs less than the level below it");
        }
    }

    /// <summary>
    /// Holds the production, storage and troop figures of each row against the roles in FixedKinds,
    /// and then passes the row on to CheckCombat. The rules apply to each level, so a mine that
    /// produces nothing at level 1 fails even if its higher levels produce.
    /// </summary>
    private static void CheckRole(StructureKind kind)
    {
        const string file = MasterData.StructuresFile;
        var resources = new[] { Resource.Coin, Resource.Mana, Resource.DarkMana };
        foreach (var row in kind.Levels)
        {
            var entry = $"{kind} level {row.Level}";
            var produced = resources.Where(r => row.Production(r) > 0).ToList();
            var held = resources.Where(r => row.Capacity(r) > 0).ToList();
            // When no Economy entry matches, FirstOrDefault gives the default value, whose ids are
            // 0. Real ids start at 1, so a 0 in Mine or Storage below means that this kind has no
            // such role.
            var mine = FixedKinds.Economy.FirstOrDefault(e => e.Mine == kind.Id);
            var storage = FixedKinds.Economy.FirstOrDefault(e => e.Storage == kind.Id);
            if (mine.Mine != 0 && (produced.Count != 1 || produced[0] != mine.Resource))
            {
                Fail(file, entry, $"is a mine and must produce {Word(mine.Resource)} and nothing else");
            }

            // This covers any kind that produces something, whether or not Economy lists it as a
            // mine. Its one produced resource must also be the one it holds: producing coin while
            // holding coin and mana fails.
            if (produced.Count > 0 && (produced.Count != 1 || held.Count != 1 || held[0] != produced[0]))
            {
                Fail(file, entry, "is a mine: it must produce exactly one resource and hold that one only");
            }

            if (storage.Storage != 0 && (held.Count != 1 || held[0] != storage.Resource || produced.Count != 0))
            {
                Fail(file, entry, $"is a storage and must hold {Word(storage.Resource)} and nothing else");
            }

            if (kind.Id == FixedKinds.Castle && (row.CoinCapacity <= 0 || row.ManaCapacity <= 0))
            {
                Fail(file, entry, "is the castle and must hold some coin and mana");
            }

            // The two sides differ in two cases: a barrack with no army capacity, and another kind
            // that has some. The clan house is exempt from both, so its capacity may be 0 or more.
            if ((kind.Id == FixedKinds.Barrack) != (row.ArmyCapacity > 0) && kind.Id != FixedKinds.ClanHouse)
            {
                Fail(file, entry, kind.Id == FixedKinds.Barrack
                    ? "is the barrack and must house troops (army_capacity above 0)"
                    : "houses troops (army_capacity), which only the barrack and the clan house do");
            }

            CheckCombat(kind, row, entry);
        }
    }

    /// <summary>
    /// Splits the kinds into those that shoot and those that do not. The first group needs a full
    /// and consistent set of combat values, the second must leave damage, damage_id, attack_speed
    /// and attack_range at 0. For the second group, target_id, damage_radius and push_strength are
    /// not looked at.
    /// </summary>
    private static void CheckCombat(StructureKind kind, StructureLevel row, string entry)
    {
        const string file = MasterData.StructuresFile;
        var fights = kind.Category == Category.Defense && kind.Id is not (FixedKinds.Wall or FixedKinds.Altar);
        if (!fights)
        {
            // The altar fights with its hero's values, walls do not fight at all.
            if (row.Damage != 0 || row.DamageId != 0 || row.AttackSpeed != 0 || row.AttackRange != 0)
            {
                Fail(file, entry, "does not shoot, so damage, attack_speed, attack_range and damage_id stay 0");
            }

            return;
        }

        if (row.Damage <= 0 || row.AttackSpeed <= 0 || row.AttackRange <= 0)
        {
            Fail(file, entry, "is a defense and needs damage, attack_speed (seconds between shots) and attack_range above 0");
        }

        if (row.DamageId is not (5 or 6 or 7))
        {
            Fail(file, entry, $"has the damage type (damage_id) {row.DamageId}; a defense deals Single 5, Splash 6 or Push 7");
        }

        if (row.TargetId is not (5 or 6 or 7))
        {
            Fail(file, entry, $"has the target type (target_id) {row.TargetId}; a defense aims at Ground 5, Air 6 or Both 7");
        }

        // The extra values depend on the damage type: 5 needs neither, 6 needs a radius, and 7
        // needs both a radius and a push strength.
        if (row.DamageId is 6 or 7 && row.DamageRadius <= 0)
        {
            Fail(file, entry, "deals splash or push damage and needs a damage_radius above 0");
        }

        if (row.DamageId == 7 && row.PushStrength <= 0)
        {
            Fail(file, entry, "pushes and needs a push_strength above 0");
        }
    }

    /// <summary>
    /// Ties the castle levels to the structure kinds. The list is checked level by level, then its
    /// last level is checked for completeness, and at the end the prices are set against the
    /// storage room.
    /// </summary>
    public static void CheckCastle(IReadOnlyList<CastleLevel> levels, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        const string file = MasterData.CastleFile;
        Entries(levels, file, "the list", "castle levels");
        var castle = kinds[FixedKinds.Castle];
        // Castle level n goes with level row n of the castle structure, so both lists must have
        // the same length. CheckAffordable indexes the castle's rows by castle level on the
        // strength of this.
        if (levels.Count != castle.Levels.Count)
        {
            Fail(file, "the list", $"has {levels.Count} castle levels, but the castle has {castle.Levels.Count} level rows");
        }

        if (levels.Count < 8)
        {
            Fail(file, "the list", $"has {levels.Count} castle levels; the game needs at least 8");
        }

        CastleLevel? previous = null;
        foreach (var level in levels)
        {
            // With no previous level the expression gives 0 + 1, so the first entry must be level
            // 1.
            var entry = $"castle level {(previous?.Level ?? 0) + 1}";
            if (level.Level != (previous?.Level ?? 0) + 1)
            {
                Fail(file, entry, $"says level {level.Level}; castle levels run 1, 2, 3 ... in order");
            }

            // Unlocks go before requirements, because CheckRequirements searches the unlock list
            // of the same level and would fail on a null list or entry there.
            CheckUnlocks(level, previous, kinds, levels.Count);
            CheckRequirements(level, previous, kinds, levels.Count);
            previous = level;
        }

        foreach (var kind in kinds.Values.Where(k => k.Category != Category.Obstacle))
        {
            // A kind absent from the last row counts as quantity 0, the same as one listed with 0.
            // A quantity of -1 passes, as it means any number.
            if ((levels[^1].Unlocks.FirstOrDefault(u => u.StructureId == kind.Id)?.Quantity ?? 0) == 0)
            {
                Fail(file, $"castle level {levels.Count}", $"never allows {kind}: every kind but the obstacles must be buildable at the last castle level");
            }
        }

        CheckAffordable(new Economy(kinds, levels), kinds);
    }

    /// <summary>
    /// Keeps each unlock row an extension of the row before it: the same structures at the same
    /// positions, then new ones. As ids also ascend within a row, an added structure needs a higher
    /// id than everything listed before. After a row of 1, 4, 7 the row 1, 4, 7, 9 passes, but 1,
    /// 4, 5, 7 fails at its third entry, where 5 stands in place of 7.
    /// </summary>
    private static void CheckUnlocks(CastleLevel level, CastleLevel? previous, IReadOnlyDictionary<int, StructureKind> kinds, int castleLevels)
    {
        const string file = MasterData.CastleFile;
        var entry = level.ToString();
        Entries(level.Unlocks, file, entry, "unlocks");
        for (var i = 0; i < level.Unlocks.Count; i++)
        {
            var unlock = level.Unlocks[i];
            var at = $"{entry} unlock of structure {unlock.StructureId}";
            if (!kinds.TryGetValue(unlock.StructureId, out var kind))
            {
                Fail(file, at, "names a structure that structures.json does not have");
            }

            if (kind.Category == Category.Obstacle)
            {
                Fail(file, at, "names an obstacle; obstacles appear by themselves and are never built");
            }

            // The comparison is strict, so it refuses a repeated id as well as a descending one,
            // and no separate set of seen ids is needed.
            if (i > 0 && unlock.StructureId <= level.Unlocks[i - 1].StructureId)
            {
                // The client sorts each row by id and then compares rows position by position.
                Fail(file, at, "is out of order: a row lists its structures by ascending id, each once");
            }

            if (unlock.Quantity < -1)
            {
                Fail(file, at, "has a quantity below -1 (-1 means any number)");
            }

            if (kind.Id == FixedKinds.Castle && unlock.Quantity != 1)
            {
                Fail(file, at, "must allow exactly one castle");
            }

            if (previous == null)
            {
                continue;
            }

            // Positions past the end of the previous row hold newly added structures, which have
            // no earlier quantity to compare with.
            if (i < previous.Unlocks.Count)
            {
                var before = previous.Unlocks[i];
                if (before.StructureId != unlock.StructureId)
                {
                    Fail(file, at, $"stands where {previous} has structure {before.StructureId}: a row repeats the previous row's structures in the same order and adds new ones after them");
                }

                // -1 means any number, so it ranks above every count and cannot be compared as a
                // plain integer. After -1 only -1 passes. After 3, the values 3, 4 and -1 pass,
                // while 2 and 0 fail.
                if (before.Quantity == -1 ? unlock.Quantity != -1 : unlock.Quantity != -1 && unlock.Quantity < before.Quantity)
                {
                    Fail(file, at, $"allows fewer than {previous} does");
                }
            }
        }

        // The loop has matched every position this row has, so a shorter row can only have lost
        // structures at its end. With five before and four now, index 4 of the previous row is the
        // first one dropped.
        if (previous != null && level.Unlocks.Count < previous.Unlocks.Count)
        {
            Fail(file, entry, $"drops structure {previous.Unlocks[level.Unlocks.Count].StructureId}, which {previous} lists");
        }

        if (level.Unlocks.All(u => u.StructureId != FixedKinds.Castle))
        {
            Fail(file, entry, "must list the castle among its unlocks");
        }
    }

    /// <summary>
    /// A requirement serves both as the level cap of a kind at this castle level and as what must
    /// be reached before the castle moves on. The first loop checks each requirement against the
    /// kinds and the unlocks; the second goes the other way and looks for unlocked kinds without a
    /// cap.
    /// </summary>
    private static void CheckRequirements(CastleLevel level, CastleLevel? previous, IReadOnlyDictionary<int, StructureKind> kinds, int castleLevels)
    {
        const string file = MasterData.CastleFile;
        var entry = level.ToString();
        Entries(level.Requirements, file, entry, "requirements");
        // Collects the ids that have a requirement. It catches duplicates in the first loop and
        // answers the second loop's question of whether an allowed kind is capped.
        var capped = new HashSet<int>();
        foreach (var requirement in level.Requirements)
        {
            var at = $"{entry} requirement of structure {requirement.StructureId}";
            if (!kinds.TryGetValue(requirement.StructureId, out var kind))
            {
                Fail(file, at, "names a structure that structures.json does not have");
            }

            if (!capped.Add(kind.Id))
            {
                Fail(file, at, "is listed twice");
            }

            if (kind.Id == FixedKinds.Castle || !kind.IsUpgradable || kind.Category == Category.Obstacle)
            {
                Fail(file, at, "caps a kind that is not upgraded at this castle level (the castle itself, or a kind with one level)");
            }

            if (requirement.StructureLevel < 1 || requirement.StructureLevel > kind.Levels.Count)
            {
                Fail(file, at, $"caps {kind} at level {requirement.StructureLevel}, but it has levels 1 to {kind.Levels.Count}");
            }

            // Any quantity except 0 counts as allowed, including -1. A kind that is not listed at
            // all is treated like one with quantity 0.
            if (!level.Unlocks.Any(u => u.StructureId == kind.Id && u.Quantity != 0))
            {
                // The castle cannot move on until one of every listed kind stands at its cap.
                Fail(file, at, $"caps {kind}, which this castle level does not allow to be built");
            }

            // Without a previous level, or when that level has no cap for this kind, the result is
            // null and there is nothing to compare. An equal cap passes.
            var before = previous?.Requirements.FirstOrDefault(r => r.StructureId == kind.Id);
            if (before != null && requirement.StructureLevel < before.StructureLevel)
            {
                Fail(file, at, $"caps {kind} lower than {previous} does");
            }

            // A cap below the last level here would leave the kind's highest rows out of reach, as
            // no further castle level could raise it.
            if (level.Level == castleLevels && requirement.StructureLevel != kind.Levels.Count)
            {
                Fail(file, at, $"must let {kind} reach its last level {kind.Levels.Count} at the last castle level");
            }
        }

        foreach (var unlock in level.Unlocks.Where(u => u.Quantity != 0 && kinds.ContainsKey(u.StructureId)))
        {
            var kind = kinds[unlock.StructureId];
            if (kind.Id != FixedKinds.Castle && kind.IsUpgradable && !capped.Contains(kind.Id))
            {
                Fail(file, entry, $"allows {kind} but does not cap it: every other upgradable kind the castle level allows needs a requirement");
            }
        }
    }

    /// <summary>Every price a castle level lets the player pay fits in what its storages hold.</summary>
    private static void CheckAffordable(Economy economy, IReadOnlyDictionary<int, StructureKind> kinds)
    {
        const string file = MasterData.CastleFile;
        // Castle levels are counted from 1, and each is judged by the storage room available at
        // that same level. An upgrade paid for at level c therefore cannot count on room that only
        // level c + 1 brings.
        for (var c = 1; c <= economy.CastleLevels; c++)
        {
            var due = new List<(StructureKind Kind, StructureLevel Row)>();
            var castle = kinds[FixedKinds.Castle];
            if (c < economy.CastleLevels)
            {
                // The rows are indexed from 0, so Levels[c] is the row for level c + 1, the
                // upgrade paid for while the castle stands at c. At castle level 3 that is
                // Levels[3], the level 4 row. The last castle level has no next row, hence the
                // condition above.
                due.Add((castle, castle.Levels[c]));
            }

            foreach (var kind in kinds.Values.Where(k => k.Id != FixedKinds.Castle && k.Category != Category.Obstacle))
            {
                // Rows stand in level order from 1, so taking the first Cap rows gives each level
                // the kind may reach at this castle level. Lower levels are included because a new
                // building passes through them too.
                due.AddRange(kind.Levels.Take(economy.Cap(kind.Id, c)).Select(row => (kind, row)));
            }

            foreach (var (kind, row) in due)
            {
                var (currency, amount) = row.Price;
                // A currency that ResourceOf maps to no resource gives null and is skipped, as no
                // storage limits it. A price equal to the capacity passes.
                if (Economy.ResourceOf(currency) is { } resource && amount > economy.Capacity(resource, c))
                {
                    Fail(file, $"castle level {c}", $"lets {kind} reach level {row.Level} for {amount} {Word(resource)}, but the castle and storages it allows on one map hold only {economy.Capacity(resource, c)}");
                }
            }
        }
    }

    /// <summary>
    /// Checks the cards in both directions: each card must name a kind that may be sold on its tab,
    /// and each kind other than the castle and the obstacles must have a card. The treasure, shield
    /// and crystal sections follow, each with its own helper.
    /// </summary>
    public static void CheckShop(ShopSource shop, IReadOnlyDictionary<int, StructureKind> kinds, IReadOnlyList<CastleLevel> castle)
    {
        const string file = MasterData.ShopFile;
        Entries(shop.BuildingTabs, file, "building_tabs", "tabs");
        int[] expected = [Category.Resource, Category.Defense, Category.Decoration, Category.Army];
        // Both sides are sorted, so the tabs may come in any order. The sorted comparison also
        // catches a category that appears twice in place of another.
        if (shop.BuildingTabs.Count != expected.Length || !shop.BuildingTabs.Select(t => t.Category).Order().SequenceEqual(expected.Order()))
        {
            Fail(file, "building_tabs", "must be exactly four tabs, one each for Resource 1, Defense 3, Decoration 6 and Army 7");
        }

        // Maps each sold id to the tab that has its card, across all tabs. TryAdd leaves the first
        // entry in place, so the message for a second card can name the tab that had it first.
        var sold = new Dictionary<int, string>();
        foreach (var tab in shop.BuildingTabs)
        {
            var entry = $"building tab {Category.NameOf(tab.Category)}";
            Texts(file, entry, ("shopname", tab.NameEn, tab.NameId));
            Entries(tab.Cards, file, entry, "cards");
            foreach (var id in tab.Cards)
            {
                var at = $"{entry} card of structure {id}";
                if (!kinds.TryGetValue(id, out var kind))
                {
                    Fail(file, at, "names a structure that structures.json does not have");
                }

                if (kind.Id == FixedKinds.Castle || kind.Category == Category.Obstacle)
                {
                    Fail(file, at, "sells the castle or an obstacle, which are never bought");
                }

                if (kind.Category != tab.Category)
                {
                    Fail(file, at, $"sells {kind}, a {Category.NameOf(kind.Category)} kind, on the {Category.NameOf(tab.Category)} tab");
                }

                if (!sold.TryAdd(id, entry))
                {
                    Fail(file, at, $"sells {kind} a second time (it is on the {sold[id]} already)");
                }
            }
        }

        foreach (var kind in kinds.Values.Where(k => k.Id != FixedKinds.Castle && k.Category != Category.Obstacle))
        {
            if (!sold.ContainsKey(kind.Id))
            {
                Fail(file, "building_tabs", $"has no card for {kind}");
            }
        }

        foreach (var name in FixedKinds.TutorialCards)
        {
            // Matches on the English name. The name must belong to a kind that has a card, not
            // merely to one that exists.
            if (!sold.Keys.Any(id => kinds[id].NameEn == name))
            {
                Fail(file, "building_tabs", $"has no card named \"{name}\", which the tutorial points at");
            }
        }

        CheckTreasure(shop.Treasure);
        CheckShields(shop.Shields);
        CheckCrystalPacks(shop.CrystalPacks);
    }

    private static void CheckTreasure(TreasureShop treasure)
    {
        const string file = MasterData.ShopFile;
        if (treasure is null)
        {
            Fail(file, "treasure", "is missing");
        }

        // The shared helper checks the section's name, list and shop ids; the lambda adds only
        // what is particular to a treasure package and runs once for each package whose id has
        // passed.
        CheckShopSection("treasure", treasure.NameEn, treasure.NameId, treasure.Packages, "packages", "treasure package", p => p.IdShop, (package, entry) =>
        {
            Texts(file, entry, ("name", package.NameEn, package.NameId));
            if (package.CrystalPrice <= 0 || package.Percent is < 1 or > 100)
            {
                Fail(file, entry, "needs a crystal price (costprice) above 0 and a share (costqty) of 1 to 100 percent");
            }

            Entries(package.Fills, file, entry, "datapackage");
            // Values limited to 1 to 3 and each used once leave at most three fills. [1, 3]
            // passes, while [1, 1], [4] and an empty list fail.
            if (package.Fills.Count == 0 || package.Fills.Any(f => f is < 1 or > 3) || package.Fills.Distinct().Count() != package.Fills.Count)
            {
                Fail(file, entry, "must fill one or more of coin 1, mana 2 and dark mana 3 (datapackage), each once");
            }
        });
    }

    private static void CheckShields(ShieldShop shields)
    {
        const string file = MasterData.ShopFile;
        if (shields is null)
        {
            Fail(file, "shields", "is missing");
        }

        CheckShopSection("shields", shields.NameEn, shields.NameId, shields.Offers, "offers", "shield", o => o.IdShop, (offer, entry) =>
        {
            if (offer.Hours <= 0 || offer.CrystalPrice <= 0)
            {
                Fail(file, entry, "needs hours and a crystal price (costprice) above 0");
            }
        });
    }

    // a shop section has a name and one or more offers, each with an idshop of its own and checked as its kind asks
    private static void CheckShopSection<T>(string section, string? nameEn, string? nameId, IReadOnlyList<T> offers, string listKey, string entryName, Func<T, string?> idShop, Action<T, string> checkOffer)
    {
        const string file = MasterData.ShopFile;
        Texts(file, section, ("shopname", nameEn, nameId));
        Entries(offers, file, section, listKey);
        if (offers.Count == 0)
        {
            Fail(file, section, $"has no {listKey}");
        }

        // The set is made anew for each call, so ids must be unique within a section but may recur
        // in another. The comparison is ordinal, which makes "a1" and "A1" two different ids.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var offer in offers)
        {
            var id = idShop(offer);
            var entry = $"{entryName} {id}";
            if (string.IsNullOrWhiteSpace(id) || !ids.Add(id))
            {
                Fail(file, entry, "needs an idshop of its own");
            }

            checkOffer(offer, entry);
        }
    }

    private static void CheckCrystalPacks(IReadOnlyList<CrystalPack> packs)
    {
        const string file = MasterData.ShopFile;
        Entries(packs, file, "crystal_packs", "packs");
        if (packs.Count == 0)
        {
            Fail(file, "crystal_packs", "has no packs");
        }

        var products = new HashSet<int>();
        var skus = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pack in packs)
        {
            var entry = $"crystal pack {pack.IdProduct} \"{pack.Sku}\"";
            // The second half both tests and records the id: Add returns false when an earlier
            // pack has it already.
            if (pack.IdProduct <= 0 || !products.Add(pack.IdProduct))
            {
                Fail(file, entry, "needs an id_product above 0 of its own");
            }

            // A missing sku becomes an empty text, so the length test below refuses it with the
            // normal message instead of a null failure. Only ASCII letters and digits pass, so an
            // accented letter is refused.
            var sku = pack.Sku ?? "";
            if (sku.Length is 0 or > Limits.ProductId || !sku.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-'))
            {
                Fail(file, entry, $"needs a store product id (sku) of 1 to {Limits.ProductId} letters, digits and \"._-\"");
            }

            if (!skus.Add(sku))
            {
                Fail(file, entry, "has a store product id (sku) that another pack has");
            }

            Texts(file, entry, ("name", pack.NameEn, pack.NameId), ("description", pack.DescriptionEn, pack.DescriptionId));
            if (pack.Price <= 0 || pack.Crystals <= 0 || pack.Discount is < 0 or > 100)
            {
                Fail(file, entry, "needs a price (harga) and crystals (value_curency) above 0 and a discount of 0 to 100");
            }
        }
    }

    /// <summary>
    /// Matches the pantheons with the fixed table of heroes, and the heroes with the list of unit
    /// kinds. The right count together with distinct ids from the table means that each pantheon of
    /// the table is there exactly once.
    /// </summary>
    public static void CheckPantheons(IReadOnlyList<Pantheon> pantheons, IReadOnlyList<UnitKind> heroes)
    {
        const string file = MasterData.PantheonsFile;
        Entries(pantheons, file, "the list", "pantheons");
        if (pantheons.Count != FixedKinds.HeroOfPantheon.Count)
        {
            Fail(file, "the list", $"has {pantheons.Count} pantheons; the game has {FixedKinds.HeroOfPantheon.Count}");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pantheon in pantheons)
        {
            var entry = $"pantheon {pantheon.Id}";
            var id = pantheon.Id ?? "";
            if (!FixedKinds.HeroOfPantheon.ContainsKey(id) || !seen.Add(id))
            {
                // The client sorts them as text: only one-digit ids keep their order.
                Fail(file, entry, "needs an id of its own from \"1\" to \"9\"");
            }

            Texts(file, entry, ("title", pantheon.TitleEn, pantheon.TitleId), ("description", pantheon.DescriptionEn, pantheon.DescriptionId));
            // The lookup cannot miss, because the check above has thrown for any id the table
            // lacks.
            if (pantheon.HeroId != FixedKinds.HeroOfPantheon[id])
            {
                Fail(file, entry, $"brings hero {FixedKinds.HeroOfPantheon[id]} in the client, not hero {pantheon.HeroId}");
            }

            if (heroes.All(h => h.ArmyId != pantheon.HeroId))
            {
                Fail(file, entry, $"brings hero {pantheon.HeroId}, which heroes.json does not have");
            }
        }
    }

    public static void CheckExperience(IReadOnlyList<ExperienceRow> rows)
    {
        const string file = MasterData.ExperienceFile;
        Entries(rows, file, "the list", "rows");
        if (rows.Count < 2)
        {
            Fail(file, "the list", "needs a row for every player level");
        }

        for (var i = 0; i < rows.Count; i++)
        {
            var entry = $"player level {i + 1}";
            if (rows[i].Level != i + 1)
            {
                Fail(file, entry, $"says level {rows[i].Level}; rows run 1, 2, 3 ... in order");
            }

            // The i > 0 test keeps the first row from reading before the start of the list. Equal
            // values on neighbouring levels pass; only a drop fails.
            if (rows[i].MaxExperience <= 0 || (i > 0 && rows[i].MaxExperience < rows[i - 1].MaxExperience))
            {
                Fail(file, entry, "needs more experience (max_experience) than 0 and no less than the level below");
            }
        }
    }

    /// <summary>The most new obstacles the client adds to a map at one start.</summary>
    public const int ClientNewObstacles = 4;

    public static void CheckMaps(MapSource maps)
    {
        const string file = MasterData.MapsFile;
        var growth = maps.Obstacles;
        // Together the first two tests give 4 <= most_new <= most_standing. With most_new at 6, a
        // most_standing of 5 fails and 6 passes.
        if (growth.MostNew < ClientNewObstacles || growth.MostStanding < growth.MostNew || growth.WindowSeconds < 1)
        {
            Fail(file, "obstacles", $"must let a map take at least {ClientNewObstacles} new obstacles (most_new), the most the client adds at one start, "
                + "hold at least that many (most_standing) and open a window after at least a second (window_seconds)");
        }

        Entries(maps.MapTypes, file, "map_types", "map types");
        foreach (var type in maps.MapTypes)
        {
            Texts(file, $"map type {type.Id}", ("name", type.NameEn, type.NameId));
        }

        Entries(maps.Maps, file, "maps", "maps");
        // The exact count is needed further down, where maps 1 to 8 are read by fixed index
        // without a range test.
        if (maps.Maps.Count != 9)
        {
            Fail(file, "maps", $"has {maps.Maps.Count} maps; a village has 9");
        }

        for (var i = 0; i < maps.Maps.Count; i++)
        {
            var map = maps.Maps[i];
            var entry = $"map {i}";
            // A map's identity is its position: title, server id and price rules all follow from
            // the index. Reordering maps in the file therefore means changing their titles and ids
            // as well.
            if (map.Title != i.ToString(CultureInfo.InvariantCulture))
            {
                Fail(file, entry, $"must have the title \"{i}\", its index");
            }

            if (map.IdMap != FixedKinds.MapIdOf(i))
            {
                Fail(file, entry, $"must have the server id {FixedKinds.MapIdOf(i)} (map 0 is 10, maps 1 to 8 are 2 to 9)");
            }

            if (maps.MapTypes.All(t => t.Id != map.IdMapType))
            {
                Fail(file, entry, $"has the map type {map.IdMapType}, which map_types does not have");
            }

            Texts(file, entry, ("description", map.DescriptionEn, map.DescriptionId));
            if (map.CrystalCost < 0 || (i == 0 && map.CrystalCost != 0))
            {
                Fail(file, entry, "needs a price of 0 crystals or more; map 0 is every player's own and free");
            }

            // Map 0 has no map before it, so the comparison of descriptions starts at map 1.
            if (i == 0)
            {
                continue;
            }

            foreach (var language in Enum.GetValues<Language>())
            {
                var before = maps.Maps[i - 1].Description.In(language);
                var here = map.Description.In(language);
                // The description must sort strictly later both by character code and by the
                // invariant culture's rules, in every language, because the two orders can
                // disagree. "a" followed by "B" is in order by culture but not by code, where "B"
                // is 66 and "a" is 97, so it fails.
                if (string.CompareOrdinal(before, here) >= 0 || string.Compare(before, here, StringComparison.InvariantCulture) >= 0)
                {
                    // The client orders the maps by their description as text.
                    Fail(file, entry, $"has an {language} description that does not sort after map {i - 1}'s");
                }
            }
        }

        // The tutorial leads the player to buy a free outpost (maps 5 to 8) and then a free farm
        // (maps 1 to 4), which may only be bought once its outpost, four maps on, is owned.
        if (!Enumerable.Range(5, 4).Any(i => maps.Maps[i].CrystalCost == 0))
        {
            Fail(file, "maps 5 to 8", "need a free map for the tutorial");
        }

        // The farm and its own outpost must both be free. Free maps 2 and 6 satisfy this; free
        // maps 2 and 7 do not, as farm 2 needs outpost 6. The largest index read is 4 + 4 = 8, the
        // last map.
        if (!Enumerable.Range(1, 4).Any(i => maps.Maps[i].CrystalCost == 0 && maps.Maps[i + 4].CrystalCost == 0))
        {
            Fail(file, "maps 1 to 4", "need a free map, four maps before a free one, for the tutorial");
        }
    }

    private static string Word(Resource resource) => resource switch
    {
        Resource.Coin => "coin",
        Resource.Mana => "mana",
        _ => "dark mana",
    };

    /// <summary>Each pair must have both texts.</summary>
    private static void Texts(string file, string entry, params (string What, string? English, string? Indonesian)[] texts)
    {
        // A text of only blanks counts as missing. The key in the message is built from the given
        // name plus "_en" or "_id", so callers pass the name as the file's key has it, such as
        // "shopname".
        foreach (var (what, english, indonesian) in texts)
        {
            if (string.IsNullOrWhiteSpace(english))
            {
                Fail(file, entry, $"has no English {what} ({what}_en)");
            }

            if (string.IsNullOrWhiteSpace(indonesian))
            {
                Fail(file, entry, $"has no Indonesian {what} ({what}_id)");
            }
        }
    }

    /// <summary>A list that is there and holds no null entries.</summary>
    private static void Entries<T>(IReadOnlyList<T>? list, string file, string entry, string what)
    {
        // An empty list passes; callers that need entries test the count themselves. For lists of
        // value types such as int, the null test on entries finds nothing, and only the list
        // itself can be missing.
        if (list is null)
        {
            Fail(file, entry, $"has no {what}");
        }

        if (list.Any(e => e is null))
        {
            Fail(file, entry, $"has a null among its {what}");
        }
    }

    /// <summary>
    /// The attribute tells the compiler that control does not come back from here. That is why
    /// callers can use a value right after its null check or failed TryGetValue without a return or
    /// a null warning.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static void Fail(string file, string entry, string problem) => throw new MasterDataException(file, entry, problem);

    [System.Diagnostics.CodeAnalysis.DoesNotReturn]
    private static T Fail<T>(string file, string entry, string problem) => throw new MasterDataException(file, entry, problem);
}
