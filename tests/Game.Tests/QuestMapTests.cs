using Game.Attack;
using Game.Model;

namespace Game.Tests;

/// <summary>The quest map's lock rule and the fresh village every quest battle is fought on.</summary>
public sealed class QuestMapTests
{
    private static List<QuestInsideData?> Levels(int count, params int[] starred) =>
        Enumerable.Range(0, count).Select(i => (QuestInsideData?)new QuestInsideData
        {
            rewardData = new RewardMapData { idquest = i + 3, currentStar = starred.Contains(i) ? 1 : 0 },
        }).ToList();

    public static TheoryData<int[], int[]> Cases => new()
    {
        // stars on levels 0 to 3: 0 to 4 open, 5 on locked
        { [0, 1, 2, 3], [0, 1, 2, 3, 4] },
        // no stars: only the first
        { [], [0] },
        // every level starred: none from position 15 on
        { Enumerable.Range(0, 20).ToArray(), Enumerable.Range(0, 15).ToArray() },
        // a gap: level 3 stays shut without a star on level 2, while level 4 opens after level 3's
        { [0, 1, 3], [0, 1, 2, 4] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_level_opens_only_after_a_star_on_the_one_before_and_never_from_the_fifteenth_on(int[] starred, int[] expected)
    {
        var levels = Levels(20, starred);
        Assert.Equal(expected, Enumerable.Range(0, 20).Where(i => QuestMapManager.IsLevelOpen(levels, i)).ToArray());
        Assert.False(QuestMapManager.IsLevelOpen(levels, 20));
        Assert.False(QuestMapManager.IsLevelOpen(levels, -1));
    }

    [Fact]
    public void A_fresh_village_is_nine_maps_of_new_records_at_full_hit_points_whatever_the_last_battle_left()
    {
        var master = new List<StructureDetail>
        {
            new() { listInfoStructureData = new ListInfoStructureData { infoStructureData = [new() { hit_points = 400 }, new() { hit_points = 900 }] } },
        };
        var ruin = new UserStructure { idbuildings = 1, structure_level = 2, posisi_grid = [4, 5], internal_unit_hit_points = -30, progress = 100 };
        var quest = new List<UserStructureInMap?> { new() { userStructureMap = [ruin] }, null, new() { userStructureMap = [] } };

        var copy = QuestMapManager.FreshVillage(quest, master);

        Assert.Equal(9, copy.Count);
        var s = Assert.Single(copy[0].userStructureMap!);
        Assert.NotSame(ruin, s);
        Assert.Equal(900, s.internal_unit_hit_points);
        Assert.Equal([4, 5], s.posisi_grid);
        Assert.NotSame(ruin.posisi_grid, s.posisi_grid);
        Assert.All(copy.Skip(1), m => Assert.Empty(m.userStructureMap!));

        // what a battle does to the copy stays out of the quest's own village
        s.internal_unit_hit_points = 0;
        copy[0].userStructureMap!.Clear();
        Assert.Equal(-30, ruin.internal_unit_hit_points);
        Assert.Single(quest[0]!.userStructureMap!);
    }
}
