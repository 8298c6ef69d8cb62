/*
 * Holds the game's texts in memory, one public string field per text, each empty until something
 * fills it. The fields are also the key list: the other half of the class finds them once by
 * reflection, indexes them by exact name and keeps them in declaration order for Keys. Declaring a
 * field here is therefore all it takes to add a key, and renaming or removing one changes what
 * Get, TryGet, Set and IsKey accept. Code can use a field directly, which the compiler checks, or
 * go through its name, which is checked only at run time. The index is shared by all tables, while
 * the texts belong to each instance.
 */
namespace Game.Core;

/// <summary>
/// The language table: one text per key, the field name being the key. Keys are a family, "_"
/// and a number from 001 without gaps; the fields keep the table's declared order.
/// </summary>
public sealed partial class ListLanguageVariableClass
{
    /// <summary>
    /// A field becomes a key only if it is public, belongs to the instance and is of type string. A
    /// property, a static or const member, a private field or one of another type is skipped by the
    /// reflection filter, so Set would return false for its name and Get would hand the name back.
    /// Keys begins with this field because the list follows the metadata order of the declarations.
    /// </summary>
    public string ls_001 = string.Empty;

    /// <summary>
    /// The empty initial value makes an unfilled key differ from an unknown one. On a new table
    /// Get("ps_001") returns an empty string and TryGet returns true, while Get("ps_003") finds no
    /// field and returns "ps_003" itself. A blank on screen thus points to a text that was not
    /// loaded, and a visible key name points to a wrong name.
    /// </summary>
    public string ps_001 = string.Empty;
    public string ps_002 = string.Empty;

    /// <summary>
    /// This prefix extends the plain "ps" one, so a key's family is what stands before its last
    /// underscore: "ps_bm_001" belongs to "ps_bm", not to "ps". A test that only looks for a
    /// leading "ps_" also catches this family and the eight two-text families after it.
    /// </summary>
    public string ps_bm_001 = string.Empty;
    public string ps_bm_002 = string.Empty;

    public string ps_ea_001 = string.Empty;
    public string ps_ea_002 = string.Empty;

    /// <summary>
    /// These are separate keys from em_001 and em_002 further down. Lookup compares the whole name,
    /// so leaving out the leading "ps_" still finds a field, but the wrong one, and nothing reports
    /// it.
    /// </summary>
    public string ps_em_001 = string.Empty;
    public string ps_em_002 = string.Empty;

    public string ps_ga_001 = string.Empty;
    public string ps_ga_002 = string.Empty;

    public string ps_ig_001 = string.Empty;
    public string ps_ig_002 = string.Empty;

    public string ps_mg_001 = string.Empty;
    public string ps_mg_002 = string.Empty;

    public string ps_my_001 = string.Empty;
    public string ps_my_002 = string.Empty;

    public string ps_sa_001 = string.Empty;
    public string ps_sa_002 = string.Empty;

    public string ps_se_001 = string.Empty;
    public string ps_se_002 = string.Empty;

    /// <summary>
    /// This family has three texts where ps_em has two, so a number that is valid here may not be
    /// valid there: "em_003" is found, while "ps_em_003" comes back from Get as its own name.
    /// </summary>
    public string em_001 = string.Empty;
    public string em_002 = string.Empty;
    public string em_003 = string.Empty;

    /// <summary>
    /// Callers may build these names from a number, so the digits must match the declaration
    /// exactly, padded to three places. Number 7 has to become "tt_id_007", as ToString("D3") gives
    /// it; "tt_id_7" is not a key and Get would return it unchanged. Valid numbers run from 1 to
    /// 39, so 0 and 40 both miss. The compiler can't see such composed names, so renaming a field
    /// here breaks them without a build error.
    /// </summary>
    public string tt_id_001 = string.Empty;
    public string tt_id_002 = string.Empty;
    public string tt_id_003 = string.Empty;
    public string tt_id_004 = string.Empty;
    public string tt_id_005 = string.Empty;
    public string tt_id_006 = string.Empty;
    public string tt_id_007 = string.Empty;
    public string tt_id_008 = string.Empty;
    public string tt_id_009 = string.Empty;
    /// <summary>
    /// From this number on there is one leading zero instead of two. Joining a fixed "tt_id_00"
    /// with the number works up to 9 but turns 10 into "tt_id_0010", which is no key; padding to a
    /// width of three handles both cases.
    /// </summary>
    public string tt_id_010 = string.Empty;
    public string tt_id_011 = string.Empty;
    public string tt_id_012 = string.Empty;
    public string tt_id_013 = string.Empty;
    public string tt_id_014 = string.Empty;
    public string tt_id_015 = string.Empty;
    public string tt_id_016 = string.Empty;
    public string tt_id_017 = string.Empty;
    public string tt_id_018 = string.Empty;
    public string tt_id_019 = string.Empty;
    public string tt_id_020 = string.Empty;
    public string tt_id_021 = string.Empty;
    public string tt_id_022 = string.Empty;
    public string tt_id_023 = string.Empty;
    public string tt_id_024 = string.Empty;
    public string tt_id_025 = string.Empty;
    public string tt_id_026 = string.Empty;
    public string tt_id_027 = string.Empty;
    public string tt_id_028 = string.Empty;
    public string tt_id_029 = string.Empty;
    public string tt_id_030 = string.Empty;
    public string tt_id_031 = string.Empty;
    public string tt_id_032 = string.Empty;
    public string tt_id_033 = string.Empty;
    public string tt_id_034 = string.Empty;
    public string tt_id_035 = string.Empty;
    public string tt_id_036 = string.Empty;
    public string tt_id_037 = string.Empty;
    public string tt_id_038 = string.Empty;
    /// <summary>
    /// The next text of this family would be tt_id_040, placed directly below to keep numbers and
    /// declaration order in step. That moves every later key one place down in Keys, which matters
    /// to code that remembers a position instead of a name.
    /// </summary>
    public string tt_id_039 = string.Empty;

    /// <summary>
    /// Numbering starts again at 001 and ends at 016, so a number checked against the tt_id range
    /// is not automatically valid here: 17 exists there but not in this family.
    /// </summary>
    public string tt_pu_001 = string.Empty;
    public string tt_pu_002 = string.Empty;
    public string tt_pu_003 = string.Empty;
    public string tt_pu_004 = string.Empty;
    public string tt_pu_005 = string.Empty;
    public string tt_pu_006 = string.Empty;
    public string tt_pu_007 = string.Empty;
    public string tt_pu_008 = string.Empty;
    public string tt_pu_009 = string.Empty;
    public string tt_pu_010 = string.Empty;
    public string tt_pu_011 = string.Empty;
    public string tt_pu_012 = string.Empty;
    public string tt_pu_013 = string.Empty;
    public string tt_pu_014 = string.Empty;
    public string tt_pu_015 = string.Empty;
    public string tt_pu_016 = string.Empty;

    /// <summary>
    /// Names match by ordinal comparison, so case counts. Set("Setting_001", text) returns false
    /// and leaves this field as it was; a caller that ignores the result loses the text without an
    /// exception.
    /// </summary>
    public string setting_001 = string.Empty;
    public string setting_002 = string.Empty;
    public string setting_003 = string.Empty;
    public string setting_004 = string.Empty;
    public string setting_005 = string.Empty;
    public string setting_006 = string.Empty;
    public string setting_007 = string.Empty;
    public string setting_008 = string.Empty;
    public string setting_009 = string.Empty;
    public string setting_010 = string.Empty;
    public string setting_011 = string.Empty;
    public string setting_012 = string.Empty;
    public string setting_013 = string.Empty;
    public string setting_014 = string.Empty;
    public string setting_015 = string.Empty;
    public string setting_016 = string.Empty;
    public string setting_017 = string.Empty;

    /// <summary>
    /// Set stores an empty string when given null, and TryGet also turns a null field into an empty
    /// string. Assigning null straight to a field bypasses the first guard, and reading the field
    /// directly bypasses the second, so direct users must keep the value non-null themselves.
    /// </summary>
    public string feed_001 = string.Empty;
    public string feed_002 = string.Empty;
    public string feed_003 = string.Empty;
    public string feed_004 = string.Empty;

    /// <summary>
    /// The gs families are not kept together: gs_sw stands here, and gs_se, gs_s and gs_pu follow
    /// at separate places below. Keys is in declared order, not alphabetical, so code that wants
    /// them all has to scan the whole list.
    /// </summary>
    public string gs_sw_001 = string.Empty;
    public string gs_sw_002 = string.Empty;

    /// <summary>
    /// Each shop family counts from 001 on its own, so a number identifies a text only together
    /// with its full prefix: shop_am_001 and shop_df_001 are unrelated entries.
    /// </summary>
    public string shop_am_001 = string.Empty;
    public string shop_am_002 = string.Empty;
    public string shop_am_003 = string.Empty;
    public string shop_am_004 = string.Empty;
    public string shop_am_005 = string.Empty;
    public string shop_am_006 = string.Empty;
    public string shop_am_007 = string.Empty;

    /// <summary>
    /// Numbering without gaps lets a family be walked by counting up until IsKey returns false.
    /// Here 1 to 12 are found and "shop_df_013" ends the walk; a hole at 005 would end it after
    /// four texts and hide the rest.
    /// </summary>
    public string shop_df_001 = string.Empty;
    public string shop_df_002 = string.Empty;
    public string shop_df_003 = string.Empty;
    public string shop_df_004 = string.Empty;
    public string shop_df_005 = string.Empty;
    public string shop_df_006 = string.Empty;
    public string shop_df_007 = string.Empty;
    public string shop_df_008 = string.Empty;
    public string shop_df_009 = string.Empty;
    public string shop_df_010 = string.Empty;
    public string shop_df_011 = string.Empty;
    public string shop_df_012 = string.Empty;

    public string shop_dr_001 = string.Empty;
    public string shop_dr_002 = string.Empty;
    public string shop_dr_003 = string.Empty;
    public string shop_dr_004 = string.Empty;
    public string shop_dr_005 = string.Empty;
    public string shop_dr_006 = string.Empty;

    /// <summary>
    /// The prefix is one letter longer than in the neighbouring shop families, so the number can't
    /// be cut out at a fixed offset from the start. The last three characters are the number in
    /// every family.
    /// </summary>
    public string shop_ref_001 = string.Empty;
    public string shop_ref_002 = string.Empty;
    public string shop_ref_003 = string.Empty;

    public string shop_rs_001 = string.Empty;
    public string shop_rs_002 = string.Empty;
    public string shop_rs_003 = string.Empty;
    public string shop_rs_004 = string.Empty;
    public string shop_rs_005 = string.Empty;
    public string shop_rs_006 = string.Empty;
    public string shop_rs_007 = string.Empty;
    public string shop_rs_008 = string.Empty;
    public string shop_rs_009 = string.Empty;

    public string shop_sh_001 = string.Empty;
    public string shop_sh_002 = string.Empty;
    public string shop_sh_003 = string.Empty;
    public string shop_sh_004 = string.Empty;
    public string shop_sh_005 = string.Empty;
    public string shop_sh_006 = string.Empty;

    public string shop_ty_001 = string.Empty;
    public string shop_ty_002 = string.Empty;
    public string shop_ty_003 = string.Empty;
    public string shop_ty_004 = string.Empty;
    public string shop_ty_005 = string.Empty;
    public string shop_ty_006 = string.Empty;
    public string shop_ty_007 = string.Empty;
    public string shop_ty_008 = string.Empty;
    public string shop_ty_009 = string.Empty;
    public string shop_ty_010 = string.Empty;
    public string shop_ty_011 = string.Empty;
    public string shop_ty_012 = string.Empty;
    public string shop_ty_013 = string.Empty;

    /// <summary>
    /// Only the first letter separates these names from the ps_se family. With numbers 1 and 2 a
    /// mix-up yields another existing key and its text; with 3 and 4 the ps_se name is unknown, so
    /// the mistake becomes visible.
    /// </summary>
    public string gs_se_001 = string.Empty;
    public string gs_se_002 = string.Empty;
    public string gs_se_003 = string.Empty;
    public string gs_se_004 = string.Empty;

    /// <summary>
    /// The plain "train" family has twelve texts. The fifteen families below put a two-letter part
    /// between "train" and the number, so "train_001" and "train_lg_001" are different keys and the
    /// middle part must not be dropped.
    /// </summary>
    public string train_001 = string.Empty;
    public string train_002 = string.Empty;
    public string train_003 = string.Empty;
    public string train_004 = string.Empty;
    public string train_005 = string.Empty;
    public string train_006 = string.Empty;
    public string train_007 = string.Empty;
    public string train_008 = string.Empty;
    public string train_009 = string.Empty;
    public string train_010 = string.Empty;
    public string train_011 = string.Empty;
    public string train_012 = string.Empty;

    /// <summary>
    /// This and the fourteen train families that follow have the same shape, numbers 001 to 003, so
    /// a name can be composed by varying only the middle part. A fourth text added to one of them
    /// would break that: "train_lg_004" could exist while "train_al_004" would still read as its
    /// own name.
    /// </summary>
    public string train_lg_001 = string.Empty;
    public string train_lg_002 = string.Empty;
    public string train_lg_003 = string.Empty;

    public string train_al_001 = string.Empty;
    public string train_al_002 = string.Empty;
    public string train_al_003 = string.Empty;

    public string train_gg_001 = string.Empty;
    public string train_gg_002 = string.Empty;
    public string train_gg_003 = string.Empty;

    public string train_ph_001 = string.Empty;
    public string train_ph_002 = string.Empty;
    public string train_ph_003 = string.Empty;

    public string train_ld_001 = string.Empty;
    public string train_ld_002 = string.Empty;
    public string train_ld_003 = string.Empty;

    public string train_bb_001 = string.Empty;
    public string train_bb_002 = string.Empty;
    public string train_bb_003 = string.Empty;

    public string train_wl_001 = string.Empty;
    public string train_wl_002 = string.Empty;
    public string train_wl_003 = string.Empty;

    public string train_er_001 = string.Empty;
    public string train_er_002 = string.Empty;
    public string train_er_003 = string.Empty;

    /// <summary>
    /// The middle parts gf, gg and gh differ by a single letter and all three are valid. A slip
    /// between them returns another family's text instead of the key name, so Get's visible
    /// fallback does not reveal it.
    /// </summary>
    public string train_gf_001 = string.Empty;
    public string train_gf_002 = string.Empty;
    public string train_gf_003 = string.Empty;

    public string train_gh_001 = string.Empty;
    public string train_gh_002 = string.Empty;
    public string train_gh_003 = string.Empty;

    public string train_sc_001 = string.Empty;
    public string train_sc_002 = string.Empty;
    public string train_sc_003 = string.Empty;

    public string train_kg_001 = string.Empty;
    public string train_kg_002 = string.Empty;
    public string train_kg_003 = string.Empty;

    public string train_ro_001 = string.Empty;
    public string train_ro_002 = string.Empty;
    public string train_ro_003 = string.Empty;

    public string train_rx_001 = string.Empty;
    public string train_rx_002 = string.Empty;
    public string train_rx_003 = string.Empty;

    /// <summary>
    /// This is the last of the fifteen three-text train families. A new one placed after it keeps
    /// the group together in Keys; placed elsewhere it would still be found by name, because order
    /// affects only Keys.
    /// </summary>
    public string train_sm_001 = string.Empty;
    public string train_sm_002 = string.Empty;
    public string train_sm_003 = string.Empty;

    public string attack_001 = string.Empty;
    public string attack_002 = string.Empty;
    public string attack_003 = string.Empty;
    public string attack_004 = string.Empty;
    public string attack_005 = string.Empty;
    public string attack_006 = string.Empty;
    public string attack_007 = string.Empty;
    public string attack_008 = string.Empty;
    public string attack_009 = string.Empty;
    public string attack_010 = string.Empty;
    public string attack_011 = string.Empty;

    public string battle_001 = string.Empty;
    public string battle_002 = string.Empty;
    public string battle_003 = string.Empty;
    public string battle_004 = string.Empty;
    public string battle_005 = string.Empty;
    public string battle_006 = string.Empty;
    public string battle_007 = string.Empty;
    public string battle_008 = string.Empty;
    public string battle_009 = string.Empty;
    public string battle_010 = string.Empty;
    public string battle_011 = string.Empty;
    public string battle_012 = string.Empty;
    public string battle_013 = string.Empty;
    public string battle_014 = string.Empty;
    public string battle_015 = string.Empty;

    /// <summary>
    /// The name ends in "battle_001", which is itself a key above. Matching by suffix or by
    /// substring would confuse the two; the dictionary does not, because it compares complete
    /// names. The number is part of the key even in a family of one, so "after_battle" alone is
    /// unknown.
    /// </summary>
    public string after_battle_001 = string.Empty;

    public string bm_n_001 = string.Empty;

    /// <summary>
    /// A search for uses of a field finds only direct access, not reads through Get or writes
    /// through Set, where the name is just text. A field without direct references may therefore
    /// still be in use, and the names in strings and in the downloaded texts need checking before
    /// it is removed.
    /// </summary>
    public string news_001 = string.Empty;
    public string news_002 = string.Empty;
    public string news_003 = string.Empty;
    public string news_004 = string.Empty;
    public string news_005 = string.Empty;
    public string news_006 = string.Empty;
    public string news_007 = string.Empty;
    public string news_008 = string.Empty;
    public string news_009 = string.Empty;
    public string news_010 = string.Empty;
    public string news_011 = string.Empty;

    /// <summary>
    /// Removing an entry from the middle has no harmless form. Dropping log_003 alone leaves a gap,
    /// and closing it by renumbering puts the text supplied for "log_004" into a field that now
    /// stands for the former log_005. Adding at the end, as log_008, disturbs no existing name.
    /// </summary>
    public string log_001 = string.Empty;
    public string log_002 = string.Empty;
    public string log_003 = string.Empty;
    public string log_004 = string.Empty;
    public string log_005 = string.Empty;
    public string log_006 = string.Empty;
    public string log_007 = string.Empty;

    public string prof_001 = string.Empty;
    public string prof_002 = string.Empty;
    public string prof_003 = string.Empty;
    public string prof_004 = string.Empty;
    public string prof_005 = string.Empty;
    public string prof_006 = string.Empty;
    public string prof_007 = string.Empty;
    public string prof_008 = string.Empty;
    public string prof_009 = string.Empty;
    public string prof_010 = string.Empty;
    public string prof_011 = string.Empty;
    public string prof_012 = string.Empty;
    public string prof_013 = string.Empty;
    public string prof_014 = string.Empty;

    /// <summary>
    /// "gs_s" is also the start of gs_sw and gs_se, so a prefix test for this family has to include
    /// the underscore that follows: "gs_s_" matches just these five.
    /// </summary>
    public string gs_s_001 = string.Empty;
    public string gs_s_002 = string.Empty;
    public string gs_s_003 = string.Empty;
    public string gs_s_004 = string.Empty;
    public string gs_s_005 = string.Empty;

    public string info_build_001 = string.Empty;
    public string info_build_002 = string.Empty;
    public string info_build_003 = string.Empty;
    public string info_build_004 = string.Empty;
    public string info_build_005 = string.Empty;
    public string info_build_006 = string.Empty;
    public string info_build_007 = string.Empty;
    public string info_build_008 = string.Empty;
    public string info_build_009 = string.Empty;
    public string info_build_010 = string.Empty;
    public string info_build_011 = string.Empty;
    public string info_build_012 = string.Empty;
    public string info_build_013 = string.Empty;
    public string info_build_014 = string.Empty;
    public string info_build_015 = string.Empty;
    public string info_build_016 = string.Empty;
    public string info_build_017 = string.Empty;
    public string info_build_018 = string.Empty;
    public string info_build_019 = string.Empty;
    public string info_build_020 = string.Empty;

    public string upg_build_001 = string.Empty;
    public string upg_build_002 = string.Empty;
    public string upg_build_003 = string.Empty;
    public string upg_build_004 = string.Empty;

    /// <summary>
    /// The word is spelled out here, unlike in info_build and upg_build above, so a prefix can't be
    /// carried over from them: "rsc_build_001" is not a key.
    /// </summary>
    public string rsc_building_001 = string.Empty;
    public string rsc_building_002 = string.Empty;

    public string rsc_arm_001 = string.Empty;
    public string rsc_arm_002 = string.Empty;
    public string rsc_arm_003 = string.Empty;
    public string rsc_arm_004 = string.Empty;
    public string rsc_arm_005 = string.Empty;
    public string rsc_arm_006 = string.Empty;
    public string rsc_arm_007 = string.Empty;
    public string rsc_arm_008 = string.Empty;
    public string rsc_arm_009 = string.Empty;
    public string rsc_arm_010 = string.Empty;
    public string rsc_arm_011 = string.Empty;
    public string rsc_arm_012 = string.Empty;

    /// <summary>
    /// This is the longest family, running from 001 to 104, and the one whose numbers reach three
    /// significant digits. That is why padding to two places would not be enough to compose its
    /// names.
    /// </summary>
    public string gs_pu_001 = string.Empty;
    public string gs_pu_002 = string.Empty;
    public string gs_pu_003 = string.Empty;
    public string gs_pu_004 = string.Empty;
    public string gs_pu_005 = string.Empty;
    public string gs_pu_006 = string.Empty;
    public string gs_pu_007 = string.Empty;
    public string gs_pu_008 = string.Empty;
    public string gs_pu_009 = string.Empty;
    public string gs_pu_010 = string.Empty;
    public string gs_pu_011 = string.Empty;
    public string gs_pu_012 = string.Empty;
    public string gs_pu_013 = string.Empty;
    public string gs_pu_014 = string.Empty;
    public string gs_pu_015 = string.Empty;
    public string gs_pu_016 = string.Empty;
    public string gs_pu_017 = string.Empty;
    public string gs_pu_018 = string.Empty;
    public string gs_pu_019 = string.Empty;
    public string gs_pu_020 = string.Empty;
    public string gs_pu_021 = string.Empty;
    public string gs_pu_022 = string.Empty;
    public string gs_pu_023 = string.Empty;
    public string gs_pu_024 = string.Empty;
    public string gs_pu_025 = string.Empty;
    public string gs_pu_026 = string.Empty;
    public string gs_pu_027 = string.Empty;
    public string gs_pu_028 = string.Empty;
    public string gs_pu_029 = string.Empty;
    public string gs_pu_030 = string.Empty;
    public string gs_pu_031 = string.Empty;
    public string gs_pu_032 = string.Empty;
    public string gs_pu_033 = string.Empty;
    public string gs_pu_034 = string.Empty;
    public string gs_pu_035 = string.Empty;
    public string gs_pu_036 = string.Empty;
    public string gs_pu_037 = string.Empty;
    public string gs_pu_038 = string.Empty;
    public string gs_pu_039 = string.Empty;
    public string gs_pu_040 = string.Empty;
    public string gs_pu_041 = string.Empty;
    public string gs_pu_042 = string.Empty;
    public string gs_pu_043 = string.Empty;
    public string gs_pu_044 = string.Empty;
    public string gs_pu_045 = string.Empty;
    public string gs_pu_046 = string.Empty;
    public string gs_pu_047 = string.Empty;
    public string gs_pu_048 = string.Empty;
    public string gs_pu_049 = string.Empty;
    public string gs_pu_050 = string.Empty;
    public string gs_pu_051 = string.Empty;
    public string gs_pu_052 = string.Empty;
    public string gs_pu_053 = string.Empty;
    public string gs_pu_054 = string.Empty;
    public string gs_pu_055 = string.Empty;
    public string gs_pu_056 = string.Empty;
    public string gs_pu_057 = string.Empty;
    public string gs_pu_058 = string.Empty;
    public string gs_pu_059 = string.Empty;
    public string gs_pu_060 = string.Empty;
    public string gs_pu_061 = string.Empty;
    public string gs_pu_062 = string.Empty;
    public string gs_pu_063 = string.Empty;
    public string gs_pu_064 = string.Empty;
    public string gs_pu_065 = string.Empty;
    public string gs_pu_066 = string.Empty;
    public string gs_pu_067 = string.Empty;
    public string gs_pu_068 = string.Empty;
    public string gs_pu_069 = string.Empty;
    public string gs_pu_070 = string.Empty;
    public string gs_pu_071 = string.Empty;
    public string gs_pu_072 = string.Empty;
    public string gs_pu_073 = string.Empty;
    public string gs_pu_074 = string.Empty;
    public string gs_pu_075 = string.Empty;
    public string gs_pu_076 = string.Empty;
    public string gs_pu_077 = string.Empty;
    public string gs_pu_078 = string.Empty;
    public string gs_pu_079 = string.Empty;
    public string gs_pu_080 = string.Empty;
    public string gs_pu_081 = string.Empty;
    public string gs_pu_082 = string.Empty;
    public string gs_pu_083 = string.Empty;
    public string gs_pu_084 = string.Empty;
    public string gs_pu_085 = string.Empty;
    public string gs_pu_086 = string.Empty;
    public string gs_pu_087 = string.Empty;
    public string gs_pu_088 = string.Empty;
    public string gs_pu_089 = string.Empty;
    public string gs_pu_090 = string.Empty;
    public string gs_pu_091 = string.Empty;
    public string gs_pu_092 = string.Empty;
    public string gs_pu_093 = string.Empty;
    public string gs_pu_094 = string.Empty;
    public string gs_pu_095 = string.Empty;
    public string gs_pu_096 = string.Empty;
    public string gs_pu_097 = string.Empty;
    public string gs_pu_098 = string.Empty;
    public string gs_pu_099 = string.Empty;
    /// <summary>
    /// The padding ends here: with a width of three, 99 gives "gs_pu_099" and 100 gives
    /// "gs_pu_100". Because the width stays the same, sorting the names as text still agrees with
    /// sorting them by number.
    /// </summary>
    public string gs_pu_100 = string.Empty;
    public string gs_pu_101 = string.Empty;

    /// <summary>A crystal pack whose report the server has not answered yet: it is sent again at the next start.</summary>
    public string gs_pu_102 = string.Empty;

    /// <summary>A visit the server refused.</summary>
    public string gs_pu_103 = string.Empty;

    /// <summary>A request the server refused that its routine does not explain, while the game goes on.</summary>
    public string gs_pu_104 = string.Empty;

    /// <summary>
    /// Four families end in "_pu" with different lengths: tt_pu has 16 texts, gs_pu 104, this one
    /// 10 and bm_pu 3. Number 11 is valid in the first two only, so the range has to be chosen
    /// along with the prefix.
    /// </summary>
    public string lab_pu_001 = string.Empty;
    public string lab_pu_002 = string.Empty;
    public string lab_pu_003 = string.Empty;
    public string lab_pu_004 = string.Empty;
    public string lab_pu_005 = string.Empty;
    public string lab_pu_006 = string.Empty;
    public string lab_pu_007 = string.Empty;
    public string lab_pu_008 = string.Empty;
    public string lab_pu_009 = string.Empty;
    public string lab_pu_010 = string.Empty;

    public string change_name_001 = string.Empty;

    public string update_game_001 = string.Empty;
    public string update_game_002 = string.Empty;

    /// <summary>
    /// The table stores and returns texts exactly as they were set. Get neither formats nor fills
    /// in placeholders, so whatever a text needs added to it has to be added by the caller
    /// afterwards.
    /// </summary>
    public string time_001 = string.Empty;
    public string time_002 = string.Empty;
    public string time_003 = string.Empty;
    public string time_004 = string.Empty;
    public string time_005 = string.Empty;
    public string time_006 = string.Empty;
    public string time_007 = string.Empty;
    public string time_008 = string.Empty;
    public string time_009 = string.Empty;

    public string acv_001 = string.Empty;

    public string bm_pu_001 = string.Empty;
    public string bm_pu_002 = string.Empty;
    public string bm_pu_003 = string.Empty;

    public string fb_001 = string.Empty;
    public string fb_002 = string.Empty;

    /// <summary>
    /// The trailing underscore separates the cl families from the clh ones below: a test for "cl_"
    /// leaves out "clh_inbox_001", while a test for "cl" takes it in.
    /// </summary>
    public string cl_msg_001 = string.Empty;
    public string cl_msg_002 = string.Empty;
    public string cl_msg_003 = string.Empty;
    public string cl_msg_004 = string.Empty;
    public string cl_msg_005 = string.Empty;
    public string cl_msg_006 = string.Empty;
    public string cl_msg_007 = string.Empty;
    public string cl_msg_008 = string.Empty;
    public string cl_msg_009 = string.Empty;
    public string cl_msg_010 = string.Empty;
    public string cl_msg_011 = string.Empty;
    public string cl_msg_012 = string.Empty;
    public string cl_msg_013 = string.Empty;
    public string cl_msg_014 = string.Empty;

    public string cl_crcln_001 = string.Empty;
    public string cl_crcln_002 = string.Empty;
    public string cl_crcln_003 = string.Empty;
    public string cl_crcln_004 = string.Empty;
    public string cl_crcln_005 = string.Empty;
    public string cl_crcln_006 = string.Empty;
    public string cl_crcln_007 = string.Empty;
    public string cl_crcln_008 = string.Empty;

    /// <summary>
    /// The middle part differs from cl_crcln by only two letters, and this family is twice as long,
    /// 16 texts against 8. Swapping the prefixes gives a wrong text for numbers 1 to 8 and an
    /// unknown key from 9 on.
    /// </summary>
    public string cl_mycln_001 = string.Empty;
    public string cl_mycln_002 = string.Empty;
    public string cl_mycln_003 = string.Empty;
    public string cl_mycln_004 = string.Empty;
    public string cl_mycln_005 = string.Empty;
    public string cl_mycln_006 = string.Empty;
    public string cl_mycln_007 = string.Empty;
    public string cl_mycln_008 = string.Empty;
    public string cl_mycln_009 = string.Empty;
    public string cl_mycln_010 = string.Empty;
    public string cl_mycln_011 = string.Empty;
    public string cl_mycln_012 = string.Empty;
    public string cl_mycln_013 = string.Empty;
    public string cl_mycln_014 = string.Empty;
    public string cl_mycln_015 = string.Empty;
    public string cl_mycln_016 = string.Empty;

    public string cl_warlogcln_001 = string.Empty;
    public string cl_warlogcln_002 = string.Empty;
    public string cl_warlogcln_003 = string.Empty;
    public string cl_warlogcln_004 = string.Empty;
    public string cl_warlogcln_005 = string.Empty;

    public string cl_srchcln_001 = string.Empty;
    public string cl_srchcln_002 = string.Empty;
    public string cl_srchcln_003 = string.Empty;
    public string cl_srchcln_004 = string.Empty;
    public string cl_srchcln_005 = string.Empty;

    public string clh_inbox_001 = string.Empty;
    public string clh_inbox_002 = string.Empty;
    public string clh_inbox_003 = string.Empty;
    public string clh_inbox_004 = string.Empty;

    public string clh_request_001 = string.Empty;
    public string clh_request_002 = string.Empty;

    public string clh_recomm_001 = string.Empty;
    public string clh_recomm_002 = string.Empty;

    public string mntnc_001 = string.Empty;
    public string mntnc_002 = string.Empty;
    public string mntnc_003 = string.Empty;
    /// <summary>
    /// A new family declared below this field leaves the position of each key above it in Keys
    /// unchanged, whereas one inserted higher up shifts all that follow. Lookup by name is the same
    /// in both cases.
    /// </summary>
    public string mntnc_004 = string.Empty;
}
