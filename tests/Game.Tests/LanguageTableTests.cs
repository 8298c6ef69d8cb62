using System.Globalization;
using System.Text.Json;
using DevServer;
using Engine;
using Game.Core;
using Game.Net;

namespace Game.Tests;

/// <summary>The key set of the language table, its reading by name, and the shipped texts of both languages.</summary>
public sealed class LanguageTableTests : IDisposable
{
    /// <summary>The families in declared order with their counts, as the table must declare them.</summary>
    private static readonly (string Family, int Count)[] Families =
    [
        ("ls_", 1), ("ps_", 2), ("ps_bm_", 2), ("ps_ea_", 2), ("ps_em_", 2), ("ps_ga_", 2), ("ps_ig_", 2), ("ps_mg_", 2),
        ("ps_my_", 2), ("ps_sa_", 2), ("ps_se_", 2), ("em_", 3), ("tt_id_", 39), ("tt_pu_", 16), ("setting_", 17),
        ("feed_", 4), ("gs_sw_", 2), ("shop_am_", 7), ("shop_df_", 12), ("shop_dr_", 6), ("shop_ref_", 3), ("shop_rs_", 9),
        ("shop_sh_", 6), ("shop_ty_", 13), ("gs_se_", 4), ("train_", 12), ("train_lg_", 3), ("train_al_", 3),
        ("train_gg_", 3), ("train_ph_", 3), ("train_ld_", 3), ("train_bb_", 3), ("train_wl_", 3), ("train_er_", 3),
        ("train_gf_", 3), ("train_gh_", 3), ("train_sc_", 3), ("train_kg_", 3), ("train_ro_", 3), ("train_rx_", 3),
        ("train_sm_", 3), ("attack_", 11), ("battle_", 15), ("after_battle_", 1), ("bm_n_", 1), ("news_", 11), ("log_", 7),
        ("prof_", 14), ("gs_s_", 5), ("info_build_", 20), ("upg_build_", 4), ("rsc_building_", 2), ("rsc_arm_", 12),
        ("gs_pu_", 104), ("lab_pu_", 10), ("change_name_", 1), ("update_game_", 2), ("time_", 9), ("acv_", 1),
        ("bm_pu_", 3), ("fb_", 2), ("cl_msg_", 14), ("cl_crcln_", 8), ("cl_mycln_", 16), ("cl_warlogcln_", 5),
        ("cl_srchcln_", 5), ("clh_inbox_", 4), ("clh_request_", 2), ("clh_recomm_", 2), ("mntnc_", 4),
    ];

    /// <summary>The texts into which the code puts a number or a name, and what each holds.</summary>
    private static readonly Dictionary<string, (int Double, int Single)> Placeholders = new()
    {
        ["shop_sh_002"] = (0, 1),
        ["info_build_012"] = (0, 1),
        ["info_build_020"] = (1, 0),
        ["gs_pu_026"] = (0, 1),
        ["gs_pu_057"] = (0, 1),
        ["lab_pu_001"] = (0, 1),
        ["lab_pu_002"] = (0, 1),
        ["lab_pu_003"] = (0, 1),
        ["lab_pu_005"] = (1, 1),
        ["lab_pu_006"] = (1, 1),
        ["lab_pu_007"] = (1, 1),
        ["lab_pu_008"] = (1, 1),
        ["lab_pu_009"] = (0, 1),
        ["lab_pu_010"] = (0, 1),
    };

    private readonly GameTestRuntime _t = new();

    public void Dispose() => _t.Dispose();

    private static Dictionary<string, string> ReadResource(System.Reflection.Assembly assembly, string name)
    {
        using var stream = assembly.GetManifestResourceStream(name) ?? throw new InvalidOperationException(name + " is not built in");
        return JsonSerializer.Deserialize<Dictionary<string, string>>(stream)!;
    }

    private static Dictionary<string, string> English => ReadResource(typeof(LanguageMasterSO).Assembly, "Game.core.Texts.en.json");

    private static Dictionary<string, string> ServerFile(int id) => ReadResource(typeof(DevServerHost).Assembly, $"DevServer.data.languages.{id}.json");

    private static (int Double, int Single) PlaceholdersOf(string text) =>
        (text.Split("**").Length - 1, text.Replace("**", string.Empty, StringComparison.Ordinal).Count(c => c == '*'));

    [Fact]
    public void The_table_declares_exactly_the_514_keys_of_the_70_families_in_order()
    {
        var expected = Families
            .SelectMany(f => Enumerable.Range(1, f.Count).Select(i => f.Family + i.ToString("000", CultureInfo.InvariantCulture)))
            .ToList();

        Assert.Equal(70, Families.Length);
        Assert.Equal(514, expected.Count);
        Assert.Equal(expected, ListLanguageVariableClass.Keys);
    }

    [Fact]
    public void A_text_read_by_field_and_by_composed_name_is_the_same_value()
    {
        var table = new ListLanguageVariableClass();

        Assert.True(table.Set("tt_id_" + 7.ToString("000", CultureInfo.InvariantCulture), "seven"));
        table.tt_pu_015 = "bubble";

        Assert.Equal("seven", table.tt_id_007);
        Assert.Equal("bubble", table.Get("tt_pu_015"));
        Assert.False(table.Set("TT_ID_007", "case matters"));
        Assert.False(table.Set("tt_id_040", "no such key"));
        Assert.Equal("seven", table.tt_id_007);
        Assert.Equal("tt_id_040", table.Get("tt_id_040")); // shows its name rather than failing
    }

    [Fact]
    public void One_table_per_run_holds_the_built_in_texts_and_feeds_the_transport()
    {
        var store = LanguageMasterSO.For(_t.Runtime);

        Assert.Same(store, LanguageMasterSO.For(_t.Runtime));
        Assert.Same(store, _t.Runtime.Assets.Load<LanguageMasterSO>(LanguageMasterSO.AssetPath));
        var table = store.languageMasterClass.listLanguageVariableClass;
        Assert.All(English, pair => Assert.Equal(pair.Value, table.Get(pair.Key)));

        table.gs_pu_060 = "session over";
        Assert.Equal("session over", APIGlobalCall.Instance.ResponseStatusHandler("2008", 206).message);
    }

    [Fact]
    public void The_client_and_both_server_files_give_every_key_a_text_with_the_same_placeholders()
    {
        var english = English;
        var indonesian = ServerFile(1);
        var keys = ListLanguageVariableClass.Keys;

        Assert.Equal(english, ServerFile(2));
        foreach (var texts in new[] { english, indonesian })
        {
            Assert.Equal(keys.Order(StringComparer.Ordinal), texts.Keys.Order(StringComparer.Ordinal));
            Assert.All(texts, pair =>
            {
                Assert.False(string.IsNullOrWhiteSpace(pair.Value), pair.Key);
                Assert.True(pair.Value.All(char.IsAscii), pair.Key); // the fonts and the transport are ASCII
            });
        }

        foreach (var key in keys)
        {
            var expected = Placeholders.GetValueOrDefault(key);
            Assert.True(expected == PlaceholdersOf(english[key]), $"{key}: {english[key]}");
            Assert.True(expected == PlaceholdersOf(indonesian[key]), $"{key}: {indonesian[key]}");
        }
    }

    [Theory]
    [InlineData("en-US")]
    [InlineData("id-ID")]
    public void The_maintenance_window_reads_as_dates_in_either_culture(string culture)
    {
        var format = CultureInfo.GetCultureInfo(culture);
        foreach (var texts in new[] { English, ServerFile(1) })
        {
            Assert.True(DateTime.TryParse(texts["mntnc_002"], format, DateTimeStyles.None, out var start));
            Assert.True(DateTime.TryParse(texts["mntnc_003"], format, DateTimeStyles.None, out var end));
            Assert.True(end > start);
        }
    }
}
