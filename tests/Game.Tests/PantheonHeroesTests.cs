/*
 * Compares the client's pantheon-to-hero mapping with the shipped data file, so that neither can
 * change alone.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Game.Model;

namespace Game.Tests;

public sealed class PantheonHeroesTests
{
    [Fact]
    public void The_client_brings_the_hero_the_shipped_pantheon_data_names_for_each_pantheon()
    {
        using var file = VillageTestScene.DataFile("pantheons");
        var pantheons = JsonNode.Parse(file)!.AsArray();
        // The loop visits just the file's rows; this count catches an extra pantheon on the
        // client.
        Assert.Equal(PantheonHeroes.Count, pantheons.Count);
        foreach (var pantheon in pantheons)
        {
            var id = int.Parse(pantheon!["idpantheon"]!.GetValue<string>(), CultureInfo.InvariantCulture);
            Assert.Equal(pantheon["hero"]!.GetValue<int>(), PantheonHeroes.HeroOf(id));
        }
    }
}
