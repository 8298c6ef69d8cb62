/*
 * Pins how GameJson turns server answers into records. Inside an object the reader is lenient:
 * numbers, texts and flags are converted where possible, and a value of the wrong kind leaves a
 * default while the rest is still read. At the top level it is strict, and broken text or the
 * wrong kind of value throws JsonException, which TryFromJson turns into false. The tests share no
 * state; each feeds literal JSON to a record type and checks the fields.
 */
using System.Text.Json;
using Game.Model;
using Game.Net;

namespace Game.Tests;

public class JsonReadingTests
{
    [Fact]
    public void Keys_match_exactly_unknown_keys_are_ignored_and_missing_fields_keep_their_defaults()
    {
        // The unknown key holds a nested object and list, so the reader must step over the whole
        // value to reach structure_level behind it.
        var row = GameJson.FromJson<UserStructure>(
            """{"IDBUILDINGS":7,"idbuildings":2,"unknown":{"deep":[1,{"x":2}]},"structure_level":3,"progress":40.5}""");

        Assert.Equal(2, row.idbuildings);
        Assert.Equal(3, row.structure_level);
        Assert.Equal(40.5f, row.progress);
        Assert.Null(row.structureName);
        // This default is made by the record itself: a grid position without a key is a pair of
        // zeros, not null.
        Assert.Equal(new[] { 0, 0 }, row.posisi_grid);

        var stats = GameJson.FromJson<UserStatsData>("""{"coin":5}""");
        Assert.Equal(new bool[9], stats.mapPlayer);
        Assert.Equal("google", GameJson.FromJson<PostManager.PostFinanceData>("{}").type);
    }

    [Fact]
    public void An_answer_without_message_and_errorMessage_reads_with_both_empty()
    {
        const string answer = """{"status":200,"data":[{"idmap":10,"title":"0","crystal_cost":0}]}""";

        var envelope = GameJson.FromJson<CallBackAPIDataGlobal>(answer);
        var structures = GameJson.FromJson<CallBackAPIUserStructure>("""{"status":200,"data":{"userStructureBuilding":[]}}""");
        var friends = GameJson.FromJson<CallBackFriendList>("""{"status":200,"data":[]}""");

        // Empty means null here, not an empty string, so code that reads these fields must expect
        // null even when the status is 200.
        Assert.Equal((200, null, null), (envelope.status, envelope.message, envelope.errorMessage));
        Assert.Equal((200, null, null), (structures.status, structures.message, structures.errorMessage));
        Assert.Equal((200, null, null), (friends.status, friends.message, friends.errorMessage));
    }

    [Fact]
    public void A_data_only_answer_that_also_carries_a_status_keeps_only_its_data()
    {
        var army = GameJson.FromJson<CallBackAPIDataMasterArmy>(
            """{"status":200,"message":"ok","data":[{"armyName":"Goblin","armyId":3,"no_urut":1}]}""");

        Assert.Equal("Goblin", Assert.Single(army.data!).armyName);
        // The nine characters are the opening brace, the quoted key, the colon and the bracket.
        // With data in first place, neither status nor message has been written ahead of it.
        Assert.Equal("""{"data":[""", GameJson.ToJson(army)[..9]);
    }

    [Fact]
    public void The_lower_case_errormessage_field_does_not_take_an_errorMessage_key()
    {
        // The key and the field differ only in one capital letter. Because names match exactly,
        // the server's message is dropped here, while the all-lower-case key below does fill its
        // field.
        var shield = GameJson.FromJson<CallbackDataShield>(
            """{"status":301101,"message":"m","errorMessage":"not enough crystals","data":{"remainingCloakTime":"3600"}}""");
        var referral = GameJson.FromJson<CallbackDataListEmailReferral>("""{"status":200,"errormessage":"x"}""");

        Assert.Null(shield.errormessage);
        Assert.Equal("3600", shield.data!.remainingCloakTime);
        Assert.Equal("x", referral.errormessage);
    }

    /// <summary>
    /// A number keeps its written form, so -1.50 doesn't become -1.5. An object has no text form
    /// and leaves the field null.
    /// </summary>
    [Theory]
    [InlineData("""{"username":123}""", "123")]
    [InlineData("""{"username":-1.50}""", "-1.50")]
    [InlineData("""{"username":true}""", "true")]
    [InlineData("""{"username":null}""", null)]
    [InlineData("""{"username":{"a":1}}""", null)]
    [InlineData("""{"username":"Désa \"Tua\""}""", "Désa \"Tua\"")]
    public void Texts_take_numbers_and_flags_as_their_text(string json, string? expected) =>
        Assert.Equal(expected, GameJson.FromJson<UserStatsData>(json).username);

    /// <summary>
    /// Fractions are cut towards zero, so -12.9 gives -12 and not -13, and this holds for quoted
    /// numbers too. 3000000000 is above the int limit of 2147483647 and reads as 0 instead of
    /// wrapping or throwing.
    /// </summary>
    [Theory]
    [InlineData("""{"coin":"1200"}""", 1200)]
    [InlineData("""{"coin":" 42 "}""", 42)]
    [InlineData("""{"coin":12.9}""", 12)]
    [InlineData("""{"coin":-12.9}""", -12)]
    [InlineData("""{"coin":"7.5"}""", 7)]
    [InlineData("""{"coin":1e3}""", 1000)]
    [InlineData("""{"coin":true}""", 1)]
    [InlineData("""{"coin":""}""", 0)]
    [InlineData("""{"coin":"abc"}""", 0)]
    [InlineData("""{"coin":null}""", 0)]
    [InlineData("""{"coin":3000000000}""", 0)]
    [InlineData("""{"coin":[1,2]}""", 0)]
    public void Integers_take_numeric_texts_and_cut_fractions(string json, int expected) =>
        Assert.Equal(expected, GameJson.FromJson<UserStatsData>(json).coin);

    /// <summary>
    /// Flags accept 1 and 0 as well as quoted words and digits. A text that is no number gives 0
    /// for a float, just as it does for integers.
    /// </summary>
    [Theory]
    [InlineData("""{"progress":"40.25","isReadyToCollect":1}""", 40.25f, true)]
    [InlineData("""{"progress":100,"isReadyToCollect":"true"}""", 100f, true)]
    [InlineData("""{"progress":"x","isReadyToCollect":"0"}""", 0f, false)]
    [InlineData("""{"progress":false,"isReadyToCollect":0}""", 0f, false)]
    public void Floats_and_flags_are_lenient_too(string json, float progress, bool ready)
    {
        var row = GameJson.FromJson<UserStructure>(json);

        Assert.Equal(progress, row.progress);
        Assert.Equal(ready, row.isReadyToCollect);
    }

    /// <summary>
    /// A quoted number counts as a number, but a member name does not: "Defense" gives 0 although
    /// the value 3 is that very member. The undefined 42 is kept as it came.
    /// </summary>
    [Theory]
    [InlineData("""{"structuretype":8}""", StructureType.Obstacle)]
    [InlineData("""{"structuretype":"3"}""", StructureType.Defense)]
    [InlineData("""{"structuretype":42}""", (StructureType)42)]
    [InlineData("""{"structuretype":"Defense"}""", (StructureType)0)]
    public void Enumerations_read_integers_and_keep_values_without_a_member(string json, StructureType expected) =>
        Assert.Equal(expected, GameJson.FromJson<ListInfoStructureData>(json).structuretype);

    [Fact]
    public void Kind_names_in_the_unit_answer_leave_the_enumerations_for_the_loader()
    {
        const string answer = """{"data":[{"armyId":4,"master_attack":"Range","master_ability":"Fly","master_camp":"potion_lab"}]}""";

        // One answer is read into two record types. The first has enumeration fields, where the
        // names are lost; the second holds the same keys as text and keeps them.
        var army = Assert.Single(GameJson.FromJson<CallBackAPIDataMasterArmy>(answer).data!);
        var names = Assert.Single(GameJson.FromJson<ArmyDetailTemp>(answer).data!);

        // These are the values a name falls back to, so "Range" arrives as Mele. Code that needs
        // the real kind has to take it from the text record.
        Assert.Equal((ArmyAttackTypeEnum.Mele, ArmyMovementTypeEnum.Normal, ArmyMasterCamp.training_camp),
            (army.master_attack, army.master_ability, army.master_camp));
        Assert.Equal(("Range", "Fly", "potion_lab"), (names.master_attack, names.master_ability, names.master_camp));
    }

    [Fact]
    public void A_record_or_list_of_the_wrong_kind_leaves_the_field_as_the_record_created_it()
    {
        // idbuildings follows the bad value and is still read, which shows that the reader skips
        // one field and not the rest of the record.
        var row = GameJson.FromJson<UserStructure>("""{"posisi_grid":"3,4","idbuildings":5}""");
        var nulled = GameJson.FromJson<UserStructure>("""{"posisi_grid":null}""");
        var stats = GameJson.FromJson<CallBackAPIUserStats>("""{"status":200,"data":[]}""");
        var finance = GameJson.FromJson<PostManager.PostFinanceData>("""{"type":{"x":1},"detail":"none"}""");
        var unlocks = GameJson.FromJson<UnlockStructuresList>("""{"unlockStructuresList":7}""");

        Assert.Equal(new[] { 0, 0 }, row.posisi_grid);
        Assert.Equal(5, row.idbuildings);
        Assert.Equal(new[] { 0, 0 }, nulled.posisi_grid);
        Assert.Equal(200, stats.status);
        Assert.Null(stats.data);
        // The type field starts as "google" and an object leaves it so. The rule is to keep what
        // the record created, which is null only where the record sets nothing.
        Assert.Equal(("google", null), (finance.type, finance.detail));
        Assert.Empty(unlocks.unlockStructuresList);
    }

    [Fact]
    public void List_elements_of_the_wrong_kind_become_defaults_so_positions_stay()
    {
        var village = GameJson.FromJson<UserStructureBuilding>(
            """{"userStructureBuilding":[{"userStructureMap":[{"idbuildings":1},"bad",null,{"idbuildings":15}]},7,{"userStructureMap":[]}]}""");
        var grid = GameJson.FromJson<QuestStructureData>("""{"grid_position":["12",{"x":1},4.8]}""");

        var map0 = village.userStructureBuilding![0].userStructureMap!;
        Assert.Equal(3, village.userStructureBuilding.Count);
        Assert.Equal(4, map0.Count);
        // The text and the null both become null entries, so the structure with 15 stays at index
        // 3. Dropping them would move it to index 1.
        Assert.Equal((1, null, null, 15), (map0[0].idbuildings, map0[1], map0[2], map0[3].idbuildings));
        Assert.Null(village.userStructureBuilding[1]);
        // A list of integers can't hold null, so its bad element becomes 0, while "12" and 4.8
        // follow the integer rules and give 12 and 4.
        Assert.Equal(new[] { 12, 0, 4 }, grid.grid_position);
    }

    [Fact]
    public void Value_records_of_the_clan_answers_read_like_the_others()
    {
        // The second clan has no member key and keeps null there, so a loop over members needs a
        // check first.
        var clans = GameJson.FromJson<CallBackAPIMyClan>(
            """{"status":200,"data":[{"clan_name":"Elang","idclan":"9","user_status":1,"member":[{"iduser":5,"user_type":1}]},{"idclan":3,"user_status":2}]}""");
        var members = GameJson.FromJson<CallBackAPIMyClanAnggota>("""{"status":200,"data":[]}""");

        Assert.Equal(2, clans.data!.Count);
        Assert.Equal(("Elang", 9, 1), (clans.data[0].clan_name, clans.data[0].idclan, clans.data[0].user_status));
        Assert.Equal(5, Assert.Single(clans.data[0].member!).iduser);
        Assert.Null(clans.data[1].member);
        // An empty list sent in place of the data leaves the field at its type's default and does
        // not throw.
        Assert.Equal(default, members.data);
    }

    /// <summary>
    /// The rows cover cut-off text, a trailing comma, text after the end, single quotes, an HTML
    /// error page, and valid JSON that is not an object. The word null is refused too, so it can't
    /// reach the caller as a null record.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("""{"status":}""")]
    [InlineData("""{"status":200,}""")]
    [InlineData("""{"status":200} trailing""")]
    [InlineData("""{'status':200}""")]
    [InlineData("null")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void Malformed_text_or_a_top_level_value_of_another_kind_throws_JsonException(string text)
    {
        Assert.Throws<JsonException>(() => GameJson.FromJson<CallBackAPIDataGlobal>(text));
        Assert.False(GameJson.TryFromJson<CallBackAPIDataGlobal>(text, out _));
    }

    [Fact]
    public void A_top_level_list_reads_as_a_list_and_an_object_in_its_place_throws()
    {
        var news = GameJson.FromJson<List<ArticleNews>>("""[{"id":4,"id_kategori":2,"title":"Panen"}]""");

        Assert.Equal(KategoriWeEnum.Events, Assert.Single(news).id_kategori);
        Assert.Throws<JsonException>(() => GameJson.FromJson<List<ArticleNews>>("""{"id":4}"""));
        // A null text is answered with false, so a caller may pass on a missing answer without
        // checking it first.
        Assert.False(GameJson.TryFromJson<List<ArticleNews>>(null, out _));
    }
}
