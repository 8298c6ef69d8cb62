/*
 * Turns the player's stock into deploy buttons and turns taps on the enemy ground into placed
 * units, heroes and potions. InstantiateArmyInPanel must run first for a map, since it builds the
 * buttons and sizes the count lists that the rest reads. A button press then goes through one of
 * the Choose methods, which store the selected row, its kind and its button position; OnUpdate
 * recognises a tap, TapAt checks whether it is allowed, and SpawnTheArmy places the selection,
 * lowers the counts and redraws the button. The selection fields are shared state, and they change
 * together through Select and ClearSelection.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Combat;
using Game.Core;
using Game.Model;

namespace Game.Attack;

/// <summary>
/// The deployer: one button per unit type, potion type and hero the player has, and taps on the
/// enemy village that place the selected one there. Every placement takes one from the stock at
/// once, starts the battle phase and, in an attack on a player, is recorded in the attack log.
/// </summary>
public sealed class NewArmySpawner : Component
{
    /// <summary>Height above the tapped ground at which a unit or hero is placed and recorded.</summary>
    public const float distFromGround = BattleField.distFromGround;

    /// <summary>The largest pointer travel in pixels between press and release that still is a tap.</summary>
    public const float threshholdSpawn = 10f;

    /// <summary>
    /// These three are keys, not texts: Notice looks them up with LanguageText before showing them.
    /// </summary>
    public const string NoDeployHereText = "battle_009";
    public const string NoneLeftText = "battle_010";
    public const string NothingSelectedText = "battle_008";

    /// <summary>
    /// Tells which of the three selected rows below is in use, and with it which button list
    /// idSpawn points into.
    /// </summary>
    public enum Kind
    {
        None,
        Unit,
        Potion,
        Hero,
    }

    /// <summary>
    /// Parents for the new buttons. Potion buttons fall back to panelArmy when panelPotion is null,
    /// and hero buttons use it when the attack UI has no hero parent.
    /// </summary>
    public SceneObject? panelArmy;
    public SceneObject? panelPotion;
    public Transform? armyParentTransf;

    /// <summary>The picture of a button when none is given.</summary>
    public Sprite? buttonSprite;

    /// <summary>
    /// These point at entries of the player's own stock lists, not at copies. That is why
    /// SpawnTheArmy can lower qty through them, and why the Choose methods compare by reference to
    /// notice a second tap on the same card.
    /// </summary>
    public UserArmy? selectedUserArmy;
    public UserArmy? selectedUserPotion;
    public UserHeroesCharacterData? selectedUserHero;
    public Kind selectedKind;
    /// <summary>
    /// While this is false, OnUpdate drops finished taps, so nothing can be placed by pointer.
    /// </summary>
    public bool isStructureReady;
    /// <summary>
    /// Buttons in the order they were made. Types without stock get no button, so a position here
    /// is not no_urut - 1: with type 1 empty and type 2 in stock, type 2 can sit at position 0.
    /// </summary>
    public List<SceneObject> armyPanelGoList = new();
    public List<SceneObject> heroePanelGoList = new();
    public List<SceneObject> potionPanelGoList = new();
    /// <summary>
    /// Position of the selected button in its own panel list, or -1 when nothing is selected. It
    /// must not be used to index the stock or count lists.
    /// </summary>
    public int idSpawn = -1;
    /// <summary>
    /// What is left to deploy. The unit and potion lists are indexed by no_urut - 1 and the hero
    /// list by position in the player's hero list, so type 3 is entry 2.
    /// </summary>
    public List<int> quantityArmyTobattle = new();
    public List<int> quantityPotionTobattle = new();
    public List<int> quantityHeroTobattle = new();
    /// <summary>
    /// What has been put down so far, indexed like the quantity lists above. Lower moves one from
    /// there to here for each placement in a battle.
    /// </summary>
    public List<int> listArmyExpended = new();
    public List<int> listPotionExpended = new();
    public List<int> listHeroExpended = new();
    /// <summary>
    /// Sum of the population cost of the units placed in battle; heroes and potions add nothing to
    /// it.
    /// </summary>
    public int tempArmyPopulationCost;

    /// <summary>Everything that can still be deployed: units, heroes and potions.</summary>
    public int totalArmyAndHeroInStash;

    /// <summary>Units and heroes not yet dead, deployed or not; potions never die, so they are not counted.</summary>
    public int totalArmyAndHeroStillAlive;

    public Vector2 mousePosInitial;
    /// <summary>
    /// True from a press that began off the UI until its release is handled, so a drag that starts
    /// on a button and ends over the village places nothing.
    /// </summary>
    private bool _pressed;

    private static GameManager? Context => GameManager._instance;

    /// <summary>Fills the deploy panel and the counts from the player's stock; run for every map attacked.</summary>
    public void InstantiateArmyInPanel()
    {
        // Each missing store is replaced by an empty list, so without a game manager the panel
        // simply ends up empty and the counts zero.
        var gm = Context;
        var armyMaster = gm?.armyListStore?.armyList ?? new List<ArmyDetail>();
        var potionMaster = gm?.potionList?.armyList ?? new List<ArmyDetail>();
        var heroes = gm?.userHeroSO?.userHeroList?.character ?? new List<UserHeroesCharacterData>();
        var stock = gm?.userArmyStore?.userArmyList ?? new List<UserArmy>();
        var potions = gm?.userPotionStore?.userArmyList ?? new List<UserArmy>();

        // The unit and potion lists are as long as the master lists, not the stock. A type the
        // player has no row for therefore keeps a zero.
        listArmyExpended = Zeros(armyMaster.Count);
        quantityArmyTobattle = Zeros(armyMaster.Count);
        listPotionExpended = Zeros(potionMaster.Count);
        quantityPotionTobattle = Zeros(potionMaster.Count);
        listHeroExpended = Zeros(heroes.Count);
        quantityHeroTobattle = Zeros(heroes.Count);
        // The old buttons have to be destroyed before their lists are replaced below, as the lists
        // are what this loop finds them by.
        foreach (var old in armyPanelGoList.Concat(potionPanelGoList).Concat(heroePanelGoList))
        {
            old.Destroy();
        }

        armyPanelGoList = new List<SceneObject>();
        potionPanelGoList = new List<SceneObject>();
        heroePanelGoList = new List<SceneObject>();
        // Reset directly rather than through Deselect, because the buttons that carried the marker
        // have just been destroyed.
        idSpawn = -1;
        selectedKind = Kind.None;
        selectedUserArmy = null;
        selectedUserPotion = null;
        selectedUserHero = null;

        // Units appear in the order of the training shop's tabs, and a stocked type that is listed
        // in no tab gets no button.
        foreach (var tab in gm?.trainArmyListStore?.listTrainArmyShopType ?? new List<TrainArmyShop>())
        {
            foreach (var entry in tab?.listTrainArmyContent ?? new List<TrainArmyContent>())
            {
                var n = entry.no_urut;
                // no_urut counts from 1, so it is checked against 1 to Count before 1 is taken
                // off. The pattern also skips null rows and empty stock.
                if (n >= 1 && n <= stock.Count && stock[n - 1] is { qty: > 0 } row)
                {
                    // Taken before the button is added, so it equals the position the button is
                    // about to get. Being declared inside the loop, it gives each click handler
                    // its own value.
                    var index = armyPanelGoList.Count;
                    var button = MakeButton(panelArmy, "Army" + Number(n), entry.spriteArmyInShop, row.level, row.qty, false);
                    button.GetComponent<UiButton>()?.OnClick.AddListener(() => ChooseThisArmy(n, index));
                    armyPanelGoList.Add(button);
                }
            }
        }

        // Potion pictures come from the first tab only and are matched by position in the master
        // list, while the stock row is matched by no_urut.
        var potionPictures = gm?.trainPotionListStore?.listTrainArmyShopType is { Count: > 0 } tabs ? tabs[0]?.listTrainArmyContent : null;
        for (var i = 0; i < potions.Count && i < potionMaster.Count; i++)
        {
            var n = potionMaster[i].no_urut;
            if (n >= 1 && n <= potions.Count && potions[n - 1] is { qty: > 0 } row)
            {
                var index = potionPanelGoList.Count;
                var picture = potionPictures != null && i < potionPictures.Count ? potionPictures[i]?.spriteArmyInShop : null;
                var button = MakeButton(panelPotion ?? panelArmy, "Potion" + Number(n), picture, row.level, row.qty, true);
                button.GetComponent<UiButton>()?.OnClick.AddListener(() => ChooseThisPotion(n, index));
                potionPanelGoList.Add(button);
            }
        }

        var heroMaster = gm?.heroListSO?.heroList;
        foreach (var hero in heroes)
        {
            if (hero is { qty: > 0 })
            {
                var index = heroePanelGoList.Count;
                // Picture and name come from the hero master list at idcharacter - 1. Outside that
                // list the picture is null and the name falls back to charactername.
                var k = hero.idcharacter - 1;
                var picture = heroMaster != null && k >= 0 && k < heroMaster.Count ? heroMaster[k]?.uISprite : null;
                var name = heroMaster != null && k >= 0 && k < heroMaster.Count ? heroMaster[k]?.herodetail?.armyName : null;
                var button = MakeButton(Context?.attackManager?.attackUI?.uiHeroParent?.Owner ?? panelArmy, "Hero" + Number(hero.idcharacter), picture, 1, hero.qty, false, name ?? hero.charactername);
                var chosen = hero;
                button.GetComponent<UiButton>()?.OnClick.AddListener(() => ChooseThisHero(chosen, index));
                heroePanelGoList.Add(button);
            }
        }

        // Counts are read from the stock, not from the buttons, so a type without a button is
        // counted too. The double bound covers stock and master lists of different length.
        var units = 0;
        for (var i = 0; i < quantityArmyTobattle.Count && i < stock.Count; i++)
        {
            quantityArmyTobattle[i] = stock[i]?.qty ?? 0;
            units += quantityArmyTobattle[i];
        }

        var potionCount = 0;
        for (var i = 0; i < quantityPotionTobattle.Count && i < potions.Count; i++)
        {
            quantityPotionTobattle[i] = potions[i]?.qty ?? 0;
            potionCount += quantityPotionTobattle[i];
        }

        // No second bound is needed here, because this list was sized from heroes itself.
        for (var i = 0; i < quantityHeroTobattle.Count; i++)
        {
            quantityHeroTobattle[i] = heroes[i]?.qty ?? 0;
            units += quantityHeroTobattle[i];
        }

        // Potions count towards the stash but not towards the living: 10 units, 1 hero and 3
        // potions give 14 in the stash and 11 alive.
        totalArmyAndHeroInStash = units + potionCount;
        totalArmyAndHeroStillAlive = units;
    }

    /// <summary>
    /// Takes the unit's no_urut to find its stock row and the button's position to mark it. Tapping
    /// the card that is already selected clears the selection.
    /// </summary>
    public void ChooseThisArmy(int idScriptableTemp, int idSpawnTemp)
    {
        var row = Row(Context?.userArmyStore?.userArmyList, idScriptableTemp);
        // An empty or missing row can't be selected; if it is the current selection, that is
        // cleared as well.
        if (row == null || row.qty <= 0)
        {
            if (selectedKind == Kind.Unit && ReferenceEquals(selectedUserArmy, row))
            {
                Deselect(armyPanelGoList);
            }

            return;
        }

        if (selectedKind == Kind.Unit && ReferenceEquals(selectedUserArmy, row))
        {
            Deselect(armyPanelGoList);
            return;
        }

        Select(armyPanelGoList, idSpawnTemp, Kind.Unit);
        // Must come after Select, which runs ClearSelection and would wipe the row again.
        selectedUserArmy = row;
    }

    /// <summary>
    /// Works like ChooseThisArmy on the potion stock, except that an empty row returns without
    /// touching the selection.
    /// </summary>
    public void ChooseThisPotion(int idScriptableTemp, int idSpawnTemp)
    {
        var row = Row(Context?.userPotionStore?.userArmyList, idScriptableTemp);
        if (row == null || row.qty <= 0)
        {
            return;
        }

        if (selectedKind == Kind.Potion && ReferenceEquals(selectedUserPotion, row))
        {
            Deselect(potionPanelGoList);
            return;
        }

        Select(potionPanelGoList, idSpawnTemp, Kind.Potion);
        selectedUserPotion = row;
    }

    /// <summary>
    /// Gets the hero entry itself instead of a number, so no lookup is needed. The entry decides
    /// what is marked as chosen, while the hero that goes down is the one OwnHero returns.
    /// </summary>
    public void ChooseThisHero(UserHeroesCharacterData userHero, int idSpawnTemp)
    {
        ArgumentNullException.ThrowIfNull(userHero);
        if (userHero.qty <= 0 || (selectedKind == Kind.Hero && ReferenceEquals(selectedUserHero, userHero)))
        {
            if (selectedKind == Kind.Hero && ReferenceEquals(selectedUserHero, userHero))
            {
                Deselect(heroePanelGoList);
            }

            return;
        }

        Select(heroePanelGoList, idSpawnTemp, Kind.Hero);
        selectedUserHero = userHero;
    }

    /// <summary>Clears the selection without touching the buttons (the battle's end).</summary>
    public void ClearSelection()
    {
        selectedKind = Kind.None;
        selectedUserArmy = null;
        selectedUserPotion = null;
        selectedUserHero = null;
        idSpawn = -1;
    }

    protected override void OnUpdate()
    {
        var gm = Context;
        var attack = gm?.attackManager;
        // Input is ignored while time is stopped or the result panel is open.
        if (gm == null || attack == null || Time.TimeScale == 0 || attack.attackUI?.attackResultPanel is { ActiveSelf: true })
        {
            return;
        }

        // Taps count only in a player or quest attack, with the world map closed and the battle
        // running.
        if (gm.gameState is not (GameManager.GameState.isPVP or GameManager.GameState.isQuest) || attack.worldMapPanel is { ActiveInHierarchy: true } || !attack.isInBattle)
        {
            return;
        }

        // Press and release are handled apart, since only the release can tell a tap from a drag
        // of the view.
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            mousePosInitial = Input.PointerPosition;
            _pressed = !Runtime.Ui.PressStartedOverUi;
        }

        if (!Input.GetMouseButtonUp(MouseButton.Left) || !_pressed)
        {
            return;
        }

        _pressed = false;
        // The travel must stay below the threshold: a press at (100, 100) released at (106, 107)
        // moved about 9.2 pixels and is a tap, while (106, 108) is exactly 10 and is not.
        if (!isStructureReady || Vector2.Distance(Input.PointerPosition, mousePosInitial) >= threshholdSpawn || Runtime.Ui.IsPointerOverUi)
        {
            return;
        }

        mousePosInitial = Vector2.Zero;
        // Without a main camera, or when the ray misses the ground, the tap is dropped without a
        // notice.
        if (Camera.MainOf(Runtime) is not { } camera || !GroundPoint(camera.ScreenPointToRay(Input.PointerPosition), out var point))
        {
            return;
        }

        TapAt(point);
    }

    /// <summary>A tap on the ground at a world point: places the selection there, or says why not.</summary>
    public void TapAt(Vector3 point)
    {
        // The checks run from the selection to the place, so the player gets the first reason that
        // applies.
        var attack = Context?.attackManager;
        if (selectedKind == Kind.None)
        {
            if (Context?.isIngame ?? true)
            {
                Notice(NothingSelectedText);
            }

            return;
        }

        // Asks the battle's own counts for units and potions, not the row's qty, before anything
        // is placed.
        if (CountOfSelection() <= 0)
        {
            Notice(NoneLeftText);
            return;
        }

        // Potions skip this check and may land inside the no-deploy zone.
        if (selectedKind != Kind.Potion && attack != null && attack.IsNoDeployZone(point))
        {
            Notice(NoDeployHereText);
            return;
        }

        SpawnTheArmy(point);
    }

    /// <summary>Places the selected unit, hero or potion at the point and takes it from the stock.</summary>
    public void SpawnTheArmy(Vector3 hit)
    {
        var gm = Context;
        var attack = gm?.attackManager;
        if (gm == null || attack == null)
        {
            return;
        }

        totalArmyAndHeroInStash--;
        // Keeps the tapped X and Z but sets the height to the fixed one, so the recorded position
        // matches the placed one.
        var place = new Vector3(hit.X, distFromGround, hit.Z);
        // Stock and counts are lowered only in these two states; in another state the selection is
        // still placed but costs nothing from its row.
        var battleState = gm.gameState is GameManager.GameState.isPVP or GameManager.GameState.isQuest;
        var recorded = (ListSpawnedArmy?)null;
        var thrown = (ListPotionThrow?)null;

        // stamped with the battle's own clock: a replay puts it down at the same battle frame
        float? second = null;
        switch (selectedKind)
        {
            case Kind.Unit when selectedUserArmy is { } row:
                second = attack.DeployUnit(row.no_urut, row.level, place, false);
                if (battleState)
                {
                    var k = row.no_urut - 1;
                    row.qty--;
                    // Keeps the per-type counts in step with row.qty, which was lowered just
                    // above. CountOfSelection reads the former and the button text the latter.
                    Lower(quantityArmyTobattle, listArmyExpended, k);
                    // The last argument is the child that holds the count: 3 on unit and hero
                    // cards, 4 on potion cards.
                    UpdateButton(armyPanelGoList, idSpawn, row.qty, 3);
                    var type = k >= 0 && k < (gm.armyListStore?.armyList?.Count ?? 0) ? gm.armyListStore!.armyList![k] : null;
                    tempArmyPopulationCost += type?.population_cost ?? 0;
                }

                recorded = new ListSpawnedArmy { army_id = row.no_urut, army_level = row.level, isArmyNotHero = true };
                break;
            // Falls through to the default case when OwnHero finds no entry, and then nothing is
            // placed or logged.
            case Kind.Hero when selectedUserHero != null && OwnHero() is { } hero:
                // whichever hero card was tapped, the player's own hero goes down
                second = attack.DeployUnit(gm.indexUserHero, 1, place, true);
                if (battleState)
                {
                    hero.qty--;
                    // Uses the same index as OwnHero, so the count lowered belongs to the hero
                    // whose qty was lowered.
                    Lower(quantityHeroTobattle, listHeroExpended, gm.indexUserHero - 1);
                    UpdateButton(heroePanelGoList, idSpawn, hero.qty, 3);
                }

                recorded = new ListSpawnedArmy { army_id = hero.idcharacter, army_level = 1, isArmyNotHero = false };
                break;
            case Kind.Potion when selectedUserPotion is { } potion:
                second = attack.DeployPotion(potion.no_urut, potion.level, place);
                if (battleState)
                {
                    potion.qty--;
                    Lower(quantityPotionTobattle, listPotionExpended, potion.no_urut - 1);
                    UpdateButton(potionPanelGoList, idSpawn, potion.qty, 4);
                }

                thrown = new ListPotionThrow { potion_id = potion.no_urut, potion_level = potion.level };
                break;
            default:
                // Returning here keeps the battle from being marked as started when nothing was
                // put down.
                return;
        }

        attack.isBattleInitiated = true;
        // Logged only for an attack on a player outside the tutorial, and only if the first log
        // entry already has a replay. The placement is appended to the last replay of that entry,
        // whose lists are created on first use.
        if ((recorded != null || thrown != null) && gm.gameState == GameManager.GameState.isPVP && !gm.isTutorial
            && gm.logAttackSO?.attackAndDefenseLogList?.attackAndDefenseLogList is { Count: > 0 } logs
            && logs[0].data_log?.list_replay is { Count: > 0 } replays)
        {
            var at = new SpawnPosition { x = place.X, y = place.Y, z = place.Z };
            if (recorded != null)
            {
                // The time given back by the deploy call comes first; the attack's global counter
                // is used when there is none.
                recorded.time_stamp = second ?? attack.counterReplayGlobal;
                recorded.spawn_position = at;
                (replays[^1].list_spawned_army ??= new List<ListSpawnedArmy>()).Add(recorded);
            }
            else
            {
                thrown!.time_stamp = second ?? attack.counterReplayGlobal;
                thrown.spawn_position = at;
                (replays[^1].list_potion_throw ??= new List<ListPotionThrow>()).Add(thrown);
            }
        }

        // Read after the switch, so it already reflects this placement. With a qty of 1 before a
        // battle placement it is 0 now.
        var left = selectedKind switch
        {
            Kind.Unit => selectedUserArmy?.qty ?? 0,
            Kind.Hero => OwnHero()?.qty ?? 0,
            _ => selectedUserPotion?.qty ?? 0,
        };
        // Drops the selection once the last one is down, so the next tap asks for a new choice.
        // The kind is read here before Deselect clears it.
        if (left <= 0)
        {
            Deselect(selectedKind == Kind.Unit ? armyPanelGoList : selectedKind == Kind.Hero ? heroePanelGoList : potionPanelGoList);
        }
    }

    /// <summary>Units and heroes that can still be deployed: what an attack can go on with. Potions fight nothing alone.</summary>
    public int UnitsAndHeroesLeft => quantityArmyTobattle.Sum() + quantityHeroTobattle.Sum();

    /// <summary>How many of the selection can still be deployed.</summary>
    public int CountOfSelection() => selectedKind switch
    {
        Kind.Unit => At(quantityArmyTobattle, (selectedUserArmy?.no_urut ?? 0) - 1),
        Kind.Potion => At(quantityPotionTobattle, (selectedUserPotion?.no_urut ?? 0) - 1),
        Kind.Hero => OwnHero()?.qty ?? 0,
        _ => 0,
    };

    /// <summary>The player's own hero entry, the one <see cref="GameManager.indexUserHero"/> names.</summary>
    private static UserHeroesCharacterData? OwnHero()
    {
        var gm = Context;
        var list = gm?.userHeroSO?.userHeroList?.character;
        // indexUserHero counts from 1; without a manager it becomes -1 here, which the range check
        // turns into null.
        var k = (gm?.indexUserHero ?? 0) - 1;
        return list != null && k >= 0 && k < list.Count ? list[k] : null;
    }

    /// <summary>Where a ray meets the village ground (height 0).</summary>
    public static bool GroundPoint(Ray ray, out Vector3 point)
    {
        point = default;
        // A ray almost parallel to the ground is refused, as dividing by such a small slope would
        // give a point absurdly far away.
        if (MathF.Abs(ray.Direction.Y) < 1e-6f)
        {
            return false;
        }

        // Solves origin.Y + t * direction.Y = 0. From height 10 with a slope of -0.5, t is 20; a
        // negative t means the ground lies behind the ray's start.
        var t = -ray.Origin.Y / ray.Direction.Y;
        if (t < 0)
        {
            return false;
        }

        point = ray.Origin + (ray.Direction * t);
        return true;
    }

    /// <summary>
    /// Moves the marker to the new button. Callers set the matching selected row afterwards,
    /// because this clears all three.
    /// </summary>
    private void Select(List<SceneObject> buttons, int index, Kind kind)
    {
        // Clears the old marker in all three panels, which must happen before ClearSelection sets
        // idSpawn to -1. A position outside a list is ignored by Marker.
        foreach (var list in new[] { heroePanelGoList, armyPanelGoList, potionPanelGoList })
        {
            Marker(list, idSpawn, false);
        }

        ClearSelection();
        idSpawn = index;
        selectedKind = kind;
        Marker(buttons, index, true);
    }

    /// <summary>
    /// Hides the marker first, since it needs the idSpawn that ClearSelection resets. The list
    /// passed has to be the one of the selected kind.
    /// </summary>
    private void Deselect(List<SceneObject> buttons)
    {
        Marker(buttons, idSpawn, false);
        ClearSelection();
    }

    /// <summary>
    /// The marker is child 0 of a card; a position out of range, such as -1, does nothing.
    /// </summary>
    private static void Marker(List<SceneObject> buttons, int index, bool shown)
    {
        if (index >= 0 && index < buttons.Count && buttons[index].ChildCount > 0)
        {
            buttons[index].GetChild(0).SetActive(shown);
        }
    }

    private void UpdateButton(List<SceneObject> buttons, int index, int left, int countChild)
    {
        if (index < 0 || index >= buttons.Count)
        {
            return;
        }

        var button = buttons[index];
        // A card with too few children keeps its text, but can still be greyed below.
        if (button.ChildCount > countChild && button.GetChild(countChild).GetComponent<UiText>() is { } count)
        {
            count.Text = "x" + Number(Math.Max(0, left));
        }

        // Greys both the card and its picture, child 1. Nothing here turns the grey off again; a
        // new panel brings new buttons.
        if (left <= 0)
        {
            var hud = Context?.uiManager;
            hud?.SetMaterial(button.GetComponent<UiImage>(), hud.greyScaleMat);
            hud?.SetMaterial(button.ChildCount > 1 ? button.GetChild(1).GetComponent<UiImage>() : null, hud.greyScaleMat);
        }
    }

    /// <summary>
    /// Moves one from left to spent, so with 5 at the start and 2 placed the lists read 3 and 2.
    /// Each list checks the index for itself.
    /// </summary>
    private static void Lower(List<int> quantities, List<int> expended, int k)
    {
        if (k >= 0 && k < quantities.Count)
        {
            quantities[k]--;
        }

        if (k >= 0 && k < expended.Count)
        {
            expended[k]++;
        }
    }

    // a button: child 0 the marker, 1 the picture, 2 the level, 3 the count (a potion's count is child 4)
    private SceneObject MakeButton(SceneObject? parent, string name, Sprite? picture, int level, int qty, bool potion, string? caption = null, float k = 1f)
    {
        // V and F scale sizes and fonts by k. With k = 0.75 the card is 90 by 105, and font 22
        // gives 16.5, which MathF.Round takes to the even 16.
        Vector2 V(float x, float y) => new(x * k, y * k);
        int F(int size) => (int)MathF.Round(size * k);
        var size = V(120, 140);
        var image = Ui.CreateImage(parent ?? Owner, name, buttonSprite, size: size);
        var button = image.AddComponent<UiButton>();
        button.TargetGraphic = image;
        // The order in which children are created is a contract: Marker, UpdateButton and the
        // result rows find them by number, so a new child must not be put in between.
        var marker = Ui.CreateImage(image.Owner, "Selected", buttonSprite, new Color(1f, 0.85f, 0.2f, 0.6f), size: size);
        marker.Rect.StretchToParent(-6, -6, -6, -6);
        marker.RaycastTarget = false;
        marker.Owner.SetActive(false);
        var face = Ui.CreateImage(image.Owner, "Picture", picture, size: V(96, 96));
        face.Rect.Place(UiAnchor.MiddleCenter, V(0, 6), V(96, 96));
        // Pictures and marker take no pointer hits, leaving the press to the card's own image.
        face.RaycastTarget = false;
        face.PreserveAspect = true;
        if (picture == null)
        {
            // no picture of its own: its name stands in, rather than a blank square
            face.Color = new Color(1, 1, 1, 0);
            var label = Ui.CreateText(face.Owner, "Name", caption ?? name, F(22), Color.White);
            label.Bold = true;
        }
        else if (caption is { Length: > 0 })
        {
            // a hero's card names its hero on a band over the foot of the picture
            var band = Ui.CreateImage(face.Owner, "NameBand", buttonSprite, new Color(0.1f, 0.08f, 0.2f, 0.7f), size: V(104, 26));
            band.Rect.Place(UiAnchor.LowerCenter, V(0, 8), V(104, 26));
            band.RaycastTarget = false;
            var label = Ui.CreateText(band.Owner, "Name", caption, F(20), Color.White);
            label.Rect.StretchToParent();
            label.Bold = true;
            label.RaycastTarget = false;
        }

        var levelText = Ui.CreateText(image.Owner, "Level", Number(level), F(26), Color.White, UiAnchor.UpperLeft);
        levelText.Rect.Place(UiAnchor.UpperLeft, V(8, -4), V(50, 30));
        levelText.Bold = true;
        if (potion)
        {
            // An empty element that takes place 3 on potion cards and so moves the count to child
            // 4, where SpawnTheArmy tells UpdateButton to look.
            Ui.CreateRect(image.Owner, "Kind");
        }

        var count = Ui.CreateText(image.Owner, "Count", "x" + Number(qty), F(28), Color.White, UiAnchor.LowerCenter);
        count.Rect.Place(UiAnchor.LowerCenter, V(0, 2), V(110, 34));
        count.Bold = true;
        return image.Owner;
    }

    /// <summary>The size of a result row against a deploy card's.</summary>
    public const float SpentRowScale = 0.75f;

    /// <summary>A row of the result's spent units or potions: the deploy card's layout, its picture, level and the count put down, not pressable.</summary>
    public SceneObject MakeSpentRow(SceneObject parent, string name, Sprite? picture, int level, int count)
    {
        // Built as a non-potion even for potions, so the count is child 3 in each result row.
        // Without a picture, the row's object name is shown instead.
        var row = MakeButton(parent, name, picture, level, count, false, null, SpentRowScale);
        if (row.GetComponent<UiButton>() is { } button)
        {
            button.Destroy();
        }

        // With the button gone the background would still catch the pointer, so that is switched
        // off too.
        row.GetComponent<UiImage>()!.RaycastTarget = false;
        return row;
    }

    /// <summary>A row of the result's spent hero: its portrait, a little larger than a card's picture, and its name.</summary>
    public SceneObject MakeSpentHero(SceneObject parent, Sprite? portrait, string? name)
    {
        var row = MakeSpentRow(parent, "SpentHero", portrait, 1, 1);
        if (row.ChildCount > 1 && row.GetChild(1).GetComponent<UiImage>() is { } face)
        {
            // Adds 12 * 0.75 = 9 to each side, taking the scaled 72 by 72 picture to 81 by 81.
            face.Rect.SetSize(face.Rect.SizeDelta + (new Vector2(12, 12) * SpentRowScale));
        }

        if (name is { Length: > 0 } && row.ChildCount > 1)
        {
            // Size and font are given for the small row directly, as V and F exist only inside
            // MakeButton.
            var label = Ui.CreateText(row.GetChild(1), "Name", name, 16, Color.White, UiAnchor.LowerCenter);
            label.Rect.Place(UiAnchor.LowerCenter, new Vector2(0, 4), new Vector2(84, 22));
            label.Bold = true;
        }

        return row;
    }

    // in a battle the refusal shows on the battle's own line, which neither stops the battle nor takes clicks
    private static void Notice(string key)
    {
        var text = Net.APIGlobalCall.LanguageText(key);
        // ShowBattleNotice reports whether it showed the text; if it returns false, or no battle
        // is on, the general message window is used.
        if (Context?.attackManager is { isInBattle: true, attackUI: { } hud } && hud.ShowBattleNotice(text))
        {
            return;
        }

        var notices = SuperMessageManager.instance;
        notices?.DisplayMassage(text, notices.warLogo);
    }

    /// <summary>
    /// Turns a no_urut into its row: 1 gives the first entry, while 0 or a number past the end
    /// gives null.
    /// </summary>
    private static UserArmy? Row(List<UserArmy>? rows, int noUrut) => rows != null && noUrut >= 1 && noUrut <= rows.Count ? rows[noUrut - 1] : null;

    /// <summary>
    /// Reads 0 outside the list, so a selection without a valid number counts as used up.
    /// </summary>
    private static int At(List<int> list, int k) => k >= 0 && k < list.Count ? list[k] : 0;

    private static List<int> Zeros(int n) => Enumerable.Repeat(0, n).ToList();

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
