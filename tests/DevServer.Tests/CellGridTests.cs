using DevServer.Data;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>Where the server stands footprints on a village grid, read as the client reads a structure's cell.</summary>
public sealed class CellGridTests
{
    private readonly record struct Box(int X, int Z, int Side)
    {
        // the client: an odd footprint rounds its cell, an even one the corner the cell shares with [x + 1, z + 1]
        public int LowX => X - ((Side - 1) / 2);

        public int LowZ => Z - ((Side - 1) / 2);

        public bool Touches(Box other) =>
            LowX - 1 <= other.LowX + other.Side - 1 && other.LowX <= LowX + Side
            && LowZ - 1 <= other.LowZ + other.Side - 1 && other.LowZ <= LowZ + Side;
    }

    // inside the grid with a clear cell at the edge, and no two touching, not even at a corner
    private static void AssertApart(IReadOnlyList<Box> boxes, int side)
    {
        foreach (var b in boxes)
        {
            Assert.True(b.LowX >= 1 && b.LowZ >= 1 && b.LowX + b.Side <= side - 1 && b.LowZ + b.Side <= side - 1, $"{b} reaches the edge of the {side} grid");
        }

        for (var i = 0; i < boxes.Count; i++)
        {
            for (var j = i + 1; j < boxes.Count; j++)
            {
                Assert.False(boxes[i].Touches(boxes[j]), $"{boxes[i]} touches {boxes[j]}");
            }
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(8)]
    public void Footprints_crowded_at_the_corners_and_the_middle_stay_inside_and_apart(int size)
    {
        var grid = new CellGrid(Villages.GridSide);
        var boxes = new List<Box>();
        foreach (var (x, z) in new[] { (0, 0), (39, 39), (0, 39), (39, 0), (20, 20), (20, 20), (21, 20), (0, 0) })
        {
            foreach (var s in new[] { size, 1, 2, 3 })
            {
                var at = grid.Place(s, x, z);
                boxes.Add(new Box(at.X, at.Z, s));
            }
        }

        AssertApart(boxes, Villages.GridSide);
    }

    [Fact]
    public void A_free_wanted_cell_is_kept_as_the_client_reads_it()
    {
        var grid = new CellGrid(Villages.GridSide);
        Assert.Equal((18, 18), grid.Place(4, 18, 18));
        Assert.Equal((2, 2), grid.Place(3, 2, 2)); // cells 1 to 3
        Assert.Equal((2, 36), grid.Place(4, 1, 39)); // cells 0 to 3 and 38 to 41 would leave the grid: moved in to 1 to 4, 35 to 38
    }

    [Fact]
    public async Task The_starting_village_stands_inside_the_grid_with_no_two_footprints_touching()
    {
        await using var server = await TestServer.StartAsync();
        var me = await server.SignInAsync();
        var master = MasterData.Load();
        var (structures, obstacles) = server.Host.Database.Run(c =>
        {
            Villages.Ensure(c, me.Id, master, DateTimeOffset.UtcNow);
            return (Villages.Structures(c, me.Id), Villages.Obstacles(c, me.Id));
        });

        Assert.Equal([FixedKinds.Castle, FixedKinds.Workshop, FixedKinds.CoinMine, FixedKinds.Barrack], structures.Select(s => s.Kind));
        Assert.NotEmpty(obstacles);
        AssertApart(
            [.. structures.Select(s => new Box(s.X, s.Z, master.Structure(s.Kind).Grass)), .. obstacles.Select(o => new Box(o.X, o.Z, master.Structure(o.Kind).Grass))],
            Villages.GridSide);
    }
}
