using Engine;
using Game.Core;
using Game.Model;
using Game.Platform;
using Game.Scenes;
using Game.Social;
using Game.Startup;

namespace Game.Tests;

/// <summary>The profile's friend list, QR reader and leaderboard against the real development server.</summary>
public sealed class FriendsLoopbackTests : IAsyncLifetime
{
    private readonly LoopbackWorld _w = new();
    private readonly List<(long Id, string Key, string Email)> _friends = new();

    private WorldMapScene S => _w.Scene;

    public async Task InitializeAsync()
    {
        await _w.StartAsync();
        foreach (var trophies in new[] { 300, 900, 500 })
        {
            var friend = await _w.NewPlayerAsync();
            _trophies[friend.Id] = trophies;
            _friends.Add(friend);
        }

        // the players' trophies as a server that has seen battles answers them
        _w.Wire.Rewrite = (code, answer) => code is "2024" or "2023" ? WithTrophies(answer, code == "2023") : null;

        // the first two are friends already; the third one's code is read in a test
        await _w.BefriendAsync(_friends[0].Key);
        await _w.BefriendAsync(_friends[1].Key);
        _w.Open();
    }

    public async Task DisposeAsync() => await _w.DisposeAsync();

    private readonly Dictionary<long, int> _trophies = new();

    private string WithTrophies(string answer, bool asText)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(answer)!;
        var rows = root["data"]!.AsArray().Select(r => r!.DeepClone()).ToList();
        foreach (var row in rows)
        {
            var id = long.Parse(row!["iduser"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture);
            var t = _trophies.GetValueOrDefault(id);
            row["thropy"] = asText ? t.ToString(System.Globalization.CultureInfo.InvariantCulture) : t;
        }

        // the leaderboard comes in the server's order; the friend list fewest first, for the client to sort
        int Of(System.Text.Json.Nodes.JsonNode? r) => _trophies.GetValueOrDefault(long.Parse(r!["iduser"]!.ToString(), System.Globalization.CultureInfo.InvariantCulture));
        root["data"] = new System.Text.Json.Nodes.JsonArray([.. asText ? rows.OrderByDescending(Of) : rows.OrderBy(Of)]);
        return root.ToJsonString();
    }

    private SceneObject Profile => S.Panel(PanelSlot.Profile);

    private void OpenQrTab()
    {
        S.Runtime.MakeCurrent();
        S.Click(S.Hud.panelMainGameGo!.FindDescendant(ProfilePanel.FriendsButtonName)!);
        _w.StepUntil(() => S.Context.postManager!.isDone && FriendRows().Count == S.Context.friendListSO!.myFriendList!.Count && S.Runtime.Time.FrameCount > 0, "the friend list");
        S.Runtime.StepFrames(3);
    }

    private List<FriendBlock> FriendRows() =>
        Profile.FindDescendant("FriendList")!.GetComponent<UiScrollView>()!.Content!.Owner.Children
            .Select(c => c.GetComponent<FriendBlock>()).OfType<FriendBlock>().Where(b => !b.IsDestroyed).ToList();

    [Fact]
    public void The_friend_list_comes_most_trophies_first_numbered_from_one_and_a_row_expands_to_its_actions()
    {
        OpenQrTab();
        Assert.True(Profile.ActiveSelf);
        var rows = FriendRows();
        Assert.Equal(new[] { "900", "300" }, rows.Select(r => r.trophyText!.Text));
        Assert.Equal(new[] { "1", "2" }, rows.Select(r => r.numberText!.Text));
        Assert.Equal(new[] { (int)_friends[1].Id, (int)_friends[0].Id }, rows.Select(r => r.idUser));

        // a tap expands the row; a tap on the second collapses the first, then expands the second
        S.Click(rows[0].Owner);
        S.Runtime.StepFrames(90);
        Assert.Same(rows[0], rows[0].clickedObject);
        Assert.Equal(1f, rows[0].visitButton!.Transform.LocalScale.X, 3);
        S.Click(rows[1].Owner);
        S.Runtime.StepFrames(5);
        Assert.True(rows[1].isAnimationPlay);
        S.Click(rows[0].Owner); // ignored while the animation runs
        S.Runtime.StepFrames(200);
        Assert.Same(rows[1], rows[1].clickedObject);
        Assert.Equal(0f, rows[0].visitButton!.Transform.LocalScale.X, 3);
        Assert.Equal(rows[0].originalHeight, rows[0].Owner.GetComponent<UiRect>()!.Height, 1);
    }

    [Fact]
    public async Task A_code_read_sends_one_add_friend_request_however_many_frames_show_it_and_the_new_friend_is_listed()
    {
        var code = (await _w.PostAsync(LoopbackWorld.Fields(_friends[2].Key, "2008", ""))).GetProperty("data").GetProperty("friend_code").GetString()!;
        OpenQrTab();

        // the answer takes its time: the camera goes on showing the code frame after frame meanwhile
        _w.Wire.SlowCodes.Add("3017");
        _w.Wire.Delay = TimeSpan.FromMilliseconds(400);
        var camera = new StreamingCamera(QrCodes.Encode(code, 256, 256));
        var reader = Profile.FindDescendant("ReaderPanel")!.GetComponent<QrReader>()!;
        reader.camTexture = camera;
        S.Click(Profile.FindDescendant(ProfilePanel.ModeButtonName)!);
        Assert.True(reader.Owner.ActiveInHierarchy);

        _w.StepUntil(() => FriendRows().Count == 3 && S.Context.postManager!.isDone, "the new friend listed");
        S.Runtime.StepFrames(30);

        Assert.True(camera.FramesGiven >= 1);
        Assert.Single(_w.Wire.Of("3017"));
        Assert.Contains(code, _w.Wire.Of("3017")[0], StringComparison.Ordinal);
        Assert.DoesNotContain(LoginData.InstanceLoginData.useremail!, _w.Wire.Of("3017")[0], StringComparison.Ordinal);
        Assert.True(Profile.FindDescendant("GeneratorPanel")!.ActiveSelf);
        Assert.Equal(new[] { "900", "500", "300" }, FriendRows().Select(r => r.trophyText!.Text));

        // the reader opened again reads anew
        S.Click(Profile.FindDescendant(ProfilePanel.ModeButtonName)!);
        _w.StepUntil(() => _w.Wire.Of("3017").Count == 2 && S.Context.postManager!.isDone, "a second reading");
        Assert.Equal("That player is already your friend.", S.Context.superMessageManager!.lastMassage);
    }

    [Fact]
    public void The_leaderboard_marks_the_own_row_scrolls_to_it_and_hides_rows_a_shorter_board_leaves()
    {
        OpenQrTab();
        var info = S.Context.userInfoUI!;
        S.Click(Profile.FindDescendant(UserInfoUI.TopPlayersButton)!);
        _w.StepUntil(() => info.listContentLeaderboard.Count == 4 && S.Context.postManager!.isDone, "the leaderboard");
        S.Runtime.StepFrames(3);

        // the player has 0 trophies: last of four
        Assert.True(4 == info.indexRank, $"own id {S.Stats.iduser}; board {string.Join(",", S.Context.leaderboardSO!.leaderboardData!.data!.Select(d => d.iduser))}");
        var rows = info.listContentLeaderboard.Select(r => r.GetComponent<ContentLeaderboardScript>()!).ToList();
        Assert.Equal(new[] { false, false, false, true }, rows.Select(r => r.isOwn));
        Assert.Same(info.spriteBoxLeaderboardDark, rows[3].imageBackground!.Sprite);
        Assert.Same(info.spriteBoxLeaderboardLight, rows[0].imageBackground!.Sprite);
        Assert.Equal(new[] { "900", "500", "300", "0" }, rows.Select(r => r.textUserTrophy!.Text));

        // on a board of twenty where the player is twelfth, the list scrolls so the own row is the first in view
        var me = S.Context.userStatsDataStore!.userStatsData!.iduser > 0 ? S.Context.userStatsDataStore.userStatsData.iduser : LoginData.InstanceLoginData.id_user;
        var board = Enumerable.Range(1, 20).Select(i => new LeaderboardDataDetail
        {
            iduser = (i == 12 ? me : 1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture),
            username = "P" + i,
            thropy = (2000 - i).ToString(System.Globalization.CultureInfo.InvariantCulture),
        }).ToList();
        info.DrawLeaderboard(board);
        S.Runtime.StepFrames(2);
        info.ScrollToOwnRow();
        S.Runtime.StepFrames(1);
        Assert.Equal(12, info.indexRank);
        var viewport = info.leaderboardScroll!.Viewport.GetCanvasRect();
        var own = info.listContentLeaderboard[11].GetComponent<UiRect>()!.GetCanvasRect();
        Assert.Equal(viewport.YMax, own.YMax, 1);
        Assert.True(info.listContentLeaderboard[11].GetComponent<ContentLeaderboardScript>()!.isOwn);
        Assert.False(info.listContentLeaderboard[3].GetComponent<ContentLeaderboardScript>()!.isOwn);

        // a board of two: the rows beyond it are hidden, the rank stays where it was
        info.DrawLeaderboard(new List<LeaderboardDataDetail>
        {
            new() { iduser = "999", username = "A", thropy = "5" },
            new() { iduser = "998", username = "B", thropy = "4" },
        });
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i < 2), info.listContentLeaderboard.Select(r => r.ActiveSelf));
        Assert.Equal(12, info.indexRank);
    }

    // a camera whose every frame is a fresh copy of one picture, as a lens sees a code held still
    private sealed class StreamingCamera(ImageData picture) : ICameraSource
    {
        private bool _running;

        public int FramesGiven { get; private set; }

        public string Problem => string.Empty;

        public ImageData? CurrentFrame
        {
            get
            {
                if (!_running)
                {
                    return null;
                }

                FramesGiven++;
                var copy = new ImageData(picture.Width, picture.Height);
                picture.Pixels.CopyTo(copy.Pixels, 0);
                return copy;
            }
        }

        public void Start() => _running = true;

        public void Stop() => _running = false;
    }
}
