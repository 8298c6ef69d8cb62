using Engine;
using Game.Art;
using Game.Model;
using Game.Startup;
using Game.Village.Structures;

namespace Game.Tests;

public sealed class GameAssetsTests : IDisposable
{
    private readonly GameTestRuntime _t = new();

    public GameAssetsTests() => GameAssets.Register(_t.Runtime);

    public void Dispose() => _t.Dispose();

    private AssetRegistry Assets => _t.Runtime.Assets;

    [Fact]
    public void Every_fixed_type_has_a_picture_for_each_level_and_a_template_named_by_its_folder()
    {
        for (var id = 1; id <= GameAssets.FixedTypeCount; id++)
        {
            var type = GameAssets.CategoryOf(id);
            var folder = InitialMasterLoader.ConvertIDToCurrentName(id);
            for (var level = 1; level <= GameAssets.LevelsRegistered; level++)
            {
                Assert.NotNull(Assets.Load<Sprite>(GameAssets.StructureSpritePath(type, folder, level)));
            }

            var template = Assets.Load<SceneObject>(GameAssets.StructureTemplatePath(type, folder));
            Assert.NotNull(template);
            Assert.Equal(folder, template.Name);
            Assert.Same(Assets.Load<Sprite>(GameAssets.StructureSpritePath(type, folder, 1)), template.FindChild(StructureTemplate.LookName)!.GetComponent<SpriteRenderer>()!.Sprite);
        }

        Assert.Equal(0, _t.Runtime.Log.WarningCount);
    }

    [Fact]
    public void Level_pictures_are_the_generated_ones_of_the_types_kind_and_levels_past_them_are_drawn_anew()
    {
        Assert.Same(Assets.Load<Sprite>(GameArt.StructurePath(StructureKind.Castle, 3)), Assets.Load<Sprite>("SpriteStructure/Resource/Castle/Castle_LVL_3"));
        Assert.Same(Assets.Load<Sprite>(GameArt.StructurePath(StructureKind.Wall, 2)), Assets.Load<Sprite>("SpriteStructure/Defense/Wall/Wall_LVL_2"));

        // a decoration looks the same at every level
        Assert.Same(Assets.Load<Sprite>(GameArt.StructurePath(StructureKind.DecorationFlag, 1)), Assets.Load<Sprite>("SpriteStructure/Decoration/Flag_LVL_4"));

        var twelve = Assets.Load<Sprite>("SpriteStructure/Defense/Howitzer/Howitzer_LVL_12")!;
        Assert.NotSame(Assets.Load<Sprite>("SpriteStructure/Defense/Howitzer/Howitzer_LVL_10"), twelve);
        Assert.True(twelve.HasPixels);
    }

    [Fact]
    public void Registering_again_keeps_the_instances_already_handed_out()
    {
        var template = Assets.Load<SceneObject>("Prefabs/Defense/Wall");
        var sprite = Assets.Load<Sprite>("SpriteStructure/Obstacle/Small Stone/Small Stone_LVL_1");

        GameAssets.Register(_t.Runtime);

        Assert.Same(template, Assets.Load<SceneObject>("Prefabs/Defense/Wall"));
        Assert.Same(sprite, Assets.Load<Sprite>("SpriteStructure/Obstacle/Small Stone/Small Stone_LVL_1"));
    }

    [Fact]
    public void A_category_without_a_member_name_is_written_as_its_number()
    {
        Assert.Equal("SpriteStructure/4/Pond/Pond_LVL_1", GameAssets.StructureSpritePath((StructureType)4, "Pond", 1));
        Assert.Equal("Prefabs/4/Pond", GameAssets.StructureTemplatePath((StructureType)4, "Pond"));
    }
}
