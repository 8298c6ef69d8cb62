/*
 * Runs the screen where a new player picks a pantheon card and confirms it. PantheonManager plays
 * an opening, then each accepted card tap starts the Select or Deselect routine, with
 * isAnimationDone refusing taps while box and picture move. Confirming writes the choice into the
 * shared stats store and starts two routines: PostPantheon sends it and then asks for the heroes,
 * while WaitSceneFinished waits for isPostFinished and moves on to the main scene. The altar in
 * the structure store is changed before that flag is raised. Two small components set the captions
 * and copy a parent's alpha.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>The pantheon choice of a new player: pick one card, confirm, and the server gives the hero.</summary>
public sealed class PantheonManager : Component
{
    /// <summary>
    /// Zero-based card index, −1 for no card. The stats store and the request use ids from 1, so
    /// card 0 is sent as 1.
    /// </summary>
    public int selectedPantheon = -1;

    /// <summary>Not used.</summary>
    public bool isPantheonDataMet;

    public Sprite?[] listPantheonSprite = Array.Empty<Sprite?>();
    public Sprite?[] listPantheonLogo = Array.Empty<Sprite?>();
    public UiText? pantheonUIName;
    public UiText? pantheonUIDesc;
    public UiImage? pantheonUIImage;
    public UiImage? pantheonUILogo;
    /// <summary>
    /// Index 0 is the confirm picture with no card chosen, index 1 the one with a card chosen.
    /// </summary>
    public Sprite?[] buttonSelectedPantheonUIList = Array.Empty<Sprite?>();
    public UiImage? buttonSelectPantheonUI;
    public UiImage? baseBoxUI;
    public UiImage? shadowDesbg;
    public bool isPostFinished;
    public bool isAlreadyChoose;
    public SceneObject? buttonPantheonParent;
    public SceneObject? leftPanelParent;
    public UiRect? titlePanel;
    public UiImage? spotLight;
    /// <summary>
    /// Gate for card taps: false during the opening and the main part of a selection, so a tap
    /// cannot start a second box or picture movement over the first.
    /// </summary>
    public bool isAnimationDone;

    private UserStatsStore? _idUserPantheon;
    private PantheonDataSO? _pantheonDataSO;
    private UserHeroStore? _userHeroSO;
    private StructureListStore? _structureListSO;

    /// <summary>
    /// Loads the store on first read and keeps it; a value set earlier is used instead. The three
    /// properties below work the same way.
    /// </summary>
    public UserStatsStore idUserPantheon { get => _idUserPantheon ??= Runtime.Assets.Store<UserStatsStore>(StorePaths.UserStatsStore); set => _idUserPantheon = value; }

    public PantheonDataSO pantheonDataSO { get => _pantheonDataSO ??= Runtime.Assets.Store<PantheonDataSO>(StorePaths.PantheonDataSO); set => _pantheonDataSO = value; }

    public UserHeroStore userHeroSO { get => _userHeroSO ??= Runtime.Assets.Store<UserHeroStore>(StorePaths.UserHeroStore); set => _userHeroSO = value; }

    public StructureListStore structureListSO { get => _structureListSO ??= Runtime.Assets.Store<StructureListStore>(StorePaths.StructureListStore); set => _structureListSO = value; }

    /// <summary>Seconds the scene waits before its opening animation.</summary>
    public const float OpeningWait = 2f;

    protected override void OnCreate()
    {
        selectedPantheon = -1;
        StartRoutine(InitialLoadThis());
    }

    /// <summary>
    /// Copies the scene's pictures into the shared pantheon data by position: entry i takes its
    /// logo from button child i and its character from listPantheonSprite[i]. Entries beyond the
    /// buttons or sprites keep what they held.
    /// </summary>
    protected override void OnStart()
    {
        var list = pantheonDataSO.pantheonDataList;
        if (list == null)
        {
            return;
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (buttonPantheonParent != null && i < buttonPantheonParent.ChildCount)
            {
                list[i].pantheonLogoSprite = buttonPantheonParent.GetChild(i).GetComponent<UiImage>()?.Sprite;
            }

            if (i < listPantheonSprite.Length)
            {
                list[i].pantheonCharacterSprite = listPantheonSprite[i];
            }
        }
    }

    /// <summary>
    /// Plays its tweens one after another. With a title and five pictured cards, taps count after 2
    /// + 0.5 + (0.2 + 0.3) + 5 × 0.5 = 5.5 seconds.
    /// </summary>
    private IEnumerator InitialLoadThis()
    {
        yield return Wait.Seconds(OpeningWait);
        if (titlePanel != null)
        {
            var t = titlePanel.Transform;
            yield return Finished(Runtime.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, new Vector3(1.2f), 0.5f).SetTarget(this));
            yield return Finished(Runtime.Tweens.To(() => t.LocalScale, v => t.LocalScale = v, Vector3.One, 0.3f).SetDelay(0.2f).SetTarget(this));
        }

        if (leftPanelParent != null)
        {
            // Copied to an array because the loop spans many frames, in which the live child list
            // could change.
            foreach (var child in leftPanelParent.Children.ToArray())
            {
                if (child.GetComponent<UiImage>() is { } picture)
                {
                    yield return Finished(Runtime.Tweens.To(() => picture.Color, c => picture.Color = c, Color.White, 0.5f).SetTarget(this));
                }
            }
        }

        isAnimationDone = true;
    }

    /// <summary>
    /// A card tap works as a toggle: from −1, tapping 2 shows card 2; tapping 0 hides card 2 and
    /// shows card 0; tapping 0 again goes back to −1.
    /// </summary>
    public void SelectPantheonVoid(int i)
    {
        if (!isAnimationDone)
        {
            return;
        }

        // Read before the overwrite, because Select must know whether an earlier card is still on
        // screen and has to be hidden first.
        var wasSelected = selectedPantheon;
        if (wasSelected == i)
        {
            selectedPantheon = -1;
            SetConfirmPicture(0);
            spotLight?.Owner.SetActive(false);
            StartRoutine(Deselect());
        }
        else
        {
            selectedPantheon = i;
            SetConfirmPicture(1);
            spotLight?.Owner.SetActive(true);
            StartRoutine(Select(i, wasSelected >= 0));
        }

        // The anchored position is copied as it is, so light and card need the same anchors and
        // parent space to line up.
        if (spotLight != null && leftPanelParent != null && i >= 0 && i < leftPanelParent.ChildCount)
        {
            var card = leftPanelParent.GetChild(i).GetComponent<UiRect>();
            if (card != null)
            {
                spotLight.Rect.AnchoredPosition = card.AnchoredPosition;
            }
        }
    }

    private IEnumerator Deselect()
    {
        isAnimationDone = false;
        yield return Hide();
        isAnimationDone = true;
    }

    /// <summary>
    /// Shows card i: hides the old one if there is one, fills in texts and sprites, slides the box
    /// aside, grows the picture, then starts the description and shadow fades.
    /// </summary>
    private IEnumerator Select(int i, bool hideFirst)
    {
        isAnimationDone = false;
        if (hideFirst)
        {
            yield return Hide();
            yield return Wait.Seconds(0.3f);
        }

        // the description box starts from its place and size, whatever a long text did to it
        if (pantheonUIDesc?.Owner.Parent?.GetComponent<UiRect>() is { } descBox)
        {
            descBox.SizeDelta = Vector2.Zero;
            descBox.AnchoredPosition = Vector2.Zero;
        }

        // An index past the master data gives null; the panel then shows an empty description and
        // only the word Pantheon as its name.
        var pantheon = i < (pantheonDataSO.pantheonDataList?.Count ?? 0) ? pantheonDataSO.pantheonDataList![i].pantheonData : null;
        if (pantheonUILogo != null)
        {
            pantheonUILogo.Sprite = i < listPantheonLogo.Length ? listPantheonLogo[i] : null;
            pantheonUILogo.Color = pantheonUILogo.Sprite != null ? Color.White : Color.Clear;
        }

        if (pantheonUIDesc != null)
        {
            pantheonUIDesc.Text = (pantheon?.description ?? string.Empty) + "\n";
        }

        if (pantheonUIName != null)
        {
            pantheonUIName.Text = (pantheon?.title ?? string.Empty) + " Pantheon";
        }

        var tweens = Runtime.Tweens;
        if (pantheonUIImage != null)
        {
            pantheonUIImage.Sprite = i < listPantheonSprite.Length ? listPantheonSprite[i] : null;
        }

        // the box slides off to the left edge, fading as it goes
        if (baseBoxUI != null)
        {
            var box = baseBoxUI;
            // The canvas x becomes an anchored x: with the box anchored at 0 and its middle at
            // canvas 300, reaching 20 needs 0 + 20 − 300 = −280.
            var slide = tweens.To(() => box.Rect.AnchoredPosition.X, x => SetBoxX(box, x), BoxXAtCanvasX(box, BaseBoxAwayX), 0.5f).SetEase(EaseType.InBack).SetTarget(this);
            var fade = tweens.ToAlpha(() => box.Color, c => box.Color = c, 0f, 0.5f).SetDelay(0.3f).SetTarget(this);
            // The fade starts 0.3 s late and ends at 0.8 s, after the slide's 0.5 s, so waiting
            // for the slide alone would go on too early.
            yield return Wait.Until(() => !slide.IsActive && !fade.IsActive);
        }

        if (pantheonUIImage != null)
        {
            var picture = pantheonUIImage;
            var grow = tweens.To(() => picture.Transform.LocalScale, v => picture.Transform.LocalScale = v, Vector3.One, 0.5f).SetEase(EaseType.OutBack).SetTarget(this);
            var light = tweens.To(() => picture.Color, c => picture.Color = c, Color.White, 0.4f).SetTarget(this);
            yield return Wait.Until(() => !grow.IsActive && !light.IsActive);
        }

        // Taps count again from here, although the description and shadow still need half a second
        // to fade in; nothing waits for those two.
        isAnimationDone = true;
        if (pantheonUIDesc != null)
        {
            var desc = pantheonUIDesc;
            tweens.ToAlpha(() => desc.Color, c => desc.Color = c, 1f, 0.5f).SetTarget(this);
        }

        if (shadowDesbg != null)
        {
            var shadow = shadowDesbg;
            tweens.To(() => shadow.Color, c => shadow.Color = c, Color.White, 0.5f).SetTarget(this);
        }
    }

    /// <summary>Canvas x (from the left edge) the box's middle slides to when a pantheon is shown.</summary>
    public const float BaseBoxAwayX = 20f;

    private static void SetBoxX(UiImage box, float x) => box.Rect.AnchoredPosition = new Vector2(x, box.Rect.AnchoredPosition.Y);

    // the anchored x that puts the box's middle at canvas x
    private static float BoxXAtCanvasX(UiImage box, float canvasX) =>
        box.Rect.AnchoredPosition.X + canvasX - box.Rect.GetCanvasRect().Center.X;

    /// <summary>
    /// Brings the box back, then blanks the description, shadow and picture in one step. Only the
    /// slide is waited for, because the 0.3 s colour tween started with it ends sooner.
    /// </summary>
    private IEnumerator Hide()
    {
        if (baseBoxUI != null)
        {
            // the box comes back to its place
            var box = baseBoxUI;
            var back = Runtime.Tweens.To(() => box.Rect.AnchoredPosition.X, x => SetBoxX(box, x), 0f, 0.5f).SetEase(EaseType.OutBack).SetTarget(this);
            Runtime.Tweens.To(() => box.Color, c => box.Color = c, Color.White, 0.3f).SetTarget(this);
            yield return Wait.Until(() => !back.IsActive);
        }
        else
        {
            // Without a box, the same half second passes as the slide would take.
            yield return Wait.Seconds(0.5f);
        }

        if (pantheonUIDesc != null)
        {
            var c = pantheonUIDesc.Color;
            pantheonUIDesc.Color = new Color(c.R, c.G, c.B, 0f);
        }

        if (shadowDesbg != null)
        {
            shadowDesbg.Color = Color.Clear;
        }

        if (pantheonUIImage != null)
        {
            pantheonUIImage.Color = Color.Clear;
            // Scale zero with a clear colour is the state from which Select grows and lights the
            // picture.
            pantheonUIImage.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void SetConfirmPicture(int index)
    {
        if (buttonSelectPantheonUI != null && index < buttonSelectedPantheonUIList.Length)
        {
            buttonSelectPantheonUI.Sprite = buttonSelectedPantheonUIList[index];
        }
    }

    /// <summary>The confirm control; the name is not used.</summary>
    public void LoadSceneFromPantheon(string sceneName)
    {
        _ = sceneName;
        if (isAlreadyChoose || selectedPantheon < 0 || _choiceWaiting)
        {
            return;
        }

        // The store is changed before the request because PostPantheon reads the id back from it.
        // The old id is saved first so a refusal can restore it; card index 2 becomes id 3.
        idUserPantheon.userStatsData ??= new UserStatsData();
        _pantheonBefore = idUserPantheon.userStatsData.idpantheon;
        idUserPantheon.userStatsData.idpantheon = selectedPantheon + 1;
        isPostFinished = false;
        _choiceWaiting = true;
        StartRoutine(PostPantheon());

        // one routine waits for the accepted choice, however often a refused one is confirmed again
        if (!_sceneWaiting)
        {
            _sceneWaiting = true;
            StartRoutine(WaitSceneFinished());
        }

        GlintSlider.animationSlider?.Kill();
    }

    // a confirm waiting for the server's answer; a second confirm meanwhile sends nothing
    private bool _choiceWaiting;

    // the routine that moves on to the village once a choice is accepted is running
    private bool _sceneWaiting;
    private int _pantheonBefore;

    /// <summary>
    /// Sends the choice with request 3003, then asks for the heroes with 2014. Status 200 goes on;
    /// 300301 shows a message, restores the old id and still goes on, since the heroes answer
    /// carries the held pantheon; another status frees the confirm control and stops.
    /// </summary>
    private IEnumerator PostPantheon()
    {
        var api = APIGlobalCall.Instance;
        var id = (idUserPantheon.userStatsData?.idpantheon ?? 0).ToString(CultureInfo.InvariantCulture);

        // Zero means no answer yet. ReadStatus does not return zero, so an unreadable answer,
        // counted as −1, also ends the wait below.
        var choiceStatus = 0;
        RequestBody.Fill("3003", null, ("idpantheon", id));
        RequestBody.PostFilled(text =>
        {
            choiceStatus = ReadStatus(text);
            if (choiceStatus == 300301)
            {
                api._InternetProblemDebug(APIGlobalCall.LanguageText("gs_pu_066"));
            }
        });
        yield return Wait.Until(() => choiceStatus != 0);
        if (choiceStatus != 200)
        {
            // a choice the server did not keep is not kept here either
            if (idUserPantheon.userStatsData != null)
            {
                idUserPantheon.userStatsData.idpantheon = _pantheonBefore;
            }

            // one it already holds comes with the heroes; after any other refusal the choice may be made again
            if (choiceStatus != 300301)
            {
                _choiceWaiting = false;
                Log.Warning($"Request 3003 answered status {choiceStatus}; the pantheon is not chosen.");
                yield break;
            }
        }

        // _choiceWaiting is still true here, so a further confirm sends nothing until this second
        // request is answered.
        RequestBody.Fill("2014");
        RequestBody.PostFilled(text =>
        {
            var status = ReadStatus(text);
            if (status == 200)
            {
                userHeroSO.userHeroList = GameJson.TryFromJson<CallBackAPIUserHeroes>(text, out var heroes) ? heroes.data : null;
                if (userHeroSO.userHeroList is { idpantheon: > 0 } held && idUserPantheon.userStatsData != null)
                {
                    idUserPantheon.userStatsData.idpantheon = held.idpantheon;
                }

                // Order matters: the altar is picked from the id settled just above, and
                // isPostFinished lets the scene change begin, so it is raised afterwards.
                ModifyAltarSprite();
                isPostFinished = true;
                isAlreadyChoose = true;
            }
            else if (status == 201401)
            {
                api._InternetProblemDebug(APIGlobalCall.LanguageText("gs_pu_066"));
                // Clearing both flags lets the player confirm again; the WaitSceneFinished routine
                // already running serves that next try too.
                isAlreadyChoose = false;
                _choiceWaiting = false;
            }
            else
            {
                _choiceWaiting = false;
                Log.Warning($"Request 2014 answered status {status}; the choice waits.");
            }
        });
    }

    /// <summary>An answer without a readable status counts as −1, so the waits still end.</summary>
    private static int ReadStatus(string text) =>
        GameJson.TryFromJson<CallBackAPIDataGlobal>(text, out var answer) && answer.status != 0 ? answer.status : -1;

    /// <summary>
    /// Started by the first confirm and kept through refusals. The transition scene is loaded
    /// beside this one and must be done before its Instance is asked to switch to the main scene.
    /// </summary>
    private IEnumerator WaitSceneFinished()
    {
        yield return Wait.Until(() => isPostFinished);
        var ao = Runtime.Scenes.Load(TransitionSceneScript.SceneName, LoadMode.Additive);
        yield return Wait.Until(() => ao.IsDone);
        TransitionSceneScript.Instance?.LoadThisScene(MainScene.SceneName, PantheonScene.SceneName, true);
    }

    /// <summary>The hero altar's first picture and template for the chosen pantheon.</summary>
    public void ModifyAltarSprite()
    {
        // Ids start at 1 and the list at 0, so id 3 reads entry 2; an id of 0 or past the end
        // gives null and ends in the warning.
        var k = idUserPantheon.userStatsData?.idpantheon ?? 0;
        var pantheons = pantheonDataSO.pantheonDataList;
        var pantheon = pantheons != null && k >= 1 && k <= pantheons.Count ? pantheons[k - 1]?.pantheonData : null;
        var structures = structureListSO.structureList;
        // The structure list is ordered by kind number, so the altar sits at its number minus one;
        // a shorter list gives no altar.
        var altar = structures is { Count: >= StructureKinds.Altar } ? structures[StructureKinds.Altar - 1] : null;
        if (pantheon == null || altar?.listInfoStructureData == null)
        {
            Log.Warning($"The altar keeps its look: pantheon {k} or the altar type is not in the master data.");
            return;
        }

        var key = AltarKey(pantheon.idpantheon);
        var type = altar.listInfoStructureData.structuretype;
        // Only the first picture is replaced, and in the entry held by the store, so the main
        // scene's readers of that entry get the new look.
        if (altar.structureSprites is { Length: > 0 })
        {
            altar.structureSprites[0] = Runtime.Assets.Load<Sprite>(GameAssets.AltarSpritePath(type, key));
        }

        altar.structureObject = Runtime.Assets.Load<SceneObject>(GameAssets.AltarTemplatePath(type, key));
    }

    private static ConditionWait Finished(Tween tween) => Wait.Until(() => !tween.IsActive);

    /// <summary>
    /// Turns the id into the pantheon part of an asset path: "Sun God" gives "idsun_god", and null
    /// gives just "id".
    /// </summary>
    public static string AltarKey(string? idpantheon) => ("id" + idpantheon).ToLowerInvariant().Replace(' ', '_');

    /// <summary>
    /// The tweens above all carry SetTarget(this), so this one call ends them. A new tween without
    /// that tag could go on writing to graphics of a scene that is gone.
    /// </summary>
    protected override void OnDestroyed() => Runtime.Tweens.Kill(this);
}

/// <summary>Sets the pantheon scene's two captions.</summary>
public sealed class LanguageManagerPantheon : Component
{
    public UiText? txChooseYourPantheon;
    public UiText? txChooseThisOrigin;

    protected override void OnStart() => ChangeLanguageInPantheon();

    /// <summary>
    /// Reads the current table at each call, so calling it again after a language change renews
    /// both captions.
    /// </summary>
    public void ChangeLanguageInPantheon()
    {
        var table = LanguageManager.CurrentTable(Runtime);
        if (txChooseYourPantheon != null)
        {
            txChooseYourPantheon.Text = table.Get("ps_001");
        }

        if (txChooseThisOrigin != null)
        {
            txChooseThisOrigin.Text = table.Get("ps_002");
        }
    }
}

/// <summary>Keeps a graphic's alpha at its parent graphic's, so a caption fades with its box.</summary>
public sealed class FadeWithParent : Component
{
    public UiGraphic? parent;

    private UiGraphic? _own;

    protected override void OnLateUpdate()
    {
        // Looked up again each frame until a graphic is found, then kept.
        _own ??= Owner.GetComponent<UiGraphic>();
        if (_own == null || parent == null)
        {
            return;
        }

        var a = parent.Color.A;
        // Written only on a difference, so a resting alpha costs no colour change; the graphic
        // keeps its own red, green and blue.
        if (_own.Color.A != a)
        {
            _own.Color = _own.Color.WithAlpha(a);
        }
    }
}
