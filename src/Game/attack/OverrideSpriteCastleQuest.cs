using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Village.Structures;

namespace Game.Attack;

/// <summary>The castle's look: the quest castle in a quest battle, its own level's picture everywhere else.</summary>
public sealed class OverrideSpriteCastleQuest : Component
{
    public const string CastleGoblinPath = "Generated/Quest/Castle";

    public SpriteRenderer? srCastleGoblin;

    /// <summary>The pantheon flag on the castle, when its look carries one.</summary>
    public SceneObject? pantheonFlag;

    public Sprite? castleGoblinSprite;
    public int levelCastle;

    protected override void OnCreate() => srCastleGoblin = GetComponent<SpriteRenderer>();

    protected override void OnStart()
    {
        levelCastle = Owner.Parent?.GetComponent<StructureComponent>()?.userStructure?.structure_level ?? 0;
        var gm = GameManager._instance;
        if (gm?.gameState == GameManager.GameState.isQuest)
        {
            pantheonFlag?.SetActive(false);
            if (srCastleGoblin != null && castleGoblinSprite != null)
            {
                srCastleGoblin.Sprite = castleGoblinSprite;
            }

            return;
        }

        pantheonFlag?.SetActive(true);
        var sprites = gm?.structureListStore?.structureList is { Count: >= StructureKinds.Castle } master ? master[StructureKinds.Castle - 1]?.structureSprites : null;
        if (srCastleGoblin != null && sprites != null && levelCastle >= 1 && levelCastle <= sprites.Length && sprites[levelCastle - 1] is { } own)
        {
            srCastleGoblin.Sprite = own;
        }
    }

    /// <summary>Puts the component on a castle's look, with the quest castle's picture drawn once per run's assets.</summary>
    public static OverrideSpriteCastleQuest Attach(SceneObject look)
    {
        ArgumentNullException.ThrowIfNull(look);
        var assets = look.Runtime.Assets;
        if (!assets.Contains(CastleGoblinPath))
        {
            assets.Register(CastleGoblinPath, () => new Sprite(CastleGoblinPath, 256, 256, () => new GameArt().QuestCastle()));
        }

        var component = look.GetComponent<OverrideSpriteCastleQuest>() ?? look.AddComponent<OverrideSpriteCastleQuest>();
        component.castleGoblinSprite = assets.Load<Sprite>(CastleGoblinPath);
        return component;
    }
}
