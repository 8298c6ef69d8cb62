/*
 * Sends battle reports to a test server and checks what is booked in the attacker's ledger, the
 * defender's stats and both battle logs. The usual path is two new players, an offer on the
 * defender, a report built from that offer, a change to the report, and the answer compared with
 * the standings. Theory rows are chosen by their text, which also steers the setup. Offers,
 * shields and settling walls depend on the manual clock. New players start with 750 coins and no
 * trophies, and the expected figures are worked out from that.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using DevServer.Data;
using DevServer.Handlers;
using DevServer.Master;

namespace DevServer.Tests;

/// <summary>
/// The battles the server believes (2013, 3019, 3008): a report is booked only as far as the offer
/// it answers bears it out; anything else is refused and answered with the server's own standing,
/// with nothing moved.
/// </summary>
public sealed class BattleCheckTests : IAsyncLifetime
{
    /// <summary>
    /// Handed to the server as its time provider, so deadlines, shields and wall rests pass only
    /// when a test moves this clock.
    /// </summary>
    private readonly ManualClock _clock = new(new DateTimeOffset(2030, 5, 1, 12, 0, 0, TimeSpan.Zero));
    private TestServer _server = null!;

    public async Task InitializeAsync() => _server = await TestServer.StartAsync(o => o.TimeProvider = _clock);

    public async Task DisposeAsync() => await _server.DisposeAsync();

    private async Task<JsonElement> StatsOf(SignedIn player) => (await _server.PostAsync(Battles.Stats(player.Key))).GetProperty("data");

    /// <summary>
    /// Side "0" lists the battles the player fought as attacker, "1" those in which the player was
    /// attacked.
    /// </summary>
    private async Task<int> LogCount(SignedIn player, string side) => (await _server.PostAsync(Battles.Logs(player.Key, side))).GetProperty("data").GetArrayLength();

    /// <summary>
    /// Writes the count straight to the table, so a test can set up any trophy difference without
    /// fighting for it.
    /// </summary>
    private void SetTrophies(long id, int trophies) =>
        _server.Host.Database.Run(c => c.Command("UPDATE players SET trophy = $t WHERE account_id = $a", ("$t", trophies), ("$a", id)).ExecuteNonQuery());

    /// <summary>
    /// A row names one change to a report that would otherwise be accepted, so the status tells
    /// which rule caught it. The text is also the switch key below: a row renamed here but not
    /// there would send an unchanged report.
    /// </summary>
    [Theory]
    [InlineData("honest", 200)]
    [InlineData("stakes claimed above the game's", 200)]
    [InlineData("no offer id", 300851)]
    [InlineData("an offer id never given", 300851)]
    [InlineData("another player's offer", 300851)]
    [InlineData("a second report of one offer", 300852)]
    [InlineData("after the battle's time", 300853)]
    [InlineData("loot above the pool", 300854)]
    [InlineData("loot below 0", 300854)]
    [InlineData("loot that is not the sum of the maps'", 300854)]
    [InlineData("a share of 250 %", 300855)]
    [InlineData("a share that is not the maps' share", 300855)]
    [InlineData("a win below half", 300855)]
    [InlineData("a map won below half", 300855)]
    [InlineData("7 stars", 300856)]
    [InlineData("3 stars at 60 %", 300856)]
    [InlineData("a map's 3 stars at 60 %", 300856)]
    [InlineData("a log of 600 KB", 300857)]
    [InlineData("a defender's copy of 3,000 deployments", 300857)]
    [InlineData("another defender than offered", 300858)]
    [InlineData("a share as text", 300801)]
    [InlineData("a deployment's place as text", 300801)]
    [InlineData("a battle past the longest battle", 300860)]
    [InlineData("a unit the catalogue does not have", 300860)]
    [InlineData("ten battles", 300860)]
    public async Task A_report_is_booked_only_as_far_as_its_offer_bears_it_out(string row, int status)
    {
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        var offer = await _server.OfferOnAsync(attacker.Key, defender.Id);
        var pool = offer.GetProperty("userDataEnemy").Coin();
        // The offer puts a fifth of the defender's 750 coins at stake, so the pool is 150.
        Assert.Equal(750 / 5, pool);
        var report = _server.HonestReport(attacker, offer, Fight.Win);
        var map = report.Map();
        // Read before the switch changes the map, so the ledger checks at the end still use the
        // honest 150.
        var looted = (long)map["coin_looted"]!;
        // Pins the starting point: the winning fight destroys everything and takes the whole pool.
        // The changes below rely on a share of 100 and a loot of 150.
        Assert.Equal((100, (long)pool), ((int)map["destroyed_percentage"]!, looted));
        var deployments = (JsonArray)map["list_spawned_army"]!;
        // Turns false when a row has already had one report booked, so the final checks expect
        // that booking despite the refusal.
        var first = true;
        switch (row)
        {
            // Accepted, but the claimed 60 is not used: the check at the end still wants 30
            // trophies.
            case "stakes claimed above the game's":
                report["jumlah_menang"] = 60;
                break;
            case "no offer id":
                report.Remove("attack_offer_id");
                break;
            case "an offer id never given":
                report["attack_offer_id"] = offer.GetProperty("attack_offer_id").GetInt64() + 1000;
                break;
            // This offer is on the same defender, so the defender matches and what is wrong is
            // whose offer it is.
            case "another player's offer":
                var other = await _server.PlayerAsync();
                report["attack_offer_id"] = (await _server.OfferOnAsync(other.Key, defender.Id)).GetProperty("attack_offer_id").GetInt64();
                break;
            // The second report must differ from the first, because an identical one is answered
            // 200 again. The loot is changed in the total and in the map, so the two still agree.
            case "a second report of one offer":
                Assert.Equal(200, (await _server.PostAsync(Battles.Report(attacker.Key, report))).Status());
                report["coin_looted"] = 99;
                map["coin_looted"] = 99;
                first = false;
                break;
            // 211 seconds and 15 minutes make 1,111 seconds; the clock goes one second beyond
            // that.
            case "after the battle's time":
                _clock.Now += TimeSpan.FromSeconds(211) + TimeSpan.FromMinutes(15) + TimeSpan.FromSeconds(1);
                break;
            // Total and map are raised together, so the sum holds and the pool is the limit that
            // is broken.
            case "loot above the pool":
                report["coin_looted"] = 1_000_000_000_000;
                map["coin_looted"] = 1_000_000_000_000;
                break;
            // Changed in both places for the same reason: the sum holds, and the negative amount
            // itself has to be caught.
            case "loot below 0":
                report["mana_looted"] = -500;
                map["mana_looted"] = -500;
                break;
            // Only the total moves, from 150 to 100, while the map still says 150.
            case "loot that is not the sum of the maps'":
                report["coin_looted"] = looted - 50;
                break;
            case "a share of 250 %":
                report["destroyed_percentage"] = 250;
                map["destroyed_percentage"] = 250;
                break;
            // The map still says 100. The stars go down to 2 with the share, so the total does not
            // clash with its own stars.
            case "a share that is not the maps' share":
                report["destroyed_percentage"] = 80;
                report["stars_collected"] = 2;
                break;
            // Share, stars and the map's status all tell of a lost battle at 30 %, while the
            // report's own status still claims the win.
            case "a win below half":
                report["destroyed_percentage"] = 30;
                report["stars_collected"] = 0;
                map["destroyed_percentage"] = 30;
                map["stars_collected"] = 0;
                map["status"] = 0;
                break;
            case "a map won below half":
                map["destroyed_percentage"] = 30;
                map["stars_collected"] = 0;
                map["status"] = 1;
                break;
            case "7 stars":
                report["stars_collected"] = 7;
                break;
            // The map keeps the 1 star that belongs to 60 %, so the 3 stars stand in the total
            // alone; the next case turns this round.
            case "3 stars at 60 %":
                (map["destroyed_percentage"], map["stars_collected"]) = (60, 1);
                (report["destroyed_percentage"], report["stars_collected"]) = (60, 3);
                break;
            case "a map's 3 stars at 60 %":
                (map["destroyed_percentage"], map["stars_collected"]) = (60, 3);
                (report["destroyed_percentage"], report["stars_collected"]) = (60, 1);
                break;
            // 600 × 1024 is 614,400 characters in one name, enough to make the log too large
            // whatever else it holds.
            case "a log of 600 KB":
                report["data_log"]!["userStatsDataEnemyBefore"]!["username"] = new string('x', 600 * 1024);
                break;
            case "a defender's copy of 3,000 deployments":
                for (var i = 0; i < 3000; i++)
                {
                    deployments.Add(Battles.Deployment(2 + (i * 0.01f)));
                }

                break;
            // A player who really exists, so the refusal comes from the mismatch with the offer
            // and not from an unknown id.
            case "another defender than offered":
                report["iduser_pvp"] = (await _server.PlayerAsync()).Id;
                break;
            // The number itself would be plausible; sent as a JSON string it is refused for its
            // type, with 300801 rather than a share error.
            case "a share as text":
                report["destroyed_percentage"] = "60";
                break;
            case "a deployment's place as text":
                deployments[0]!["spawn_position"]!["x"] = "12.5";
                break;
            case "a battle past the longest battle":
                map["battle_end_time"] = 500f;
                break;
            case "a unit the catalogue does not have":
                deployments[0]!["army_id"] = 99;
                break;
            case "ten battles":
                // A battle without share or loot, so ten of them add up to the zero totals set
                // below and the number of battles is what stands out.
                var zero = Battles.Claiming(offer, Fight.Loss, 0, 0, default).Map();
                // A JsonNode can have only one parent, so the array needs a fresh clone for each
                // of its ten places.
                report["data_log"]!["list_replay"] = new JsonArray([.. Enumerable.Range(0, 10).Select(_ => zero.DeepClone())]);
                (report["destroyed_percentage"], report["stars_collected"], report["status"], report["coin_looted"], report["mana_looted"]) = (0, 0, 0, 0, 0);
                break;
        }

        var answer = await _server.PostAsync(Battles.Report(attacker.Key, report));

        // refused or not, the answer is the attacker's standing as the server holds it
        Assert.Equal(status, answer.Status());
        // Something is booked in the accepted rows and in the row that reports one offer twice,
        // where the first report went through before the 300852.
        var booked = status == 200 || !first;
        Assert.Equal(booked ? 30 : 0, answer.GetProperty("data").GetProperty("trophy").GetInt32());
        // the attacker's game added the loot itself and reports its total after: the server's ledger takes it
        Assert.Equal(booked ? 750 + looted : 750, await _server.LedgerAsync(attacker, Purses.Coin));
        // A booked win leaves the defender 750 - 150 = 600 coins; a refusal leaves all 750.
        Assert.Equal(booked ? 750 - looted : 750, (await StatsOf(defender)).Coin());
        // Exactly one entry, so the repeated report with its 99 coins must not have added a
        // second.
        Assert.Equal(booked ? 1 : 0, await LogCount(attacker, "0"));
        Assert.Equal(booked ? 1 : 0, await LogCount(defender, "1"));
    }

    // the fight stops while the castle stands: a share of 0 and part of the pool, so every figure can be raised and stay a result the game shows;
    // the rows on the outcome fight past half (a player who stops a battle loses it, whatever its share) or to the end
    [Theory]
    [InlineData("honest", 200)]
    [InlineData("a coin more", 300859)]
    [InlineData("a mana more", 300859)]
    [InlineData("a share raised within its stars", 300859)]
    [InlineData("a share and stars raised to a win", 300859)]
    [InlineData("a coin less", 300859)]
    [InlineData("honest with the purse nearly full when offered", 200)]
    [InlineData("loot beyond the room the purse had when offered", 300859)]
    [InlineData("stopped past half and claimed as the loss it is", 200)]
    [InlineData("stopped past half and claimed as a win", 300859)]
    [InlineData("won: the battle ended by itself", 200)]
    [InlineData("won on map 0, then a battle on map 1 claimed with the win", 300859)]
    public async Task A_report_stands_only_when_the_servers_replay_of_its_battle_ends_as_it_says(string row, int status)
    {
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        // The setup is read from the row's text: "purse" fills the purse, the opening words choose
        // the fight, and "map 1" adds a second battle. Rewording a row can therefore change what
        // it tests.
        var nearlyFull = row.Contains("purse", StringComparison.Ordinal);
        var fight = row.StartsWith("stopped past half", StringComparison.Ordinal) ? Fight.PastHalf : row.StartsWith("won", StringComparison.Ordinal) ? Fight.Win : Fight.Partial;
        var onMapOne = row.Contains("map 1", StringComparison.Ordinal);
        if (nearlyFull)
        {
            // the castle holds 1,000 coins: room for 10 more
            _server.Host.Database.Run(c =>
            {
                // Has to be set before the offer is made, since the room in the purse is judged as
                // it was at that moment.
                Purses.Set(c, attacker.Id, Purses.Coin, 990);
                return 0;
            });
        }

        if (onMapOne)
        {
            // a workshop on the defender's map 1: a second ring, so the win on map 0 makes half of the village
            _server.Host.Database.Run(c => Villages.AppendStructure(c, defender.Id, new StructureRow(0, 1, 15, 1, 20, 20, 100, 0, 0, 0, 0, 250), null));
        }

        var offer = await _server.OfferOnAsync(attacker.Key, defender.Id);
        // The second battle is on map 1, ends at 2 and has nothing in its two lists.
        RecordedBattle[] after = onMapOne ? [new RecordedBattle(1, 2, [], [])] : [];
        // The expected result comes from replaying the same fight here, so it is not written down
        // as fixed numbers.
        var fought = _server.Fought(attacker, offer, fight, false, after);
        var honest = fought.Maps[0];
        // The same fight without a limit on the purse: what the attacker would take if there were
        // room for all of it.
        var taken = _server.Fought(attacker, offer, fight, purseUnbounded: true).Maps[0].Loot;
        var pool = offer.GetProperty("userDataEnemy").Coin();
        // Guards the premise of the rows. A partial fight must end below half, with more than 10
        // coins so that the small room in the purse really cuts the loot, and below the pool so
        // that one coin more is still within it.
        Assert.True(fight == Fight.Partial ? honest.Percentage < 50 && taken.Coin > 10 && taken.Coin < pool : honest.Percentage >= 50 && taken.Coin == pool, $"the fight ended at {honest.End}");
        // With 990 of 1,000 coins the attacker has room for 10, whatever the fight would have
        // taken.
        Assert.Equal(nearlyFull ? 10 : taken.Coin, honest.Loot.Coin);
        // A refused row shifts its figures only to values that could occur in a battle, so the
        // simpler checks of the first theory let them pass and the replay has to find the
        // difference. The rows about a wrongly claimed win fall to the default: their figures are
        // honest and the status set below is not.
        var (share, stars, loot) = row switch
        {
            "a coin more" => (honest.Percentage, honest.Stars, honest.Loot with { Coin = honest.Loot.Coin + 1 }),
            "a mana more" => (honest.Percentage, honest.Stars, honest.Loot with { Mana = honest.Loot.Mana + 1 }),
            "a share raised within its stars" => (honest.Percentage + 10, honest.Stars, honest.Loot),
            "a share and stars raised to a win" => (70, 2, honest.Loot),
            "a coin less" => (honest.Percentage, honest.Stars, honest.Loot with { Coin = honest.Loot.Coin - 1 }),
            "loot beyond the room the purse had when offered" => (honest.Percentage, honest.Stars, taken),
            _ => (honest.Percentage, honest.Stars, honest.Loot),
        };
        var report = Battles.Claiming(offer, fight, share, stars, loot);
        // Also read from the row's text: it claims a win when it ends in "win" or starts with
        // "won". "Claimed as the loss it is" does neither, so it sends status 0 even though the
        // fight passed half.
        var claimsWin = row.EndsWith("win", StringComparison.Ordinal) || row.StartsWith("won", StringComparison.Ordinal);
        report["status"] = claimsWin ? 1 : 0;
        if (onMapOne)
        {
            // the second battle: nobody put down on map 1, left at its second second
            var second = fought.Maps[1];
            ((JsonArray)report["data_log"]!["list_map_sequence"]!).Add(1);
            ((JsonArray)report["data_log"]!["list_replay"]!).Add(new JsonObject
            {
                ["map_id"] = 1, ["destroyed_percentage"] = second.Percentage, ["status"] = second.Status, ["stars_collected"] = second.Stars,
                ["coin_looted"] = 0, ["mana_looted"] = 0, ["dark_mana_looted"] = 0, ["list_spawned_army"] = new JsonArray(), ["battle_end_time"] = 2,
            });
            (report["destroyed_percentage"], report["stars_collected"]) = (fought.Percentage, fought.Stars);
            // Map 0 at 100 % and map 1 at 0 % make 50 % of the village. Share and stars in the
            // report are taken from the replay, so the claimed win is what remains to be refused.
            Assert.Equal((50, 0, 0L), (fought.Percentage, second.Percentage, second.Loot.Coin));
        }

        // Read instead of assumed, because the purse rows start from 990 coins and the others from
        // 750.
        var before = await _server.LedgerAsync(attacker, Purses.Coin);

        var answer = await _server.PostAsync(Battles.Report(attacker.Key, report));

        Assert.Equal(status, answer.Status());
        var data = answer.GetProperty("data");
        var booked = status == 200;
        var won = booked && claimsWin;
        // With the nearly full purse this is 990 + 10 = 1,000, the most the castle holds.
        Assert.Equal(booked ? before + loot.Coin : before, await _server.LedgerAsync(attacker, Purses.Coin));
        Assert.Equal(booked ? 750 - loot.Coin : 750, (await StatsOf(defender)).Coin());

        // the trophies move by the outcome booked: a win gives the attacker 30 (the defender has none to lose), a loss the defender 19
        Assert.Equal((won ? 30 : 0, booked && !won ? 19 : 0), (data.GetProperty("trophy").GetInt32(), (await StatsOf(defender)).Trophy()));
        Assert.Equal(booked ? 1 : 0, await LogCount(attacker, "0"));
        if (booked)
        {
            // The server's own result is sent with a refusal; an accepted report must not carry
            // it.
            Assert.False(data.TryGetProperty("server_result", out _));
            var theirs = (await _server.PostAsync(Battles.Logs(defender.Key, "1"))).GetProperty("data")[0];
            // The status in the defender's log is the attacker's outcome: 1 means the attacker
            // won.
            Assert.Equal(won ? 1 : 0, theirs.GetProperty("status").GetInt32());
        }
        else
        {
            // refused with the server's own result: what the recorded battle gives, none of them a win
            var own = JsonNode.Parse(data.GetProperty("server_result").GetRawText())!;
            // Compares the whole result with the replay made above, so a difference in any map or
            // total fails, and the message shows what the server sent.
            Assert.True(JsonNode.DeepEquals(fought.ToJson(), own), own.ToJsonString());
            // The status is 0 even for the row with two maps, whose first battle was won at 100 %:
            // the second was left early.
            Assert.Equal((honest.Percentage, honest.Loot.Coin, 0), ((int)own["list_replay"]![0]!["destroyed_percentage"]!, (long)own["list_replay"]![0]!["coin_looted"]!, (int)own["status"]!));
        }
    }

    [Fact]
    public async Task An_accepted_report_sent_again_is_answered_as_before_and_booked_once()
    {
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        // The same unchanged report is posted twice. This is the counterpart to the row above,
        // where a second report with other figures gets 300852.
        var report = _server.HonestReport(attacker, await _server.OfferOnAsync(attacker.Key, defender.Id), Fight.Win);
        var looted = (long)report["coin_looted"]!;

        // The elements are awaited in order, so the second report is sent after the first has been
        // answered.
        var answers = new[] { await _server.PostAsync(Battles.Report(attacker.Key, report)), await _server.PostAsync(Battles.Report(attacker.Key, report)) };

        Assert.All(answers, a => Assert.Equal((200, 30), (a.Status(), a.GetProperty("data").GetProperty("trophy").GetInt32())));
        // The loot is added once; booking it twice would give 750 + 2 × looted.
        Assert.Equal(750 + looted, await _server.LedgerAsync(attacker, Purses.Coin));
        Assert.Equal(750 - looted, (await StatsOf(defender)).Coin());
        Assert.Equal(1, await LogCount(defender, "1"));
    }

    // d 300 gives 8 won and 33 lost; the counts when offered decide, not the defender's 1,000 more since
    [Theory]
    [InlineData(300, 0, true, 8, 1292)]
    [InlineData(300, 0, false, 0, 1333)]
    [InlineData(0, 300, true, 308, 992)]
    [InlineData(0, 300, false, 267, 1033)]
    public async Task The_trophies_move_by_the_stakes_of_the_trophy_counts_when_offered(int defenderTrophies, int attackerTrophies, bool won, int attackerAfter, int defenderAfter)
    {
        // The stakes are 8 and 33 whichever side has the 300 trophies. A win by the attacker with
        // 0 gives 8, and the defender 300 + 1000 - 8 = 1292. A loss cannot take the attacker below
        // 0, yet the defender still gains the full 33: 1333. With the 300 on the attacker's side,
        // a win gives 308 and a loss 267.
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        SetTrophies(defender.Id, defenderTrophies);
        SetTrophies(attacker.Id, attackerTrophies);
        var report = _server.HonestReport(attacker, await _server.OfferOnAsync(attacker.Key, defender.Id), won ? Fight.Win : Fight.Loss);
        Assert.Equal(won ? 1 : 0, (int)report["status"]!);
        // Claims 60 for a win and nothing for a loss; the results below have to ignore both.
        report["jumlah_menang"] = 60;
        report["jumlah_kalah"] = 0;
        // Must come after the offer: if the stakes were worked out from the counts at the time of
        // the report, the difference would no longer be 300.
        SetTrophies(defender.Id, defenderTrophies + 1000);

        var answer = await _server.PostAsync(Battles.Report(attacker.Key, report));

        Assert.Equal(200, answer.Status());
        Assert.Equal(attackerAfter, answer.GetProperty("data").GetProperty("trophy").GetInt32());
        Assert.Equal(defenderAfter, (await StatsOf(defender)).Trophy());
        foreach (var (player, side) in new[] { (attacker, "0"), (defender, "1") })
        {
            var log = (await _server.PostAsync(Battles.Logs(player.Key, side))).GetProperty("data")[0];
            // Both logs show the stakes the server used, not the 60 and 0 of the report.
            Assert.Equal((8, 33), (log.GetProperty("jumlah_menang").GetInt32(), log.GetProperty("jumlah_kalah").GetInt32()));
        }
    }

    [Fact]
    public async Task The_defenders_copy_holds_what_the_defenders_board_reads_and_nothing_of_the_attackers_records()
    {
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        var report = _server.HonestReport(attacker, await _server.OfferOnAsync(attacker.Key, defender.Id), Fight.Partial);
        var (share, stars, coin, mana) = ((int)report["destroyed_percentage"]!, (int)report["stars_collected"]!, (long)report["coin_looted"]!, (long)report["mana_looted"]!);
        // Zero loot would let the comparisons below pass on a copy that had left the amounts at
        // their default.
        Assert.True(coin > 0 && mana > 0, "the fight took no loot");
        Assert.Equal(200, (await _server.PostAsync(Battles.Report(attacker.Key, report))).Status());
        var me = await StatsOf(attacker);

        var theirs = (await _server.PostAsync(Battles.Logs(defender.Key, "1"))).GetProperty("data")[0];

        // In the defender's copy both ids name the attacker, the opponent from that side. The
        // attacker's own copy, checked at the end, names the defender.
        Assert.Equal((attacker.Id, attacker.Id), (theirs.GetProperty("iduser").GetInt64(), theirs.GetProperty("iduser_pvp").GetInt64()));
        Assert.Equal(me.GetProperty("username").GetString(), theirs.GetProperty("username").GetString());
        Assert.Equal(me.GetProperty("levelplayer").GetInt32(), theirs.GetProperty("user_level").GetInt32());
        Assert.Equal((0, share, stars, coin, mana), (theirs.GetProperty("status").GetInt32(), theirs.GetProperty("destroyed_percentage").GetInt32(),
            theirs.GetProperty("stars_collected").GetInt32(), theirs.GetProperty("coin_looted").GetInt64(), theirs.GetProperty("mana_looted").GetInt64()));
        var details = theirs.GetProperty("data_log");
        Assert.False(string.IsNullOrEmpty(details.GetProperty("date").GetString()));
        // Single also checks that the one battle fought is listed once.
        var replay = details.GetProperty("list_replay").EnumerateArray().Single();
        Assert.Equal((0, share, coin), (replay.GetProperty("map_id").GetInt32(), replay.GetProperty("destroyed_percentage").GetInt32(), replay.GetProperty("coin_looted").GetInt64()));
        var troop = replay.GetProperty("list_spawned_army").EnumerateArray().First();
        Assert.Equal((1, 1, true), (troop.GetProperty("army_id").GetInt32(), troop.GetProperty("army_level").GetInt32(), troop.GetProperty("isArmyNotHero").GetBoolean()));

        // the attacker's stats, the defender's own village and stats stay with the attacker's copy
        var text = theirs.GetRawText();
        // Searching the raw text finds these names at any depth, so a field moved into a nested
        // object would still be noticed.
        foreach (var kept in new[] { "userStatsDataSelfBefore", "userStatsDataEnemyBefore", "userStructureBuilding", "spawn_position", "crystal" })
        {
            Assert.DoesNotContain(kept, text, StringComparison.Ordinal);
        }

        var mine = (await _server.PostAsync(Battles.Logs(attacker.Key, "0"))).GetProperty("data")[0];
        Assert.Equal(defender.Id, mine.GetProperty("iduser").GetInt64());
        // The village is missing from the defender's copy alone; the attacker's still holds it.
        Assert.True(mine.GetProperty("data_log").TryGetProperty("userStructureBuilding", out _));
    }

    [Fact]
    public async Task A_quest_levels_report_is_answered_and_moves_nothing()
    {
        var me = await _server.PlayerAsync();
        // The opponent is -1 and there is no offer id. Against a player a missing offer id is
        // refused with 300851, but here the answer is 200.
        var report = new JsonObject { ["iduser_pvp"] = -1, ["status"] = 1, ["jumlah_menang"] = 30, ["destroyed_percentage"] = 100, ["coin_looted"] = 500 };

        var answer = await _server.PostAsync(Battles.Report(me.Key, report));

        Assert.Equal((200, 0), (answer.Status(), answer.GetProperty("data").GetProperty("trophy").GetInt32()));
        // Neither the 500 coins nor the 30 trophies claimed may arrive, and no log entry is
        // written.
        Assert.Equal(750, (await StatsOf(me)).Coin());
        Assert.Equal(0, await LogCount(me, "0"));
    }

    [Fact]
    public async Task Every_search_opens_an_offer_with_a_seed_and_never_offers_a_shielded_player()
    {
        var shielded = await _server.PlayerAsync();
        var open = await _server.PlayerAsync();
        var me = await _server.PlayerAsync();
        // The shield ends an hour after the clock's present time, and the clock stands still in
        // this test, so it holds through all the searches.
        _server.Host.Database.Run(c => c.Command(
                "INSERT INTO player_shields (account_id, ends, length) VALUES ($a, $e, 3600)",
                ("$a", shielded.Id), ("$e", _clock.Now.ToUnixTimeSeconds() + 3600))
            .ExecuteNonQuery());

        // Collects the opponents over forty searches, since one search shows a single opponent and
        // could miss the shielded player by chance.
        var seen = new HashSet<long>();
        var offers = new HashSet<long>();
        await _server.FundAsync(me); // forty searches' coins
        for (var i = 0; i < 40; i++)
        {
            var opponent = (await _server.PostAsync(Battles.Search(me.Key))).GetProperty("data")[0];
            seen.Add(opponent.GetProperty("iduser_pvp").GetInt64());
            // Add returns false for an id already in the set, so a reused offer id fails at once.
            Assert.True(offers.Add(opponent.GetProperty("attack_offer_id").GetInt64()));
            Assert.InRange(opponent.GetProperty("battle_seed").GetInt64(), 0, int.MaxValue);
        }

        // Shows that the searches did reach a player who may be attacked; without it the next
        // check could pass for the wrong reason.
        Assert.Contains(open.Id, seen);
        Assert.DoesNotContain(shielded.Id, seen);

        // a search replaces the offer before it: only the last opponent may be reported
        var last = await _server.OfferOnAsync(me.Key, open.Id);
        // Built from the earlier offer and honest in itself, so the 300851 below can only come
        // from the search that follows.
        var older = _server.HonestReport(me, last, Fight.Win);
        await _server.PostAsync(Battles.Search(me.Key));
        Assert.Equal(300851, (await _server.PostAsync(Battles.Report(me.Key, older))).Status());
    }

    // a wall moved onto the next one of its row and left there past the row's time goes back before the village is offered
    [Theory]
    [InlineData("search")]
    [InlineData("revenge")]
    public async Task An_offer_shows_the_defenders_walls_as_they_settle(string how)
    {
        var defender = await _server.PlayerAsync();
        var attacker = await _server.PlayerAsync();
        var walls = _server.Host.Database.Run(c =>
        {
            long Wall(int x) => Villages.AppendStructure(c, defender.Id, new StructureRow(0, 0, FixedKinds.Wall, 1, x, 10, 100, 0, 0, 0, 0, 100), null);
            // The ids are kept in the order of the places, 30 then 31, and the comparison at the
            // end relies on that.
            var ids = new[] { Wall(30), Wall(31) };
            // Puts the first wall on the second one's place, as a row moved halfway would leave
            // it. The wall_rests row then records where it stood, 30 and 10, and when it was
            // moved.
            c.Command("UPDATE player_structures SET x = 31 WHERE id = $id", ("$id", ids[0])).ExecuteNonQuery();
            c.Command("INSERT INTO wall_rests (structure_id, x, z, moved) VALUES ($id, 30, 10, $t)", ("$id", ids[0]), ("$t", _clock.Now.ToUnixTimeSeconds())).ExecuteNonQuery();
            return ids;
        });
        // A revenge needs an attack in the player's defence log, so the later defender attacks
        // first. A lost battle is enough.
        if (how == "revenge")
        {
            var theirs = await _server.OfferOnAsync(defender.Key, attacker.Id);
            Assert.Equal(200, (await _server.PostAsync(Battles.Report(defender.Key, _server.HonestReport(defender, theirs, Fight.Loss)))).Status());
        }

        // Moves the clock by exactly the settling time, and before the offer is asked for, as the
        // offer has to show the walls already put back.
        _clock.Now += VillageChecks.RowSettle;

        // The two ways answer differently: the revenge has the offer directly in "data", while
        // OfferOnAsync hands back the opponent it was asked for.
        var offer = how == "search"
            ? await _server.OfferOnAsync(attacker.Key, defender.Id)
            : (await _server.PostAsync(Battles.Revenge(attacker.Key, defender.Id))).GetProperty("data");

        // Keeps the two walls out of all the buildings on the first map and sorts them by id, so
        // the moved wall comes first.
        var offered = offer.GetProperty("userStructurEnemy")[0].GetProperty("userStructureMap").EnumerateArray()
            .Where(r => walls.Contains(r.GetProperty("iduser_buildings").GetInt64()))
            .OrderBy(r => r.GetProperty("iduser_buildings").GetInt64())
            .Select(r => r.GetProperty("posisi_grid").ToString());
        // The moved wall is back at 30 and its neighbour has stayed at 31; without the settling
        // both would show 31.
        Assert.Equal(["[30,10]", "[31,10]"], offered);
    }

    [Theory]
    [InlineData("never attacked the player", 301951)]
    [InlineData("attacked the player", 200)]
    [InlineData("attacked the player and is shielded now", 301952)]
    public async Task A_revenge_is_taken_only_on_an_attacker_in_the_defence_log_and_opens_an_offer(string who, int status)
    {
        var me = await _server.PlayerAsync();
        var other = await _server.PlayerAsync();
        // In the other two rows the opponent attacks and loses, which puts an entry in this
        // player's defence log.
        if (who != "never attacked the player")
        {
            var theirs = await _server.OfferOnAsync(other.Key, me.Id);
            Assert.Equal(200, (await _server.PostAsync(Battles.Report(other.Key, _server.HonestReport(other, theirs, Fight.Loss)))).Status());
        }

        if (who == "attacked the player and is shielded now")
        {
            // Added after the attack, so the log entry is there and the shield is the one thing in
            // the way: 301952, not 301951.
            _server.Host.Database.Run(c => c.Command(
                    "INSERT INTO player_shields (account_id, ends, length) VALUES ($a, $e, 60)",
                    ("$a", other.Id), ("$e", _clock.Now.ToUnixTimeSeconds() + 60))
                .ExecuteNonQuery());
        }

        var answer = await _server.PostAsync(Battles.Revenge(me.Key, other.Id));

        Assert.Equal(status, answer.Status());
        if (status == 200)
        {
            var offer = answer.GetProperty("data");
            Assert.Equal(other.Id, offer.GetProperty("iduser_pvp").GetInt64());
            // The revenge's offer has to serve for a report just as one from a search does, so it
            // is fought and booked to the end.
            var report = _server.HonestReport(me, offer, Fight.Win);
            Assert.Equal(200, (await _server.PostAsync(Battles.Report(me.Key, report))).Status());
        }
        else
        {
            // A refused revenge carries no village and no offer id, so there is nothing to fight
            // or report on.
            Assert.Equal(JsonValueKind.Null, answer.GetProperty("data").ValueKind);
        }
    }
}
