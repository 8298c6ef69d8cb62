using System.Globalization;
using System.Text.Json;

namespace DevServer.Data;

internal sealed record Language(int Id, string Title, IReadOnlyList<KeyValuePair<string, string>> Texts);

/// <summary>
/// The languages the server offers and every text of each, read once at start from
/// data/languages/{id}.json (built into the assembly). Every file must give a non-empty text for
/// each key of the client's table and nothing else; otherwise the server does not start.
/// </summary>
internal sealed class LanguageTexts
{
    /// <summary>The client's table: its key families in declared order, each numbered 001 up to its count.</summary>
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

    /// <summary>Id 1 is Indonesian; every other id counts as English on the client.</summary>
    private static readonly (int Id, string Title)[] Offered = [(1, "Bahasa Indonesia"), (2, "English")];

    private readonly Dictionary<int, Language> _byId;

    private LanguageTexts(IReadOnlyList<Language> languages)
    {
        Languages = languages;
        _byId = languages.ToDictionary(l => l.Id);
    }

    /// <summary>Every key, in the client's table order.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        Families.SelectMany(f => Enumerable.Range(1, f.Count).Select(i => f.Family + i.ToString("000", CultureInfo.InvariantCulture))).ToArray();

    /// <summary>The offered languages, in list order.</summary>
    public IReadOnlyList<Language> Languages { get; }

    public bool TryGet(int id, out Language language) => _byId.TryGetValue(id, out language!);

    public static LanguageTexts Load()
    {
        var languages = new List<Language>();
        foreach (var (id, title) in Offered)
        {
            var file = $"data/languages/{id}.json";
            var resource = $"DevServer.data.languages.{id}.json";
            using var stream = typeof(LanguageTexts).Assembly.GetManifestResourceStream(resource)
                ?? throw new InvalidOperationException($"The language file {file} is not built into the server.");
            languages.Add(new Language(id, title, Parse(stream, file)));
        }

        return new LanguageTexts(languages);
    }

    /// <summary>Reads one language file, an object of key to text; a missing, empty, unknown or repeated key stops the start.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Parse(Stream json, string file)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            throw new InvalidOperationException($"The language file {file} is not valid JSON: {ex.Message}", ex);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidOperationException($"The language file {file} must hold one object of key to text.");
            }

            var known = new HashSet<string>(Keys, StringComparer.Ordinal);
            var texts = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (!known.Contains(entry.Name))
                {
                    throw new InvalidOperationException($"The language file {file} has the key '{entry.Name}', which the client's table does not have.");
                }

                if (entry.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.Value.GetString()))
                {
                    throw new InvalidOperationException($"The language file {file} has no text for the key '{entry.Name}'.");
                }

                if (!texts.TryAdd(entry.Name, entry.Value.GetString()!))
                {
                    throw new InvalidOperationException($"The language file {file} lists the key '{entry.Name}' twice.");
                }
            }

            var missing = Keys.FirstOrDefault(k => !texts.ContainsKey(k));
            if (missing != null)
            {
                throw new InvalidOperationException($"The language file {file} has no text for the key '{missing}'.");
            }

            return Keys.Select(k => new KeyValuePair<string, string>(k, texts[k])).ToArray();
        }
    }
}
