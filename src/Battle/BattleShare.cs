namespace Game.Combat;

/// <summary>
/// The share of a map's destruction and its stars, one computation for the battle's HUD, its result
/// and every replay: the castle is worth half of the share when other structures count too (all of
/// it alone), every other counted structure an equal part of the rest; walls never count. The share
/// reaches 100 only once nothing counted stands.
/// </summary>
public sealed class BattleShare
{
    public const int CastleId = Model.StructureIds.Castle;

    /// <summary>Destruction of the map, 0 to 100.</summary>
    public float resultPercentage;

    /// <summary>The share of one ordinary counted structure.</summary>
    public float oneStructurePercentage;

    /// <summary>Stars shown during the battle, 0 to 3: the result's own stars, at 50, 70 and 100 %.</summary>
    public int userStarInt;

    public bool isOnlyTownHall;
    public bool isThereTownHall;

    // how many counted structures still stand
    private int _standing;

    /// <summary>The stars of the result, 0 to 3 at 50, 70 and 100 %.</summary>
    public static int ResultStars(float percentage) => VillageGame.Battles.BattleRules.Stars(percentage);

    /// <summary>Starts a map whose counted structures have these type ids.</summary>
    public void Init(IReadOnlyList<int> countedIds)
    {
        ArgumentNullException.ThrowIfNull(countedIds);
        userStarInt = 0;
        isThereTownHall = false;
        resultPercentage = 100;
        isOnlyTownHall = true;
        foreach (var id in countedIds)
        {
            resultPercentage = 0;
            if (id == CastleId)
            {
                isThereTownHall = true;
            }
            else
            {
                isOnlyTownHall = false;
            }
        }

        var n = countedIds.Count;
        oneStructurePercentage = isThereTownHall && !isOnlyTownHall ? 50f / (n - 1) : n > 0 ? 100f / n : 0;
        _standing = n;
    }

    /// <summary>Adds the share of one fallen structure, a wall when <paramref name="wall"/>; true when the map is now wholly destroyed.</summary>
    public bool Fell(int idbuildings, bool wall)
    {
        if (!wall && _standing > 0)
        {
            _standing--;
        }

        if (idbuildings == CastleId)
        {
            resultPercentage += isOnlyTownHall ? 100 : 50;
        }
        else if (!wall)
        {
            resultPercentage += oneStructurePercentage;
        }

        if (resultPercentage > 99)
        {
            // rounding of the shares is absorbed, but only once nothing counted stands
            resultPercentage = _standing == 0 ? 100 : 99;
        }

        // one count of stars for the battle, its result, its record and the server; they only rise
        userStarInt = Math.Max(userStarInt, ResultStars(resultPercentage));
        return resultPercentage >= 100;
    }
}
