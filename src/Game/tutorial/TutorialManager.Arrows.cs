/*
 * Puts the guide arrow on the control or map icon that the current checkpoint asks for, and makes
 * that target pressable. ShowArrowAtMainMenu switches the menu buttons off, then picks a case by
 * checkpoint; the cases lead to ShowArrow, which finds the target, switches its button on again
 * and hangs a copy of the arrow template on it. DetectorFreeMap leaves the last free map it met in
 * indexOpenBigMap, and ArrowOnOpenedMap, ShowArrow and ButtonBigMap read that index to find the
 * map's icon.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Village.Editor;

namespace Game.Tutorial;

// The guide arrows: the action arrow of a paused checkpoint, one arrow on a target, the free maps.
public sealed partial class TutorialManager
{
    /// <summary>
    /// A missing or empty entry falls back to the language table, whose keys count from one with
    /// three digits: index 4 gives tt_pu_005.
    /// </summary>
    private string ArrowText(int index) =>
        GameManager.arrowText.Length > index && GameManager.arrowText[index] is { Length: > 0 } text ? text : Text("tt_pu_" + (index + 1).ToString("000", System.Globalization.CultureInfo.InvariantCulture));

    private static SceneObject?[] MapIcons => Context?.attackManager?.mapIconsGo ?? [];

    /// <summary>
    /// An index out of range gives null instead of throwing, so callers can pass indexOpenBigMap
    /// unchecked.
    /// </summary>
    private static SceneObject? MapIcon(int index) => index >= 0 && index < MapIcons.Length ? MapIcons[index] : null;

    private static SceneObject? LockedMapIcon(int index)
    {
        var icons = Context?.uiManager?.iconWorldMapLocked;
        return icons != null && index >= 0 && index < icons.Length ? icons[index] : null;
    }

    /// <summary>The arrow of the current checkpoint, on the control the player must use next.</summary>
    public void ShowArrowAtMainMenu()
    {
        // Has to run before the switch: ShowArrow makes its own target pressable again, and the
        // other way round that button would end up off.
        DisableMenuButton();
        var cp = Checkpoint;
        switch (cp)
        {
            case (>= 0 and <= 6) or 16:
                ShowArrow("Bt_Shop", Vector3.Zero, Vector3.Zero, new Vector3(1, 1, 0), null, ArrowText(0));
                if (cp == 16)
                {
                    // Checkpoint 16 shares the shop arrow but also turns on task list 0 and frees
                    // the camera.
                    TaskEnable(true, 0);
                    NewCameraController.frezeCameraController = false;
                }

                break;
            case 7:
                // The pattern also proves that the list is long enough to be indexed at
                // GiftArmyRow.
                if (Context?.userArmyStore?.userArmyList is { Count: > GiftArmyRow } rows)
                {
                    rows[GiftArmyRow].qty = 0;
                }

                ShowArrow("Bt_TrainArmy", new Vector3(-50, 30, 0), Vector3.Zero, new Vector3(1, 1, 1), null, ArrowText(0));
                break;
            case 8 or 21:
                ShowArrow("Bt_Attack", new Vector3(-50, 30, 0), Vector3.Zero, new Vector3(1, 1, 1), null, ArrowText(0));
                break;
            case 12 or 17 or 20:
                ShowArrow("Bt_WorldMap", new Vector3(-50, 30, 0), Vector3.Zero, new Vector3(1, 1, 1), null, ArrowText(0));
                break;
            case 14:
                // Searches from map 5 to the end; checkpoint 18 searches from map 1 and leaves out
                // the last four rows.
                DetectorFreeMap(5, 0, 0);
                break;
            case 15 or 19:
                ArrowOnOpenedMap();
                break;
            case 18:
                DetectorFreeMap(1, 0, 4);
                break;
            case 23:
                ShowArrow(string.Empty, new Vector3(-80, -50, 0), Vector3.Zero, new Vector3(1, 1, 1), MapIcon(7), ArrowText(4));
                break;
            case 25:
                ShowArrow(string.Empty, new Vector3(-50, -20, 0), Vector3.Zero, new Vector3(1, 1, 1), MapIcon(3), ArrowText(4));
                break;
        }
    }

    // the arrow beside the map icon just claimed, turned to the icon's side of the world map
    private void ArrowOnOpenedMap()
    {
        var icon = MapIcon(indexOpenBigMap);
        // Without an icon or its rect the size counts as zero, and the offsets below shrink to the
        // fixed 50 units.
        var size = icon?.GetComponent<UiRect>()?.Size ?? Vector2.Zero;
        var (w, h) = (size.X, size.Y);
        Vector3 pos;
        var rot = Vector3.Zero;
        int bubble;
        switch (indexOpenBigMap)
        {
            // For an icon of 200 by 160, maps 2 and 6 get (-100, -130), maps 4 and 8 get (-100,
            // 30) and the others (-100, -30).
            case 2 or 6:
                pos = new Vector3(-MathF.Abs(w / 2), -MathF.Abs((h / 2) + 50), 0);
                bubble = 3;
                break;
            case 4 or 8:
                pos = new Vector3(-MathF.Abs(w / 2), MathF.Abs((h / 2) - 50), 0);
                // The sign of the icon's angle is dropped before negating, so 20 and -20 degrees
                // both give -20.
                rot = new Vector3(0, 0, -MathF.Abs(icon?.Transform.LocalEulerAngles.Z ?? 0));
                bubble = 1;
                break;
            default:
                pos = new Vector3(-MathF.Abs(w / 2), -MathF.Abs((h / 2) - 50), 0);
                bubble = 1;
                break;
        }

        ShowArrow(string.Empty, pos, rot, new Vector3(1, 1, bubble), icon, ArrowText(0));
    }

    /// <summary>Places one arrow on a target found by name or given; a target that already carries an arrow gets none.</summary>
    public SceneObject? ShowArrow(string? parentName, Vector3 arrowPos, Vector3 arrowRot, Vector3 arrowScl, SceneObject? parentObj, string? messageArrow)
    {
        // Returns before FindAllButton, so this call leaves the target's button as it was.
        if (parentObj != null && parentObj.FindChild(ArrowName) != null)
        {
            return null;
        }

        if (!InsidePart || !Runtime.Assets.Contains(ArrowPath) || Runtime.Assets.Load<SceneObject>(ArrowPath) is not { } template)
        {
            return null;
        }

        var arrow = SceneObject.Instantiate(template, Owner.ChildCount > 0 ? Owner.GetChild(0) : Owner);
        var target = FindAllButton(parentName, parentObj);
        // Of the scale only Z is passed on; it carries the bubble number, while X and Y stay 1.
        Context?.GlobalArrow(arrow, arrowPos, arrowRot, new Vector3(1, 1, arrowScl.Z), messageArrow);
        if (target != null)
        {
            // GlobalArrow has already positioned the arrow under its first parent. That anchored
            // position is kept and set again after the move, so it counts from the target.
            var placed = arrow.GetComponent<UiRect>()?.AnchoredPosition ?? Vector2.Zero;
            arrow.SetParent(target, keepWorldPosition: false);
            if (arrow.GetComponent<UiRect>() is { } rect)
            {
                rect.AnchoredPosition = placed;
            }

            // The arrow goes with the next tap on its target, except on Bt_Plus, where it stays.
            if (target.GetComponent<UiButton>() is { } button && parentName != "Bt_Plus")
            {
                OnNextTap(button, () =>
                {
                    // The arrow may have been destroyed before the tap comes.
                    if (!arrow.IsDestroyed)
                    {
                        arrow.Destroy();
                    }
                });
            }
        }

        if (Checkpoint == 15 && MapIcon(indexOpenBigMap)?.GetComponent<UiButton>() is { } opened)
        {
            // ButtonBigMap reads the checkpoint when the tap comes, not now.
            OnNextTap(opened, ButtonBigMap);
        }
        else if (Checkpoint == 20)
        {
            // Switches on every map icon that has a button, including one that ButtonBigMap turned
            // off earlier.
            foreach (var icon in MapIcons)
            {
                SetPressable(icon?.GetComponent<UiButton>(), true);
            }
        }

        return arrow;
    }

    // a listener that goes once it has run, so repeated arrows do not pile listeners on a button
    private static void OnNextTap(UiButton button, Action action)
    {
        // Declared before it is assigned so that the lambda can name itself for removal. It is
        // removed before the action runs, so it is gone even if the action throws.
        Action? once = null;
        once = () =>
        {
            button.OnClick.RemoveListener(once!);
            action();
        };
        button.OnClick.AddListener(once);
    }

    /// <summary>Makes the target, named or given, pressable; a name that finds nothing makes nothing pressable.</summary>
    public SceneObject? FindAllButton(string? buttonName, SceneObject? buttonObj)
    {
        // A name wins over the object: if the name finds nothing, the result is null and buttonObj
        // is not tried.
        var target = !string.IsNullOrEmpty(buttonName) ? SceneObject.Find(buttonName) : buttonObj;
        SetPressable(target?.GetComponent<UiButton>(), true);
        return target;
    }

    /// <summary>The four menu buttons off.</summary>
    public void DisableMenuButton()
    {
        // The shop button stands for its group: when it is not found, the army and attack buttons
        // are left alone. The world map button is looked up on its own.
        if (SceneObject.Find("Bt_Shop") is { } shop)
        {
            SetPressable(shop.GetComponent<UiButton>(), false);
            SetPressable(SceneObject.Find("Bt_TrainArmy")?.GetComponent<UiButton>(), false);
            SetPressable(SceneObject.Find("Bt_Attack")?.GetComponent<UiButton>(), false);
        }

        SetPressable(SceneObject.Find("Bt_WorldMap")?.GetComponent<UiButton>(), false);
    }

    /// <summary>Arrows on every free village map from <paramref name="countMap"/> on; <see cref="indexOpenBigMap"/> ends at the last.</summary>
    public void DetectorFreeMap(int countMap, int indexLockMap, int minusIndex)
    {
        _ = indexLockMap;
        var prices = Context?.mapCostStore?.mapCostList;
        if (prices == null)
        {
            return;
        }

        // With nine price rows, a start of 1 and minusIndex 4 visits maps 1 to 4; a start of 5 and
        // minusIndex 0 visits 5 to 8.
        for (var i = countMap; i <= prices.Count - minusIndex - 1; i++)
        {
            // Free means a crystal cost of exactly zero; a null row is skipped too.
            if (prices[i] is not { crystal_cost: 0 })
            {
                continue;
            }

            // Each free map overwrites the one before; if none is free, the old index stays.
            indexOpenBigMap = i;
            if (countMap == 5)
            {
                // In the search from 5, each free map switches off the locked icon four places
                // lower, 5 for 1 up to 8 for 4.
                SetPressable(LockedMapIcon(i - 4)?.GetComponent<UiButton>(), false);
            }

            var locked = LockedMapIcon(i);
            SetPressable(locked?.GetComponent<UiButton>(), true);
            var (pos, bubble) = i is 2 or 6 ? (new Vector3(0, -90, 0), 3) : (new Vector3(-50, 30, 0), 1);
            ShowArrow(string.Empty, pos, Vector3.Zero, new Vector3(1, 1, bubble), locked, ArrowText(0));
        }
    }

    /// <summary>Below checkpoint 20 the claimed map's icon takes no second tap.</summary>
    public void ButtonBigMap()
    {
        // From checkpoint 20 on the icon stays pressable.
        if (Checkpoint < 20)
        {
            SetPressable(MapIcon(indexOpenBigMap)?.GetComponent<UiButton>(), false);
        }
    }
}
