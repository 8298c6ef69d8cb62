/*
 * Checks village and currency requests from both sides: the game posts a change, then the test
 * asks the server again and compares what it kept. The two loaders use the shared RequestBody,
 * filling it and posting it at once, and step frames until the callback has delivered. Tests sign
 * in themselves, since one of them needs two accounts. Refused requests are recognised by the
 * problem state, as the post manager's isDone then stays false.
 */
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Tests;

/// <summary>The village and economy requests against the real development server on loopback.</summary>
public sealed class LoopbackVillageRequestTests() : LoopbackGameTest(bootstrap: false, problemScreen: false)
{
    private MainSceneFixture _scene = null!;

    public override async Task InitializeAsync()
    {
        await base.InitializeAsync();
        _scene = new MainSceneFixture(_g.Runtime);
        // Needs the context of the scene made just above, and comes before any test puts a village
        // into its stores.
        VillageStores.Install(_scene.Context);
    }

    private PostManager Post => _scene.Post;

    private void StepUntil(Func<bool> condition, bool problemAllowed = false) => _g.StepUntil(condition, "the answer", problemAllowed);

    /// <summary>The signed-in player's village as the server keeps it.</summary>
    private List<UserStructureInMap> LoadVillage()
    {
        RequestBody.Fill("2006");
        List<UserStructureInMap>? maps = null;
        // The list starts as null and is set in the callback, so the wait ends with the answer
        // even if the village is empty.
        RequestBody.PostFilled(text => maps = GameJson.FromJson<CallBackAPIUserStructure>(text).data!.userStructureBuilding);
        StepUntil(() => maps != null);
        return maps!;
    }

    private int ServerCoin()
    {
        RequestBody.Fill("2008");
        // Nullable so that a balance of 0 differs from no answer yet.
        int? coin = null;
        RequestBody.PostFilled(text => coin = GameJson.FromJson<CallBackAPIUserStats>(text).data!.coin);
        // Problems are allowed because the last test reads the balance while the refusal's problem
        // state is still set.
        StepUntil(() => coin != null, problemAllowed: true);
        return coin!.Value;
    }

    [Fact]
    public void A_placed_structure_gets_the_row_id_the_server_keeps_at_its_place()
    {
        _g.SignInAsGuest();
        var village = LoadVillage();
        // The store receives the very list the test holds, so the row added to home below is
        // visible to the post manager without another assignment.
        _scene.Context.userStructureListStore!.userStructureBuilding = village;
        var home = village[0].userStructureMap!;
        var hut = VillageStores.Row(VillageStores.Workshop, level: 0, x: 34, z: 24);
        home.Add(hut);

        // The row is addressed by indexes: village 0 and the last structure, home.Count - 1, which
        // is the hut just added.
        Post.StartRoutine(Post.PostAddBuildingInMiddleGame(0, home.Count - 1, true));
        StepUntil(() => Post.isDone && !Post.isAskingBuildingID);

        // The id is written back into the same hut object, which the test still holds.
        Assert.NotEqual(0, hut.iduser_buildings);
        var kept = LoadVillage()[0].userStructureMap!;
        Assert.Equal(home.Count, kept.Count);
        // Loads the village afresh, so these values come from the server: its last row must carry
        // the hut's id, with x 34 and z 24 as the first two grid values.
        Assert.Equal(hut.iduser_buildings, kept[^1].iduser_buildings);
        Assert.Equal((15, 34, 24), (kept[^1].idbuildings, kept[^1].posisi_grid[0], kept[^1].posisi_grid[1]));
    }

    [Fact]
    public void A_structure_of_another_player_cannot_be_moved_and_the_game_stops_on_the_problem_screen()
    {
        // The returned value is kept because signing in with it later brings this first account
        // back.
        var owner = _g.SignIn(string.Empty);
        var theirCastle = LoadVillage()[0].userStructureMap![0];

        _g.SignInAsGuest(); // another guest
        var village = LoadVillage();
        _scene.Context.userStructureListStore!.userStructureBuilding = village;
        // Carries the other player's row id and level but a new place, 2 and 2, so the request
        // would move their castle if ownership were not checked.
        var stolen = VillageStores.Row(VillageStores.Castle, level: theirCastle.structure_level, id: theirCastle.iduser_buildings, x: 2, z: 2);
        village[0].userStructureMap!.Add(stolen);

        Post.StartRoutine(Post.PostAddBuildingInMiddleGame(0, village[0].userStructureMap!.Count - 1, false));
        StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, problemAllowed: true);
        Assert.Equal("text of gs_pu_067", InternetProblem.headerCodeStatus);
        Assert.False(Post.isDone);

        InternetProblem.setProblemState = InternetProblem.ProblemConnect.InternetStabil; // as after the reload
        _g.SignIn(owner);
        var castle = LoadVillage()[0].userStructureMap![0];
        // Read as the owner again, to show that the server's own row did not move; the error text
        // alone would not prove that.
        Assert.Equal(theirCastle.posisi_grid, castle.posisi_grid);
    }

    [Fact]
    public void A_total_below_zero_is_refused_the_game_stops_on_the_problem_screen_and_the_server_keeps_the_last_one()
    {
        _g.SignInAsGuest();

        // the server holds the purse the scene shows, as after a load
        var shown = _scene.Stats;
        ServerPurse.Give(_g.Server, LoginData.InstanceLoginData.id_user, shown.coin, shown.mana, shown.dark_mana, long.Parse(shown.crystal!, System.Globalization.CultureInfo.InvariantCulture));
        _scene.Stats.coin = 321;
        Post.StartRoutine(Post.PostAllUserCurrency());
        // One call sends four 3002 requests, matching the four currencies given to the purse; the
        // wait counts them so that the balance is read after the last.
        StepUntil(() => Post.isDone && _g.Sent().Count(l => l.StartsWith(">> [3002]", StringComparison.Ordinal)) == 4);
        Assert.Equal(321, ServerCoin());

        _scene.Stats.coin = -5;
        Post.StartRoutine(Post.PostUserSpecificStats(TypePurchase.Coin));
        // The scene now says -5 while the server still holds 321, and the refusal must leave that
        // 321 in place, as the final read confirms.
        StepUntil(() => InternetProblem.setProblemState != InternetProblem.ProblemConnect.InternetStabil, problemAllowed: true);
        Assert.Equal(APIGlobalCall.LanguageText("gs_pu_059"), InternetProblem.headerCodeStatus);
        Assert.Contains(_g.T.Memory.Entries, e => e.Text.StartsWith("Request 3002 answered status 300201", StringComparison.Ordinal));
        Assert.False(Post.isDone); // until the screen's reload
        Assert.Equal(321, ServerCoin());
    }
}
