namespace DevServer.Master;

/// <summary>
/// What a village may hold at each castle level, read from checked structure and castle data:
/// how many of a kind one map may have, how far each kind may be upgraded, and how much the
/// storages of one fully built home map hold.
/// </summary>
internal sealed class Economy
{
    private readonly IReadOnlyDictionary<int, StructureKind> _kinds;
    private readonly IReadOnlyList<CastleLevel> _castle;

    public Economy(IReadOnlyDictionary<int, StructureKind> kinds, IReadOnlyList<CastleLevel> castle)
    {
        _kinds = kinds;
        _castle = castle;
    }

    public IReadOnlyDictionary<int, StructureKind> Kinds => _kinds;

    public int CastleLevels => _castle.Count;

    /// <summary>How many of the kind one map may hold at the castle level; -1 for any number.</summary>
    public int Quantity(int kindId, int castleLevel) =>
        _castle[castleLevel - 1].Unlocks.FirstOrDefault(u => u.StructureId == kindId)?.Quantity ?? 0;

    /// <summary>The highest level the kind may have at the castle level; 0 while it may not be built.</summary>
    public int Cap(int kindId, int castleLevel)
    {
        if (kindId == FixedKinds.Castle)
        {
            return castleLevel;
        }

        var kind = _kinds[kindId];
        if (Quantity(kindId, castleLevel) == 0)
        {
            return 0;
        }

        return kind.IsUpgradable
            ? _castle[castleLevel - 1].Requirements.FirstOrDefault(r => r.StructureId == kindId)?.StructureLevel ?? 0
            : kind.Levels.Count;
    }

    /// <summary>The first castle level at which the kind may reach the level, or null when none does.</summary>
    public int? CastleLevelFor(int kindId, int level)
    {
        for (var c = 1; c <= CastleLevels; c++)
        {
            if (Cap(kindId, c) >= level)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>
    /// What the castle and the storages of one home map hold at the castle level, each storage at
    /// the highest level it may have. Mines do not count: they only hold until collected.
    /// </summary>
    public long Capacity(Resource resource, int castleLevel)
    {
        long total = _kinds[FixedKinds.Castle].Levels[castleLevel - 1].Capacity(resource);
        foreach (var kind in _kinds.Values)
        {
            if (kind.Id == FixedKinds.Castle || kind.Category == Category.Obstacle)
            {
                continue;
            }

            var count = Quantity(kind.Id, castleLevel);
            var level = Cap(kind.Id, castleLevel);
            if (count <= 0 || level == 0)
            {
                continue;
            }

            var row = kind.Levels[level - 1];
            if (row.Capacity(resource) > 0 && row.Production(resource) == 0)
            {
                total += (long)count * row.Capacity(resource);
            }
        }

        return total;
    }

    public static Resource? ResourceOf(Currency currency) => currency switch
    {
        Currency.Coin => Resource.Coin,
        Currency.Mana => Resource.Mana,
        Currency.DarkMana => Resource.DarkMana,
        _ => null,
    };
}
