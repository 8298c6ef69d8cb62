/*
 * Pins the exact text that GameJson.ToJson produces for request bodies and reports. Most tests
 * compare the complete text, so key order, missing blanks and written nulls are all part of the
 * rule. Larger records are checked by fragments instead. Renaming or moving a field in one of
 * these records changes the text and shows up here.
 */
using Game.Model;
using Game.Net;

namespace Game.Tests;

public class JsonWritingTests
{
    [Fact]
    public void The_purchase_report_without_changes_writes_its_default_type_and_a_null_detail() =>
        Assert.Equal("""{"type":"google","detail":null}""", GameJson.ToJson(new PostManager.PostFinanceData()));

    [Fact]
    public void A_structure_report_of_one_structure_is_still_a_list()
    {
        // The single row is left at its defaults, which shows that zeros and null are written out
        // and not skipped.
        var rows = new List<CallBackPostAPIUserStructureData> { new() };

        Assert.Equal(
            """[{"iduser_buildings":0,"idmap":0,"idbuildings":0,"structure_level":0,"structure_grid":null,"max_structure_level":0,"internal_coin_store_capacity":0,"internal_mana_store_capacity":0,"internal_dark_mana_store_capacity":0,"internal_unit_capacity":0,"internal_unit_hit_capacity":0}]""",
            GameJson.ToJson(rows));
    }

    [Fact]
    public void Records_write_compact_in_declaration_order_with_numbers_unquoted()
    {
        // sisa_crystal_reward is not set, yet it appears as 0 before currentStar: the order comes
        // from the type, not from the initialiser.
        var reward = new RewardPos { idquest = 7, sisa_mana_reward = 10, sisa_coin_reward = 20, sisa_dark_mana_reward = 3, currentStar = 2 };
        var body = new QuestDataRewardPost { QuestInsideData = [new QuestPostDataStar { rewardData = reward }] };

        Assert.Equal(
            """{"QuestInsideData":[{"rewardData":{"idquest":7,"sisa_mana_reward":10,"sisa_coin_reward":20,"sisa_dark_mana_reward":3,"sisa_crystal_reward":0,"currentStar":2}}]}""",
            GameJson.ToJson(body));
        Assert.Equal("""{"iduser_buildings":981}""", GameJson.ToJson(new PostManager.UpgradeBuildingDataPos { iduser_buildings = 981 }));
    }

    [Fact]
    public void Properties_mixed_among_fields_keep_the_declaration_order() =>
        Assert.Equal("""{"first":1,"Second":2,"third":3}""", GameJson.ToJson(new Mixed()));

    [Fact]
    public void Only_quote_backslash_and_control_characters_are_escaped()
    {
        // Accents, emoji and the characters <, >, & and ' must stay as they are, although the
        // default encoder of System.Text.Json would escape them.
        var row = new PostUserObstacleData { idmap = "Désa 村 🌾", posisi_grid = "a\"b\\c\nd\te\u0001<&>'" };

        Assert.Equal(
            """{"idbuildings":0,"idIndexSO":0,"idmap":"Désa 村 🌾","posisi_grid":"a\"b\\c\nd\te\u0001<&>'","ObstacleReward":null}""",
            GameJson.ToJson(row));
    }

    [Fact]
    public void Enumerations_write_as_integers_even_without_a_member()
    {
        var card = new DetailShopData1 { id_cost = TypePurchase.Crystal };
        // The cast makes a value without a member; it has to be written as 42 and not refused.
        var tab = new TypeShopData1 { shopid = (StructureType)42 };

        Assert.Contains("\"id_cost\":4", GameJson.ToJson(card));
        Assert.Contains("\"shopid\":42", GameJson.ToJson(tab));
    }

    /// <summary>
    /// Large and small values are written without an exponent, so 1e7 becomes 10000000. JSON has no
    /// form for NaN or infinity, and both are written as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(12.5f, "12.5")]
    [InlineData(1e7f, "10000000")]
    [InlineData(1e-5f, "0.00001")]
    [InlineData(-2.5e8f, "-250000000")]
    [InlineData(float.NaN, "0")]
    [InlineData(float.PositiveInfinity, "0")]
    public void Floats_write_in_plain_decimal_form(float value, string expected) =>
        Assert.Equal($$"""{"x":{{expected}},"y":0,"z":0}""", GameJson.ToJson(new SpawnPosition { x = value }));

    [Fact]
    public void Doubles_write_in_plain_decimal_form_too()
    {
        var stats = GameJson.ToJson(new UserStatsData { researchingCurrentTime = 1e16 });

        // The comma in the expected text makes sure that the number ends there, without a fraction
        // or an exponent.
        Assert.Contains("\"researchingCurrentTime\":10000000000000000,", stats);
    }

    [Fact]
    public void An_attack_report_carries_its_reserved_lists_as_null()
    {
        var log = new AttackAndDefenseLog { username = "Raja", data_log = new DataLog { list_map_sequence = [0, 3] } };

        var json = GameJson.ToJson(log);

        Assert.StartsWith("""{"attack_or_defense":0,"iduser_pvp":0,"iduser":0,"username":"Raja",""", json);
        // The fragment runs to the closing brace, so it also fixes that attack_offer_id comes
        // last, after the whole data_log.
        Assert.Contains(
            ""","data_log":{"list_map_sequence":[0,3],"list_replay":null,"userStructureBuilding":null,"listUserArmyLevel":null,"listUserHeroLevel":null,"userStatsDataEnemyBefore":null,"date":null,"battle_seed":0},"attack_offer_id":0}""",
            json);
    }

    [Fact]
    public void Engine_objects_on_records_never_travel()
    {
        // The sprite list is filled, if only with one null, so its key would appear in the text if
        // the writer didn't leave the field out.
        var detail = new StructureDetail { structureName = "Castle", structureSprites = [null] };

        Assert.Equal("""{"structureName":"Castle","listInfoStructureData":null}""", GameJson.ToJson(detail));
    }

    /// <summary>
    /// The property stands between two fields, so a writer that handled fields and properties in
    /// separate groups would move Second out of the middle.
    /// </summary>
    private sealed class Mixed
    {
        public int first = 1;

        public int Second { get; set; } = 2;

        public int third = 3;
    }
}
