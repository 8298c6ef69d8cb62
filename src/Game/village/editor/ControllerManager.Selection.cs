/*
 * Selecting a structure changes it in place (pick box, sorting orders, hidden children, height)
 * and points the shared fields selectedStructure, selectedData and selectedStructureComponent at
 * it, with isReselect as the sign that a selection is on. UnselectStructure undoes those changes
 * from the saved box and from fixed values, so a selection has to end before the next begins. A
 * structure not yet owned leaves that path early and goes to CancelBuild. SelectObstacle shares
 * the fields and the same ending, but changes nothing on the obstacle itself.
 */
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;
using Game.Village.Figures;
using Game.Village.Structures;

namespace Game.Village.Editor;

// Selection and its end: the taller pick box, the look drawn over its neighbours, the lift, the
// menu's button set, the tint and the move arrows; unselecting undoes each of them.
public sealed partial class ControllerManager
{
    /// <summary>The tag of a wall of the selected row.</summary>
    public const string GrupBuildingsTag = "GrupBuildings";

    /// <summary>The builder figure at a builder hut's look.</summary>
    public const string BuilderFigureName = "DobbitPrefab" + SceneObject.CloneSuffix;

    /// <summary>How far a selected structure rises.</summary>
    public const float SelectedLift = 0.2f;

    /// <summary>
    /// An unselected look is drawn at 0 and its parts at 1, so 20 and 21 raise both over the
    /// neighbours and keep the parts one step above their look.
    /// </summary>
    public const int SelectedLookOrder = 20;
    public const int SelectedPartOrder = 21;

    // the selection was lifted and its box enlarged by SelectStructure (an obstacle's selection is not)
    private bool _lifted;

    /// <summary>Selects a structure or obstacle; inside the first tutorial only the structure it names.</summary>
    public void SelectStructure(SceneObject structure)
    {
        ArgumentNullException.ThrowIfNull(structure);
        var context = GameManager._instance;
        // A refusal returns before any field changes, so TouchedStructure can tell it by comparing
        // selectedStructure with the touched object afterwards.
        if (context != null && context.currentTutorial <= 11)
        {
            if (GameManager.countLastTutorial >= 1 && structure.Name != CastleName)
            {
                return;
            }

            // nameStructure holds the bare name, while a placed copy also carries the clone
            // suffix, so the suffix is added for the comparison.
            if (GameManager.countLastTutorial == 0 && context.isTutorial && structure.Name != nameStructure + SceneObject.CloneSuffix)
            {
                return;
            }
        }

        isCameraMove = false;
        isReselect = true;
        selectedStructure = structure;
        selectedData = structure.GetComponent<StructureData>();
        selectedStructureComponent = structure.GetComponent<StructureComponent>();

        context?.uiManager?.ActiveButtonSelector(true);
        if (selectedData != null)
        {
            selectedData.animationColorRoutine = StartRoutine(selectedData.SetColorAnim());
        }

        if (structure.GetComponent<BoxCollider>() is { } box)
        {
            // The box is saved before it grows. Selecting twice without an unselect between would
            // save the enlarged box as the normal one.
            boxColliderSelectedSize = box.Size;
            _boxColliderSelectedCenter = box.Center;
            // The box reaches from half its old height below the origin to 20 plus that half above
            // it: a height of 2 becomes 22 around 10, from -1 to 21. The probe ray comes straight
            // down, so it meets this box before lower ones.
            box.Center = new Vector3(0, 10f, 0);
            box.Size = boxColliderSelectedSize + new Vector3(0, 20f, 0);
        }

        var type = selectedStructureComponent?.userStructure?.idbuildings ?? 0;
        if (structure.FindChild(StructureTemplate.LookName) is { } look)
        {
            SetOrder(look, SelectedLookOrder);
            if (type == StructureKinds.Castle && look.FindChild(CastleFlagName) is { } flag)
            {
                SetOrder(flag, SelectedPartOrder);
            }

            // our mines and storages hang a bubble or a gauge on the look; they stay over it too
            SetPartsOrder(look, SelectedPartOrder);
            if (type == StructureKinds.Altar)
            {
                // All children of the altar's look are switched off while it is selected, and
                // UnselectStructure switches them all on again.
                for (var i = 0; i < look.ChildCount; i++)
                {
                    look.GetChild(i).SetActive(false);
                }
            }

            if (IsBuilderHut(context, type) && look.FindChild(BuilderFigureName) is { } builder)
            {
                builder.SetActive(false);
            }
        }

        if (type == StructureKinds.Wall)
        {
            CheckNeighborWall();
        }

        // The lift is added to the current height and later subtracted, not restored from a saved
        // position, because a drag may change x and z in between.
        structure.Transform.Position += new Vector3(0, SelectedLift, 0);
        _lifted = true;
        if (selectedData != null)
        {
            ChooseSelectorButton(selectedData);
            // A structure under construction keeps its state, and since TouchedStructure starts a
            // drag only from standby, it can be selected but not moved.
            if (selectedData.setState != StructureData.State.underConstruction)
            {
                SelectNotUnderConstruction();
                if (structure.GetComponent<TowerFieldOfView>()?.rangeLine is { } range)
                {
                    range.Enabled = true;
                }
            }

            // The cell is copied number by number, so that moving indexPos during a drag leaves
            // previousPos as the place to return to.
            selectedData.previousPos[0] = selectedData.indexPos[0];
            selectedData.previousPos[1] = selectedData.indexPos[1];
        }

        if (structure.Name == CastleName && context != null)
        {
            var text = GameManager.arrowText.Length > 1 ? GameManager.arrowText[1] : null;
            context.LastMekanismTutorial("Bt_Upgrade", new Vector3(-50, 50, 0), Vector3.Zero, Vector3.One, true, text);
        }
    }

    /// <summary>What only a structure not under construction gets: the move arrows, the camera button, the standby state.</summary>
    public void SelectNotUnderConstruction()
    {
        SetActiveArrowMove();
        triggerCamButtom?.SetActive(true);
        if (selectedData != null)
        {
            selectedData.setState = StructureData.State.standby;
        }
    }

    /// <summary>Ends the selection; with nothing selected it does nothing.</summary>
    public void UnselectStructure()
    {
        // This guard lets SetBuyNewObj and SelectObstacle call the method without asking whether
        // anything is selected.
        if (!isReselect)
        {
            return;
        }

        var structure = selectedStructure;
        var data = selectedData;
        // A zero size means no box was saved, as for an obstacle selected outside standby; its box
        // is then left alone. The reset below keeps this size from reaching the next selection.
        if (structure?.GetComponent<BoxCollider>() is { } box && boxColliderSelectedSize != Vector3.Zero)
        {
            box.Size = boxColliderSelectedSize;
            box.Center = _boxColliderSelectedCenter;
        }

        boxColliderSelectedSize = Vector3.Zero;
        var type = selectedStructureComponent?.userStructure?.idbuildings ?? 0;
        if (structure?.FindChild(StructureTemplate.LookName) is { } look)
        {
            // Orders return to fixed values, not to remembered ones: -1 for the altar's look, 0
            // for other looks, 1 for the parts.
            SetOrder(look, type == StructureKinds.Altar ? -1 : 0);
            if (type == StructureKinds.Castle && look.FindChild(CastleFlagName) is { } flag)
            {
                SetOrder(flag, 1);
            }

            SetPartsOrder(look, 1);
            if (type == StructureKinds.Altar)
            {
                for (var i = 0; i < look.ChildCount; i++)
                {
                    look.GetChild(i).SetActive(true);
                }
            }

            if (IsBuilderHut(GameManager._instance, type) && look.FindChild(BuilderFigureName) is { } builder)
            {
                builder.SetActive(true);
            }
        }

        // CancelBuild clears the selection itself, so the rest is skipped. When it declines, as in
        // the first lessons, isReselect stays true.
        if (data is { isOwnBuilding: false })
        {
            CancelBuild();
            return;
        }

        // DropStructure updates previousPos only on an allowed cell. A structure picked at (5, 7)
        // and dropped on a blocked (9, 7) still has (5, 7) there, and DetectGrid puts it back.
        if (data?.grassCollider is { isNotAllowed: true })
        {
            data.indexPos[0] = data.previousPos[0];
            data.indexPos[1] = data.previousPos[1];
            data.DetectGrid();
        }

        isReselect = false;
        if (structure != null && _lifted)
        {
            structure.Transform.Position -= new Vector3(0, SelectedLift, 0);
        }

        _lifted = false;
        triggerCamButtom?.SetActive(false);
        GameManager._instance?.uiManager?.ActiveButtonSelector(false);
        data?.ReturnScale();
        if (arrowMove is { ActiveSelf: true })
        {
            SetUnactiveArrowMove();
        }

        if (structure?.GetComponent<TowerFieldOfView>()?.rangeLine is { } range)
        {
            range.Enabled = false;
        }

        data?.SetColorToWhiteSuddenly();
        if (selectedWalls.Count > 0)
        {
            UnselectGrupWalls();
        }

        // Only selectedStructure is cleared here; selectedData may still hold the last structure,
        // so readers check isReselect first.
        selectedStructure = null;
    }

    /// <summary>Picks the building menu's button set for a selection.</summary>
    public void ChooseSelectorButton(StructureData? objData)
    {
        var hud = GameManager._instance?.uiManager;
        if (objData == null || hud == null)
        {
            return;
        }

        hud.ChooseConstructionButton((int)ButtonSetFor(objData));
    }

    /// <summary>The set of buttons a structure's menu gets.</summary>
    public static UIManager.ButtonChoise ButtonSetFor(StructureData objData)
    {
        ArgumentNullException.ThrowIfNull(objData);
        // The order of the tests decides: unpaid comes before construction, construction before
        // level, and the tutorial counts last.
        if (!objData.isOwnBuilding)
        {
            return UIManager.ButtonChoise.buildStructure;
        }

        if (objData.setState == StructureData.State.underConstruction)
        {
            return UIManager.ButtonChoise.speedUpStucture;
        }

        var context = GameManager._instance;
        var record = objData.GetComponent<StructureComponent>()?.userStructure;
        // Building ids start at 1 and the list at 0, so id 3 reads entry 2. An id outside the list
        // gives no info, and the level test is skipped.
        var info = record != null && context?.structureListStore?.structureList is { } master && record.idbuildings >= 1 && record.idbuildings <= master.Count
            ? master[record.idbuildings - 1]?.listInfoStructureData
            : null;
        // The level must reach both limits: with max_upgrade 5 and 7 level entries, level 5 still
        // gets the normal buttons and level 7 the maximum set.
        if (record != null && info != null && record.structure_level >= info.max_upgrade && record.structure_level >= (info.infoStructureData?.Count ?? 0))
        {
            return UIManager.ButtonChoise.maxLevelNormalStructure;
        }

        // During the tutorial, structures below their top level get the maximum-level set as well.
        return context is { isTutorial: true } ? UIManager.ButtonChoise.maxLevelNormalStructure : UIManager.ButtonChoise.normalStructure;
    }

    // an obstacle's selection: its removal price and the obstacle's one button, no lift and no tint
    private void SelectObstacle(SceneObject obstacle)
    {
        // The old selection ends first, because its restoration needs the fields overwritten
        // below.
        UnselectStructure();
        isReselect = true;
        isCameraMove = false;
        selectedStructure = obstacle;
        selectedData = obstacle.GetComponent<StructureData>();
        selectedStructureComponent = obstacle.GetComponent<StructureComponent>();
        var hud = GameManager._instance?.uiManager;
        if (selectedData is { setState: StructureData.State.standby })
        {
            if (obstacle.GetComponent<ObstacleData>()?.userObsDetailData is { } record)
            {
                hud?.ShowPriceObstacle(record.idObsList);
            }

            if (obstacle.GetComponent<BoxCollider>() is { } box)
            {
                // The box is saved without being enlarged, so UnselectStructure writes the same
                // values back.
                boxColliderSelectedSize = box.Size;
                _boxColliderSelectedCenter = box.Center;
            }

            hud?.ActiveButtonSelector(true);
        }

        if (hud != null)
        {
            hud.buttonAppear = UIManager.ButtonChoise.obstacle;
            hud.SpesificButton(out hud.activeObject);
            hud.SetChooseButton();
        }
    }

    /// <summary>The castle look's flag.</summary>
    public const string CastleFlagName = "Flag";

    /// <summary>
    /// Type 0 stands for a missing record and never matches; without an NPC manager the constant id
    /// is used.
    /// </summary>
    private static bool IsBuilderHut(GameManager? context, int type) => type != 0 && type == (context?.npcManager?.idBuildingWorkshop ?? NPCManager.BuilderHutTypeId);

    private static void SetOrder(SceneObject o, int order)
    {
        // Objects without a sprite are passed over, so callers may hand in any child.
        if (o.GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.SortingOrder = order;
        }
    }

    // every child and grandchild of the look that has a picture
    private static void SetPartsOrder(SceneObject look, int order)
    {
        // Only two levels are reached; anything deeper keeps its order, and the look's own order
        // is set by the caller.
        for (var i = 0; i < look.ChildCount; i++)
        {
            var child = look.GetChild(i);
            SetOrder(child, order);
            for (var j = 0; j < child.ChildCount; j++)
            {
                SetOrder(child.GetChild(j), order);
            }
        }
    }
}
