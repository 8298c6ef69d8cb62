/*
 * Checks that large nested records come back unchanged after being written and read. The first two
 * tests write a record, read it and write it again, comparing the two texts, since that covers
 * nested lists without comparing field by field. The third runs the generated and the reflection
 * metadata against each other through AssertAlike, so that both stay interchangeable. Stats and
 * Village supply the bulk data, with nulls, fractions and mixed types on purpose.
 */
using Game.Model;
using Game.Net;

namespace Game.Tests;

public class JsonRoundTripTests
{
    [Fact]
    public void An_attack_log_with_replays_deployments_and_the_enemy_village_survives_a_round_trip()
    {
        var enemy = Stats("Penjaga", 4);
        var log = new AttackAndDefenseLog
        {
            iduser_pvp = 77,
            username = "Penjaga",
            user_level = 4,
            status = 1,
            jumlah_menang = 12,
            jumlah_kalah = 8,
            coin_looted = 3500,
            stars_collected = 2,
            destroyed_percentage = 71,
            selisih_pvp = 12.75f,
            data_log = new DataLog
            {
                list_map_sequence = [0, 2],
                list_replay =
                [
                    new ListReplay
                    {
                        // The first replay is filled and the second carries only its map_id, so
                        // the same list holds both complete and nearly empty entries.
                        map_id = 0,
                        destroyed_percentage = 80,
                        status = 1,
                        list_spawned_army =
                        [
                            new ListSpawnedArmy { time_stamp = 1.5f, army_id = 3, army_level = 2, isArmyNotHero = true, spawn_position = new SpawnPosition { x = 10.25f, y = 0, z = -4.5f } },
                            new ListSpawnedArmy { time_stamp = 9f, army_id = 8, army_level = 1, spawn_position = new SpawnPosition() },
                        ],
                        userStatsDataSelfBefore = Stats("Aku", 9),
                    },
                    new ListReplay { map_id = 2 },
                ],
                userStructureBuilding = Village(maps: 3, perMap: 4),
                userStatsDataEnemyBefore = enemy,
                date = "05/06/2025 14:03:11",
            },
        };

        var text = GameJson.ToJson(log);
        var back = GameJson.FromJson<AttackAndDefenseLog>(text);

        // Equal texts alone would not reveal a field that the writer leaves out, as it would be
        // missing from both. The checks below therefore look at values in the record that was
        // read.
        Assert.Equal(text, GameJson.ToJson(back));
        var deployment = back.data_log!.list_replay![0].list_spawned_army![0];
        // Values such as 10.25 and -4.5 are exact in binary, so they can be compared without a
        // tolerance.
        Assert.Equal((10.25f, -4.5f, true), (deployment.spawn_position!.x, deployment.spawn_position.z, deployment.isArmyNotHero));
        // A list that was never set must come back as null and not as an empty list.
        Assert.Null(back.data_log.list_replay[1].list_spawned_army);
        Assert.Equal(new[] { true, false, true, false, false, false, false, false, false }, back.data_log.userStatsDataEnemyBefore!.mapPlayer);
    }

    [Fact]
    public void A_shop_master_with_treasure_packages_and_an_army_master_with_priorities_survive_a_round_trip()
    {
        var shop = new ShopDataClass
        {
            shopdata1 = [new TypeShopData1 { shopname = "Resource", shopid = StructureType.Resource, detailShopDatas = [new DetailShopData1 { idbuildings = 2, buildingurutan = 1, id_cost = TypePurchase.Coin, costvalue = 150 }] }],
            shopdata2 =
            [
                new TypeShopData2
                {
                    idshop_type = TypeShop.Treasure,
                    detailShopDatas = [new DetailShopData2 { idshop = "11", id_cost = TypePurchase.Crystal, costprice = 60, costqty = 10, datapackage = [new DataPackage { idcurency = DescriptionItem.BuyGold, curencyName = "Gold" }] }],
                },
            ],
        };
        // priorityList and prioritylist differ only in the case of one letter and hold different
        // shapes. Matching names without regard to case would mix them up.
        var army = new ArmyDetail
        {
            armyName = "Archer",
            armyId = 2,
            no_urut = 2,
            master_attack = ArmyAttackTypeEnum.Range,
            master_camp = ArmyMasterCamp.dark_potion_lab,
            priorityList = [new PriorityList { favoriteList = [new FavoriteTarget { idType = 0, idScriptable = 16 }] }],
            prioritylist = new PriorityTarget { listPriorityTarget = [new ListPriorityTarget { id_target_prioritas = 16, target_prioritas = "Howitzer", master_target = MasterTarget.Defense }] },
            infoarmydata = [new InfoArmyData { level = 1, damage = -15, isuseprojectile = true, armyasprojectileid = 5 }],
        };

        foreach (object record in new object[] { shop, army })
        {
            var text = GameJson.ToJson(record);
            // FromJson builds only the type it is given, so the branch names it. Another record
            // type added to the loop needs its own branch, or it would be read as an ArmyDetail.
            var back = record is ShopDataClass ? (object)GameJson.FromJson<ShopDataClass>(text) : GameJson.FromJson<ArmyDetail>(text);
            Assert.Equal(text, GameJson.ToJson(back));
        }

        // The two checks look for each key together with the start of its own content, which
        // proves that neither key took the other's value.
        Assert.Contains("\"priorityList\":[{\"favoriteList\"", GameJson.ToJson(army));
        Assert.Contains("\"prioritylist\":{\"listPriorityTarget\"", GameJson.ToJson(army));
    }

    [Fact]
    public void The_generated_and_the_reflection_metadata_read_and_write_the_big_answers_alike()
    {
        // Nine maps with six structures each make 54 rows, enough to run through the changing
        // levels, grids and progress values that Village produces.
        var village = new CallBackAPIUserStructure { status = 200, data = new UserStructureBuilding { userStructureBuilding = Village(maps: 9, perMap: 6) } };
        var master = new CallBackAPIDataMasterStructure
        {
            status = 200,
            data =
            [
                new ListInfoStructureData
                {
                    structureId = 16,
                    structureName = "Howitzer",
                    structuretype = StructureType.Defense,
                    max_upgrade = 5,
                    grass = 3,
                    infoStructureData = [new InfoStructureData { level = 1, coin = 1000, hit_points = 400, damage = 12.5f, attack_range = 7.25f, damage_id = DamageType.Splash, target_id = TargetType.Ground }],
                },
            ],
        };
        var stats = new CallBackAPIUserStats { status = 200, data = Stats("Aku", 7) };

        AssertAlike(village);
        AssertAlike(master);
        AssertAlike(stats);

        // Lenient reading follows the same rules on both ways.
        const string odd = """{"status":"200","data":{"userStructureBuilding":[{"userStructureMap":[{"idbuildings":"15","posisi_grid":"1,2","progress":"100"},5]}]}}""";
        // This compares the two ways only with each other. A quoted status, a text in place of a
        // grid and a stray 5 among the structures must lead to the same record on both.
        Assert.Equal(
            GameJson.ToJson(GameJson.FromJsonByReflection<CallBackAPIUserStructure>(odd)),
            GameJson.ToJson(GameJson.FromJsonGenerated<CallBackAPIUserStructure>(odd)));
    }

    /// <summary>
    /// The written texts are compared first, since the later steps rely on them being equal. Then
    /// each way reads the text that the other one wrote, and the default reader comes last. The
    /// results are written with the default options, so a difference at that point comes from
    /// reading.
    /// </summary>
    private static void AssertAlike<T>(T record)
        where T : notnull
    {
        var byReflection = GameJson.ToJson(record, GameJson.ReflectionOptions);
        var generated = GameJson.ToJson(record, GameJson.GeneratedOptions);
        Assert.Equal(byReflection, generated);

        Assert.Equal(byReflection, GameJson.ToJson(GameJson.FromJsonByReflection<T>(generated)!));
        Assert.Equal(byReflection, GameJson.ToJson(GameJson.FromJsonGenerated<T>(byReflection)!));
        Assert.Equal(byReflection, GameJson.ToJson(GameJson.FromJson<T>(byReflection)!));
    }

    /// <summary>
    /// coin is a number while crystal is a text of digits, and crystalPoints is null, so one record
    /// covers all three. The fractions 0.375 and 12.5 are exact in binary and can't change through
    /// rounding.
    /// </summary>
    private static UserStatsData Stats(string name, int level) => new()
    {
        username = name,
        levelplayer = level,
        coin = 1200,
        crystal = "1165",
        crystalPoints = null,
        trophy_rank = "Bronze",
        mapAvailable = [new MapAvailable { idmap = 10, title = 0 }, new MapAvailable { idmap = 3, title = 2 }],
        mapPlayer = [true, false, true, false, false, false, false, false, false],
        remainingFloatCoin = 0.375f,
        researchingCurrentTime = 12.5,
        questInsideData = [new QuestInsideDataInUserStats { idquest = 3, current_start = 2 }],
    };

    /// <summary>
    /// Building ids run on across maps: with four per map, the last structure of the third map gets
    /// 1000 + 8 + 3 = 1011. The remainders keep types within 1 to 34, levels within 1 to 5 and grid
    /// values below 40 for any size asked for. Every fourth structure, beginning with the first, is
    /// unfinished at 37.5.
    /// </summary>
    private static List<UserStructureInMap> Village(int maps, int perMap) =>
        Enumerable.Range(0, maps).Select(m => new UserStructureInMap
        {
            userStructureMap = Enumerable.Range(0, perMap).Select(i => new UserStructure
            {
                iduser_buildings = 1000 + (m * perMap) + i,
                idmap = m == 0 ? 10 : m + 1,
                iduser = 55,
                idbuildings = (i % 34) + 1,
                structure_level = 1 + (i % 5),
                posisi_grid = [i * 3 % 40, i * 7 % 40],
                internal_coin_store_capacity = i * 10,
                internal_unit_hit_points = 400 + i,
                progress = i % 4 == 0 ? 37.5f : 100f,
            }).ToList(),
        }).ToList();
}
