using System.Globalization;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using System.Text.Json;
using DevServer;
using Game.Attack;
using Game.Core;
using Game.Startup;

namespace Game.Tests;

/// <summary>The end of an attack against the real development server: the reports in their order and the trophies of both sides.</summary>
public sealed class BattleResultLoopbackTests : LoopbackGameTest
{
    private static readonly string[] AfterBattle = { "3008", "4002", "3006", "3002" };

    private readonly ServerClock _serverClock = new() { Now = DateTimeOffset.UtcNow };

    protected override void ConfigureServer(DevServerOptions options) => options.TimeProvider = _serverClock;

    // another player with a village, signed in beside the game
    private async Task<(int Id, string Key)> DefenderAsync()
    {
        var answer = await PostAsync($$"""{"HeaderCode":"1001","data":{"auth" :"","email" :"","token_firebase" :""},"signature":"{{GameSettings.Current.Signature}}"}""");
        var row = answer.GetProperty("data")[0];
        var who = (row.GetProperty("iduser").GetInt32(), row.GetProperty("apikey").GetString()!);
        await PostAsync(Signed(who.Item2, "2006", """{"HeaderCode" :"2006"}"""));
        return who;
    }

    private static string Signed(string key, string code, string data) =>
        $$"""{"HeaderCode":"{{code}}","data":{{data}},"apikey":"{{key}}","signature":"{{GameSettings.Current.Signature}}"}""";

    private async Task<JsonElement> PostAsync(string body)
    {
        using var client = new HttpClient { BaseAddress = _g.Server.ApiAddress };
        using var content = new ByteArrayContent(Encoding.ASCII.GetBytes(body));
        content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        using var response = await client.PostAsync(string.Empty, content);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        return doc.RootElement.Clone();
    }

    // the defender attacks the player first (lost, nothing taken), which puts it in the player's defence log
    private async Task DefenderAttacksFirstAsync((int Id, string Key) defender)
    {
        var me = LoginData.InstanceLoginData.id_user;
        for (var i = 0; i < 200; i++)
        {
            // each search costs its coins; the test pays them, so the defender's purse stays as it was
            ServerPurse.Give(_g.Server, defender.Id, coin: ServerPurse.Of(_g.Server, defender.Id, ServerPurse.Coin) + 100);
            var offer = (await PostAsync(Signed(defender.Key, "2013", """{"auth" :"","email" :""}"""))).GetProperty("data")[0];
            if (offer.GetProperty("iduser_pvp").GetInt32() == me)
            {
                var report = $$"""{"iduser_pvp":{{me}},"status":0,"destroyed_percentage":0,"stars_collected":0,"attack_offer_id":{{offer.GetProperty("attack_offer_id").GetInt64()}}}""";
                Assert.Equal(200, (await PostAsync(Signed(defender.Key, "3008", report))).GetProperty("status").GetInt32());
                return;
            }
        }

        throw new InvalidOperationException("no search of the defender offered the player");
    }

    private async Task<int> TrophiesAsync(string key) => (await PostAsync(Signed(key, "2008", "{}"))).GetProperty("data").GetProperty("trophy").GetInt32();

    // the attacker past the tutorial with eight swordsmen, trained on the server's clock, on the defender's village by revenge
    private async Task<AttackManager> IntoBattleAsync((int Id, string Key) defender)
    {
        _g.WalkNewPlayerIntoVillage();
        await DefenderAttacksFirstAsync(defender);
        var key = LoginData.InstanceLoginData.apiKey!;
        const string swordsmen = """[{"iduser_character":0,"idcharacter":1,"qty":{0},"army_qty_in_progress":{1},"army_in_progress_counter":0,"total_time_to_train":0}]""";
        Assert.Equal(200, (await PostAsync(Signed(key, "3006", swordsmen.Replace("{0}", "0").Replace("{1}", "8")))).GetProperty("status").GetInt32());
        _serverClock.Now += TimeSpan.FromMinutes(5);
        Assert.Equal(200, (await PostAsync(Signed(key, "3006", swordsmen.Replace("{0}", "8").Replace("{1}", "0")))).GetProperty("status").GetInt32());
        var gm = GameManager._instance!;
        gm.currentTutorial = 40;

        // the swordsmen were paid: the game's purse shows what the server's does
        gm.userStatsDataStore!.userStatsData!.mana = (int)ServerPurse.Of(_g.Server, LoginData.InstanceLoginData.id_user, ServerPurse.Mana);
        gm.userArmyStore!.userArmyList![0].qty = 8;
        gm.trainArmyManager!.currentOnlyArmyCount = 8;
        gm.userStatsDataStore!.userStatsData!.currentArmyPopulation = 8;
        var attack = gm.attackManager!;
        attack.ClickRevenge(defender.Id);
        _g.StepUntil(() => attack.worldMapPanel is { ActiveInHierarchy: true } && gm.postManager!.isDone && !GameManager.isTransitionLoaded, "the defender's world map");
        Assert.Equal(defender.Id, attack.pvpData!.data![0].iduser_pvp);
        gm.ChangeToAnotherMap(0);
        gm.ChangeToAnotherMap(0);
        Assert.True(attack.isInBattle);
        return attack;
    }

    private void Deploy(AttackManager attack, int units)
    {
        var grid = GameManager._instance!.mapCreator!;
        attack.newArmySpawner!.ChooseThisArmy(1, 0);
        for (var i = 0; i < units; i++)
        {
            attack.newArmySpawner.TapAt(new Vector3(grid.originX + ((3 + i) * grid.dividerX), 0, grid.originZ + (3 * grid.dividerZ)));
        }
    }

    // the rest of the army, still chosen, put down late in a row below the castle, so the village falls only in part before the clock runs out
    private static void DeployBelowTheCastle(AttackManager attack, int units)
    {
        var grid = GameManager._instance!.mapCreator!;
        for (var i = 0; i < units; i++)
        {
            attack.newArmySpawner!.TapAt(new Vector3(grid.originX + ((16.5f + i) * grid.dividerX), 0, grid.originZ + (14.5f * grid.dividerZ)));
        }
    }

    // the battle is fought until the share the player stops at (100: until it ends by itself), so the server's replay of it agrees
    // and believes the win of a battle that ended by itself, at its share or at its clock's end; with "late" one swordsman goes
    // down in a corner at once and the others only at that battle second
    [Theory]
    [InlineData("win", 8, 100f, false, 3, 1, 0f)]
    [InlineData("loss", 1, 0f, false, 0, 0, 0f)]
    [InlineData("surrender", 8, 70f, true, 2, 0, 0f)]
    [InlineData("won when the clock ran out", 1, 100f, false, 2, 1, 160f)]
    public async Task After_a_battle_the_reports_go_in_order_and_the_trophies_move_on_both_sides(string how, int units, float stopAt, bool surrender, int stars, int status, float late)
    {
        var defender = await DefenderAsync();
        var attack = await IntoBattleAsync(defender);
        var gm = GameManager._instance!;
        var (mine, theirs) = (await TrophiesAsync(LoginData.InstanceLoginData.apiKey!), await TrophiesAsync(defender.Key));
        Deploy(attack, units);
        var entry = gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList![0];
        var sentBefore = _g.SentCodes().Count;

        var share = 0f;
        for (var frames = 0; attack.resultsShown == 0 && frames < 12_000 && (stopAt >= 100 || share < stopAt || frames < 5); frames++)
        {
            if (late > 0 && attack.battleField is { } field && field.battleTime >= late)
            {
                DeployBelowTheCastle(attack, 8 - units);
                late = 0;
            }

            Rt.Step(0.02f);
            share = attack.resultsShown == 0 ? attack.attackUI!.resultPercentage : share;
        }

        if (attack.resultsShown == 0)
        {
            attack.EndBattle(surrender);
        }

        Assert.Equal(stars, AttackUI.ResultStars(share));
        _g.StepUntil(() => AfterBattle.All(c => _g.SentCodes().Skip(sentBefore).Contains(c)) && gm.postManager!.isDone, how + ": the reports");

        // each first sent in this order (the purse is reported again later by its own timers)
        Assert.Equal(AfterBattle, _g.SentCodes().Skip(sentBefore).Where(AfterBattle.Contains).Distinct().ToArray());
        Assert.Single(_g.Wire.Of("4002"));
        Assert.Equal(1, attack.resultsShown);
        Assert.Equal(((int)share).ToString(CultureInfo.InvariantCulture) + "%", attack.attackUI!.scoreTx!.Text);

        // the attack is reported once, with the battle's stars and outcome
        var posted = Assert.Single(_g.Wire.Of("3008"));
        using (var doc = JsonDocument.Parse(posted))
        {
            var data = doc.RootElement.GetProperty("data");
            Assert.Equal(stars, data.GetProperty("stars_collected").GetInt32());
            Assert.Equal(status, data.GetProperty("status").GetInt32());
            Assert.Equal((int)share, data.GetProperty("destroyed_percentage").GetInt32());
        }

        // the server's replay of the battle agreed with it
        Assert.Contains(_g.T.Memory.Entries, e => e.Text.StartsWith("<< [3008]", StringComparison.Ordinal) && e.Text.Contains("\"status\":200", StringComparison.Ordinal));

        // trophies: the attacker's from the answer, the defender's on the server, by the stakes of the
        // counts the server held (the defence before gave the player trophies the game has not loaded)
        var won = status == 1;
        Assert.Equal(AttackUI.Signed(attack.attackUI!.TrophiesBooked(won)), attack.attackUI!.trophySeizedTx!.Text);
        var me = gm.userStatsDataStore!.userStatsData!;
        var (win, loss) = AttackUI.TrophyStakes(Math.Abs(mine - theirs));
        Assert.Equal(won ? mine + win : Math.Max(0, mine + loss), me.trophy);
        Assert.True(entry.jumlah_menang > 0 && entry.jumlah_kalah > 0);
        Assert.Equal(won ? Math.Max(0, theirs - win) : theirs - loss, await TrophiesAsync(defender.Key));

        // the defender's log holds the attack
        var defense = (await PostAsync(Signed(defender.Key, "2016", """{"attack_or_defence":"1"}"""))).GetProperty("data");
        Assert.Equal((int)share, defense[0].GetProperty("destroyed_percentage").GetInt32());
    }

    [Fact]
    public async Task A_battle_left_without_a_deployment_leaves_no_log_and_reports_no_attack()
    {
        var defender = await DefenderAsync();
        var attack = await IntoBattleAsync(defender);
        var gm = GameManager._instance!;
        attack.EndBattle(true);
        _g.StepUntil(() => _g.SentCodes().Contains("3002") && gm.postManager!.isDone, "the purse reported");

        Assert.Empty(gm.logAttackSO!.attackAndDefenseLogList!.attackAndDefenseLogList!);
        Assert.Empty(_g.Wire.Of("3008"));
        Assert.Empty(_g.Wire.Of("4002"));
    }
}
