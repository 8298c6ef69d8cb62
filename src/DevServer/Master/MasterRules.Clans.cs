/*
 * Checks the clan data after it is read: clan types, clan icons, then the two option lists of a
 * new clan. CheckClans passes each list's ids to Numbered, which demands 1, 2, 3 ... and at least
 * one entry, and the option amounts to Rising, which demands that they grow. Rising reads the
 * first amount without looking at the count, so Numbered has to run before it. The first broken
 * rule ends the check through Fail.
 */
namespace DevServer.Master;

internal static partial class MasterRules
{
    /// <summary>The clan panel has this many icon buttons; icon N is drawn on button N - 1.</summary>
    public const int ClanIconButtons = 8;

    public static void CheckClans(ClanSource clans)
    {
        const string file = MasterData.ClansFile;

        // The client finds type N and icon N at position N - 1, so ids run 1, 2, 3 ... in order.
        Entries(clans.Types, file, "types", "clan types");
        Numbered(file, "types", "clan type", clans.Types.Select(t => t.Id));
        foreach (var type in clans.Types)
        {
            Texts(file, $"clan type {type.Id}", ("title", type.TitleEn, type.TitleId));
        }

        Entries(clans.Icons, file, "icons", "clan icons");
        Numbered(file, "icons", "clan icon", clans.Icons.Select(i => i.Id));
        // The ids are known to run from 1 by now, so limiting the count also limits the highest
        // id: icon 8 lands on button 7.
        if (clans.Icons.Count > ClanIconButtons)
        {
            Fail(file, "icons", $"has {clans.Icons.Count} icons; the clan panel shows {ClanIconButtons}");
        }

        foreach (var icon in clans.Icons)
        {
            var entry = $"clan icon {icon.Id}";
            if (string.IsNullOrWhiteSpace(icon.Name))
            {
                Fail(file, entry, "has no name");
            }

            Texts(file, entry, ("title", icon.TitleEn, icon.TitleId), ("description", icon.DescriptionEn, icon.DescriptionId));
        }

        // A new clan's form starts at 0 trophies to join.
        Entries(clans.MinTrophy, file, "min_trophy", "minimum-trophy options");
        Numbered(file, "min_trophy", "minimum-trophy option", clans.MinTrophy.Select(t => t.Id));
        Rising(file, "min_trophy", "minimum-trophy option", clans.MinTrophy.Select(t => t.Amount).ToList(), first: 0);

        Entries(clans.MaxMember, file, "max_member", "maximum-member options");
        Numbered(file, "max_member", "maximum-member option", clans.MaxMember.Select(m => m.Id));
        Rising(file, "max_member", "maximum-member option", clans.MaxMember.Select(m => m.Amount).ToList(), first: null);
        // The amounts rise, so testing the first option covers those after it.
        if (clans.MaxMember[0].Amount < 2)
        {
            Fail(file, "maximum-member option 1", "lets fewer than 2 players in; a clan has a leader and someone to lead");
        }
    }

    private static void Numbered(string file, string entry, string what, IEnumerable<int> ids)
    {
        var i = 1;
        foreach (var id in ids)
        {
            // i is the id expected next: 1, 2, 4 fails at the third entry.
            if (id != i)
            {
                Fail(file, $"{what} {i}", $"has the id {id}; ids run 1, 2, 3 ... in order");
            }

            i++;
        }

        // i is still 1 only when the loop had no pass, so an empty list is caught without
        // enumerating the ids twice.
        if (i == 1)
        {
            Fail(file, entry, $"has no {what}");
        }
    }

    private static void Rising(string file, string entry, string what, IReadOnlyList<int> amounts, int? first)
    {
        // A null first leaves the start open, while 0 still matches the pattern and is compared.
        if (first is { } start && amounts[0] != start)
        {
            Fail(file, $"{what} 1", $"is {amounts[0]}; the first must be {start}");
        }

        for (var i = 1; i < amounts.Count; i++)
        {
            // Equal neighbours fail too: 0, 200, 200 stops at option 3.
            if (amounts[i] <= amounts[i - 1])
            {
                Fail(file, $"{what} {i + 1}", $"is {amounts[i]}, not more than the option before ({amounts[i - 1]}); {entry} rises");
            }
        }
    }
}
