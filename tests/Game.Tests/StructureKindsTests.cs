/*
 * Checks the structure table in code against the "structures" data file, so that neither can
 * change alone unnoticed. One test joins the two by name, with the file's name_en as the key, and
 * compares ids and categories. The other ties each listed id constant to its role.
 */
using System.Text.Json.Nodes;
using Game.Model;

namespace Game.Tests;

public sealed class StructureKindsTests
{
    [Fact]
    public void The_table_agrees_with_the_shipped_structure_data_on_every_id_name_and_category()
    {
        using var file = VillageTestScene.DataFile("structures");
        // ToDictionary throws on a repeated name_en, so a duplicate name in the data fails the
        // test before any comparison.
        var data = JsonNode.Parse(file)!.AsArray().ToDictionary(
            k => k!["name_en"]!.GetValue<string>(),
            k => (Id: k!["structureId"]!.GetValue<int>(), Category: (StructureType)k["structuretype"]!.GetValue<int>()));

        // The position in Fixed decides the id: index 0 must hold id 1, with no gaps. Inserting or
        // reordering an entry shifts the ids after it and fails here.
        for (var i = 0; i < StructureKinds.Fixed.Count; i++)
        {
            var kind = StructureKinds.Fixed[i];
            Assert.Equal(i + 1, kind.Id);
            Assert.Equal((kind.Id, kind.Category), data[kind.Name]);
            Assert.Same(kind, StructureKinds.Of(kind.Id));
        }

        // For these kinds only the category is compared; the id is read from the data and must lie
        // above the fixed range.
        foreach (var kind in StructureKinds.Named)
        {
            Assert.True(data[kind.Name].Id > StructureKinds.Fixed.Count, $"{kind.Name} is past the fixed ids.");
            Assert.Equal(kind.Category, data[kind.Name].Category);
        }

        // Ids start at 1, so 0 and Count + 1 are the nearest misses on either side.
        Assert.Null(StructureKinds.Of(0));
        Assert.Null(StructureKinds.Of(StructureKinds.Fixed.Count + 1));
    }

    [Theory]
    [InlineData(StructureKinds.Castle, StructureRole.Castle)]
    [InlineData(StructureKinds.CoinMine, StructureRole.CoinMine)]
    [InlineData(StructureKinds.CoinStorage, StructureRole.CoinStorage)]
    [InlineData(StructureKinds.ManaMine, StructureRole.ManaMine)]
    [InlineData(StructureKinds.ManaStorage, StructureRole.ManaStorage)]
    [InlineData(StructureKinds.DarkManaMine, StructureRole.DarkManaMine)]
    [InlineData(StructureKinds.DarkManaStorage, StructureRole.DarkManaStorage)]
    [InlineData(StructureKinds.ClanHouse, StructureRole.ClanHouse)]
    [InlineData(StructureKinds.Barrack, StructureRole.Barrack)]
    [InlineData(StructureKinds.TrainingCamp, StructureRole.TrainingCamp)]
    [InlineData(StructureKinds.DarkTrainingCamp, StructureRole.DarkTrainingCamp)]
    [InlineData(StructureKinds.Laboratory, StructureRole.Laboratory)]
    [InlineData(StructureKinds.PotionLab, StructureRole.PotionLab)]
    [InlineData(StructureKinds.DarkPotionLab, StructureRole.DarkPotionLab)]
    [InlineData(StructureKinds.BuilderHut, StructureRole.BuilderHut)]
    [InlineData(StructureKinds.Wall, StructureRole.Wall)]
    [InlineData(StructureKinds.Altar, StructureRole.Altar)]
    public void A_named_id_is_the_one_kind_of_its_role(int id, StructureRole role)
    {
        Assert.True(StructureKinds.Is(id, role));
        // Single fails on none and on two, so a second fixed kind with the same role breaks this.
        Assert.Single(StructureKinds.Fixed, k => k.Role == role);
    }
}
