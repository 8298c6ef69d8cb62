namespace VillageGame.Battles;

/// <summary>
/// The figures of a battle's result that the game shows and the development server books: the
/// stars of a destruction share and the trophies at stake. Compiled into the game and the server,
/// so both count them the same way.
/// </summary>
internal static class BattleRules
{
    /// <summary>Stars of a destruction share in percent: 1 at 50, 2 at 70, 3 at 100.</summary>
    public static int Stars(float percentage) => percentage >= 100 ? 3 : percentage >= 70 ? 2 : percentage >= 50 ? 1 : 0;

    /// <summary>
    /// The trophies won on a victory and lost on a defeat (not positive) for a trophy gap d, in
    /// single precision with the base 2.71828, halves rounded to the even neighbour.
    /// </summary>
    public static (int Win, int Loss) TrophyStakes(float d)
    {
        var e = 2.71828f;
        var win = (60.07066f / ((0.991798f * MathF.Pow(e, 0.00576f * d)) + 1f)) - 0.63599f;
        var r = (-39.0619f / ((0.993f * MathF.Pow(e, 0.00576f * d)) + 1f)) + 39.0907f;
        var w = (int)MathF.Round(win, MidpointRounding.ToEven);
        var l = -Math.Abs((int)MathF.Round(r, MidpointRounding.ToEven));
        return (w, l);
    }
}
