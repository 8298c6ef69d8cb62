/*
 * Takes a village through purchases, constructions and upgrades by pressing the menu's real
 * buttons, while a scripted server answers the requests they send. Open sets up the village and
 * its PostManager; Build, Upgrade and Finish then press a button and call AnswerAll, without which
 * the requests would stay unanswered. The tests check that structures changed this way behave as
 * loaded ones do, in their touch area, menu title and range line.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Village.Editor;
using Game.Village.Structures;

namespace Game.Tests;

/// <summary>The village as a session changes it: structures bought, built and upgraded now, taken and dragged by the player's touches.</summary>
public sealed class EditorSessionTests : IDisposable
{
    /// <summary>
    /// Kinds count from one, while the master list and SetBuyNewObj count from zero, hence the "-
    /// 1" where a kind is used as an index.
    /// </summary>
    private const int GoldStorage = 3, Howitzer = 16;

    private readonly EditorFixture _f = new();
    /// <summary>
    /// Index of the next request to answer. It outlives a single AnswerAll, so a later call goes on
    /// where the last one stopped and answers none twice.
    /// </summary>
    private int _answered;

    public void Dispose() => _f.Dispose();

    private ControllerManager Editor => _f.Editor;

    private UserStatsData Stats => _f.Stats;

    private ScriptedHttp Http => _f.Village.Loading.Http;

    private void Open(params UserStructure[] more)
    {
        _f.Open([EditorFixture.Record(EditorFixture.Castle, 2, 14, 14), EditorFixture.Record(EditorFixture.BuilderHut, 1, 30, 30, serverId: 2), .. more]);
        _f.Context.postManager = new SceneObject(_f.Runtime, "PostManager", _f.Context.Owner).AddComponent<PostManager>();
    }

    // every request answered with a plain yes, a new structure's 3001 with its server row
    private void AnswerAll()
    {
        // Twenty rounds of five frames give follow-up requests time to appear: an answer may set
        // off another request, which this or a later round picks up.
        for (var round = 0; round < 20; round++)
        {
            _f.Frames(5);
            while (_answered < Http.Posts.Count)
            {
                // Recognised by the opening characters of the body, so HeaderCode has to stay the
                // first field for a new structure to get its row id.
                var is3001 = Http.BodyText(_answered).StartsWith("{\"HeaderCode\":\"3001\"", StringComparison.Ordinal);
                Http.Answer(_answered++, is3001 ? VillageAnswer() : "{\"status\":200}");
            }
        }
    }

    // the village as the server keeps it: each row of map 0 with its row id
    private string VillageAnswer()
    {
        // Rows are counted when the answer is made, so it matches the village at that moment:
        // three rows are served as ids 100, 101 and 102.
        var rows = _f.Context.userStructureListStore!.userStructureBuilding![0]!.userStructureMap!;
        var served = string.Join(",", rows.Select((_, i) => $"{{\"iduser_buildings\":{100 + i}}}"));
        return $"{{\"status\":200,\"data\":{{\"userStructureBuilding\":[{{\"userStructureMap\":[{served}]}}]}}}}";
    }

    private void Press(int button)
    {
        _f.Seconds(0.5f); // the menu grows in
        UiTestInput.Press(_f.Button(button).GetComponent<UiButton>()!);
    }

    // a new gold storage bought on a free cell and confirmed with the build button
    private SceneObject Build(int x, int z)
    {
        Editor.SetBuyNewObj(x, z, GoldStorage - 1);
        // Kept before the button is pressed: SetBuyNewObj leaves the new structure selected, and
        // the caller needs this very object later. The 150 coins set next cover the price of 100.
        var placed = Editor.selectedStructure!;
        (Editor.currencyCostItem, Editor.priceItemBuy, Stats.coin) = (TypePurchase.Coin, 100, 150);
        Press(UIManager.BuildButton);
        AnswerAll();
        return placed;
    }

    // a touch on the ground near a corner of the structure's footprint, inside it
    private Vector2 FootprintCorner(SceneObject structure)
    {
        var data = structure.GetComponent<StructureData>()!;
        // Half the footprint's width less one unit, so the point stays inside. With a dimension of
        // 3 and cells 10 wide that is 15 - 1 = 14, a corner offset of (-14, 0, 14).
        var reach = (data.dimension * _f.Village.Grid.dividerX * 0.5f) - 1f;
        return _f.Tap.PointOnGround(structure.Transform.Position + new Vector3(-reach, 0, reach));
    }

    [Fact]
    public void A_structure_built_in_this_session_is_taken_by_a_touch_anywhere_on_its_footprint_as_a_loaded_one_is()
    {
        var loaded = EditorFixture.Record(GoldStorage, 1, 20, 20, serverId: 3);
        Open(loaded);
        var built = Build(24, 20);
        Assert.Same(built, Editor.selectedStructure);
        Assert.Contains(UIManager.SpeedUpButton, _f.ShownButtons());
        Stats.crystal = "1000";
        Press(UIManager.SpeedUpButton);
        AnswerAll();
        Assert.Equal(StructureData.State.standby, built.GetComponent<StructureData>()!.setState);
        _f.Tap.At(_f.Ground());
        Assert.Null(Editor.selectedStructure);

        // Equal colliders explain the equal reach; the loop below then proves it with touches near
        // a corner, where a box smaller than the footprint would miss.
        var box = _f.Object(loaded).GetComponent<BoxCollider>()!;
        var builtBox = built.GetComponent<BoxCollider>()!;
        Assert.Equal((box.Size, box.Center), (builtBox.Size, builtBox.Center));
        foreach (var structure in new[] { _f.Object(loaded), built })
        {
            _f.Tap.At(FootprintCorner(structure));
            Assert.Same(structure, Editor.selectedStructure);
            Assert.True(_f.Menu.ActiveSelf);
            Assert.Contains(UIManager.InfoButton, _f.ShownButtons());
            _f.Tap.At(_f.Ground());
            Assert.Null(Editor.selectedStructure);
        }
    }

    // an upgrade confirmed through the menu and the upgrade view, its build time set short first
    private void Upgrade(SceneObject structure, int seconds)
    {
        var record = structure.GetComponent<StructureComponent>()!.userStructure!;
        // The current level, counted from one, indexes a list counted from zero and so names the
        // next level's row: a level 1 structure gets the build time of level 2.
        _f.Village.Info(record.idbuildings).infoStructureData![record.structure_level].time_to_build = seconds;
        (Stats.coin, Stats.maxCoin, Stats.mana, Stats.maxMana) = (100_000, 100_000, 100_000, 100_000);
        _f.Tap.On(structure);
        Press(UIManager.UpgradeButton);
        _f.Seconds(0.5f); // the view grows in
        UiTestInput.Press(_f.Hud.PanelAt(PanelSlot.Details)!.GetComponent<StructureInfo>()!.purchaseButton!.GetComponent<UiButton>()!);
        AnswerAll();
        Assert.Equal(StructureData.State.underConstruction, structure.GetComponent<StructureData>()!.setState);
    }

    // a construction's end: its clock run out, or bought off with the menu's speed-up
    private void Finish(bool speedUp)
    {
        // The speed-up button sits in the selection's menu, so this way needs the structure
        // selected; letting the clock run out does not.
        if (speedUp)
        {
            Stats.crystal = "1000";
            Press(UIManager.SpeedUpButton);
        }
        else
        {
            // Matches the 20 seconds the callers give to Upgrade, and AnswerAll steps 100 frames
            // more. A longer build time there needs a longer wait here.
            _f.Seconds(20f);
        }

        AnswerAll();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_menu_s_title_follows_the_level_an_upgrade_just_reached(bool speedUp)
    {
        var storage = EditorFixture.Record(GoldStorage, 1, 20, 20, serverId: 3);
        Open(storage);
        var structure = _f.Object(storage);
        Upgrade(structure, seconds: 20);
        _f.Tap.On(structure);
        _f.Seconds(0.5f);
        var name = _f.Village.Master[GoldStorage - 1].structureName;
        // The title still shows the old level during construction. After Finish it must change
        // without another tap, since the menu stays open on the same selection.
        Assert.Equal(name + " (Level 1) ", _f.MenuTitle);
        Assert.Contains(UIManager.SpeedUpButton, _f.ShownButtons());

        Finish(speedUp);

        Assert.Equal(2, storage.structure_level);
        Assert.Same(structure, Editor.selectedStructure);
        Assert.True(_f.Menu.ActiveSelf);
        Assert.Equal(name + " (Level 2) ", _f.MenuTitle);
    }

    [Theory]
    [InlineData(true)] // still selected: its reach shows
    [InlineData(false)] // unselected before: the reach stays hidden
    public void A_defense_s_range_shows_at_the_end_of_its_construction_only_while_it_is_selected(bool selected)
    {
        var record = EditorFixture.Record(Howitzer, 1, 24, 24, serverId: 3);
        Open(record);
        var defense = _f.Object(record);
        Upgrade(defense, seconds: 20);
        _f.Tap.On(defense);
        _f.Seconds(0.5f);
        if (!selected)
        {
            _f.Tap.At(_f.Ground());
            Assert.Null(Editor.selectedStructure);
        }

        Finish(speedUp: false);

        // Shows that the upgrade really ended; otherwise a hidden range in the unselected case
        // could just mean the construction was still running.
        Assert.Equal(2, record.structure_level);
        Assert.Equal(selected, defense.GetComponent<Game.Combat.TowerFieldOfView>()!.rangeLine!.Enabled);
        Assert.Equal(selected, Editor.selectedStructure == defense);
    }
}
