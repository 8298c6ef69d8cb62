/*
 * Builds the friend list and runs the expand and collapse animation of its rows.
 * SetButtonFriendsContent only raises a flag; the next OnUpdate starts a routine that waits for
 * the post manager, destroys the old rows and fills new ones through FriendBlock.SetContent. A tap
 * on a row then goes to ClickThisObject, which allows one animation at a time and one expanded
 * row. That state, clickedObject and isAnimationPlay, lives on the FriendsManager so that the rows
 * share it. Tween completion callbacks, not the taps, record the final state.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;

namespace Game.Social;

/// <summary>The friend list beside the player's QR code: one expandable row per friend, most trophies first.</summary>
public sealed class FriendsManager : Component
{
    public SceneObject? friendsBlockTemplates;
    public SceneObject? friendsRequestBlockTemplates;
    public Sprite? buttonOn;
    public Sprite? buttonOff;
    public UiImage? buttonFriends;
    public UiImage? buttonFriendsReq;
    public SceneObject? notifRequest;
    public bool isDownload;
    public SceneObject? parentContent;

    /// <summary>Shown instead of rows when the list is empty.</summary>
    public UiText? emptyText;

    /// <summary>The division badges by rank name; a rank without one shows no badge.</summary>
    public Func<string?, Sprite?> divisionSprite = _ => null;

    /// <summary>The friends tab look, and the list rebuilt once the friend list has been answered.</summary>
    public void SetButtonFriendsContent()
    {
        SetLook(buttonFriends, buttonOn);
        SetLook(buttonFriendsReq, buttonOff);
        // Several calls before the next update lead to a single rebuild. RemoveFriend is also
        // handed this method as its callback, so a removal can refresh the rows.
        _rebuild = true;
    }

    // a rebuild asked for while the list was being shown starts with the list's first frame
    private bool _rebuild;

    protected override void OnUpdate()
    {
        if (_rebuild)
        {
            // Cleared before the routine starts, so one request gives one rebuild and a later
            // request is still noticed.
            _rebuild = false;
            StartRoutine(SpawnFriendListContent());
        }
    }

    /// <summary>The requests tab look; no rows fill it.</summary>
    public void SetButtonFriendsReqContent()
    {
        SetLook(buttonFriends, buttonOff);
        SetLook(buttonFriendsReq, buttonOn);
    }

    /// <summary>
    /// A missing image or sprite leaves the current look as it is.
    /// </summary>
    private static void SetLook(UiImage? image, Sprite? sprite)
    {
        if (image != null && sprite != null)
        {
            image.Sprite = sprite;
        }
    }

    private IEnumerator SpawnFriendListContent()
    {
        // the friend-list request started beside this takes the lock in its first frame; its answer frees it
        yield return null;
        var post = GameManager._instance?.postManager;
        if (post != null)
        {
            // The list is read only after this wait, so the rows come from the answered request
            // and not from the previous contents.
            yield return Wait.Until(() => post.isDone);
        }

        if (parentContent == null || friendsBlockTemplates == null)
        {
            yield break;
        }

        // ToArray takes a copy, because destroying children may change the collection being
        // walked.
        foreach (var child in parentContent.Children.ToArray())
        {
            child.Destroy();
        }

        // Destroyed rows may stay attached for a while. Waiting for a count of zero keeps old and
        // new rows from standing in the parent together.
        yield return Wait.Until(() => parentContent.ChildCount == 0);
        // The expanded row may be among those just destroyed, and its tween may have been cut
        // short. Without this reset, a flag left set would make every new row ignore taps.
        FriendBlock.Forget(this);
        // A missing manager, store or list counts as an empty list, which shows emptyText below.
        // The rows keep the order of myFriendList; nothing here sorts them.
        var friends = GameManager._instance?.friendListSO?.myFriendList ?? new List<FriendData>();
        for (var i = 0; i < friends.Count; i++)
        {
            var f = friends[i];
            var row = SceneObject.Instantiate(friendsBlockTemplates, parentContent);
            row.SetActive(true);
            // The number shown is the position from 1, so the friend at index 0 reads "1".
            row.GetComponent<FriendBlock>()?.SetContent(i + 1, f.level_user, f.username ?? string.Empty, f.thropy, divisionSprite(f.trophy_rank), f.iduser, this);
        }

        emptyText?.Owner.SetActive(friends.Count == 0);
    }

    // the rows' shared state: the one expanded row and whether an expand or collapse runs
    internal FriendBlock? clickedObject;
    /// <summary>
    /// Set by an accepted tap; cleared when an expansion ends, when a collapse that nothing follows
    /// ends, or by Forget.
    /// </summary>
    internal bool isAnimationPlay;
}

/// <summary>One friend row: its figures, and when expanded its visit, remove and clan invitation buttons.</summary>
public sealed class FriendBlock : Component
{
    /// <summary>
    /// Length of the height tween in either direction. A full collapse takes 0.4 s for the buttons
    /// and then 0.5 s for the height, 0.9 s in all.
    /// </summary>
    public const float ExpandSeconds = 0.5f;
    public const float ButtonSeconds = 0.4f;

    public UiText? numberText;
    public UiText? playerLevelText;
    public UiText? playerNameText;
    public UiText? trophyText;
    public UiImage? rankDivisionImg;
    public UiButton? visitButton;
    public UiButton? unfriendButton;
    public UiButton? requestClan;
    /// <summary>
    /// Overwritten by SetContent with the template's height, and the base for both height tweens.
    /// </summary>
    public float originalHeight;
    public float additionalClickedHeight = 110f;
    /// <summary>
    /// How far the buttons move down on expanding; the collapse adds the same amount back, so it
    /// must not change while a row is open.
    /// </summary>
    public float additionalClickPlus = 64f;
    public Sprite? clickedBGSprite;
    public Sprite? originalBGSprite;
    public Sprite? clickedNumber;
    public Sprite? originalNumber;
    public UiRect? lineHor;
    public Vector2 originalLineSize;
    /// <summary>
    /// The collapsed size of lineHor: full width, height 0. SetContent derives it from the original
    /// size.
    /// </summary>
    public Vector2 targetLineSize;
    public UiRect[] lines = [];
    public FriendsManager? friendsManager;

    /// <summary>The friend's user id the row's actions go to.</summary>
    public int idUser { get; private set; }

    /// <summary>The expanded row of the list, or null.</summary>
    public FriendBlock? clickedObject => friendsManager?.clickedObject;

    /// <summary>
    /// A row not yet given a manager reports that nothing is running.
    /// </summary>
    public bool isAnimationPlay => friendsManager?.isAnimationPlay ?? false;

    /// <summary>
    /// The row's object must carry a UiRect; the height tweens rely on it.
    /// </summary>
    private UiRect Rect => Owner.GetComponent<UiRect>()!;

    /// <summary>
    /// OfType drops the buttons that are not assigned, so callers need no null checks.
    /// </summary>
    private IEnumerable<UiButton> Buttons => new[] { visitButton, unfriendButton, requestClan }.OfType<UiButton>();

    internal static void Forget(FriendsManager manager)
    {
        manager.clickedObject = null;
        manager.isAnimationPlay = false;
    }

    /// <summary>
    /// Meant to run once for each new row: it measures the untouched template and adds listeners,
    /// so a second call would measure the flattened line and stack the listeners.
    /// </summary>
    public void SetContent(int number, int playerLevel, string playerName, int trophy, Sprite? rankDivision, int idUserVisit, FriendsManager friendManager)
    {
        originalHeight = Rect.Height;
        if (lineHor != null)
        {
            // The size must be read before the line is flattened, since Expand tweens back to it.
            originalLineSize = lineHor.Size;
            targetLineSize = new Vector2(originalLineSize.X, 0);
            lineHor.SetSize(targetLineSize);
        }

        Set(numberText, number.ToString(CultureInfo.InvariantCulture));
        Set(playerLevelText, playerLevel.ToString(CultureInfo.InvariantCulture));
        Set(playerNameText, playerName);
        Set(trophyText, trophy.ToString(CultureInfo.InvariantCulture));
        if (rankDivisionImg != null)
        {
            rankDivisionImg.Sprite = rankDivision;
            rankDivisionImg.Owner.SetActive(rankDivision != null);
        }

        friendsManager = friendManager;
        idUser = idUserVisit;
        Owner.GetComponent<UiButton>()?.OnClick.AddListener(ClickThisObject);
        visitButton?.OnClick.AddListener(() => VisitSomeone(idUserVisit));
        // The post manager is looked up at the tap, not when the row is filled, so a manager that
        // appears later is still used.
        unfriendButton?.OnClick.AddListener(() =>
        {
            var post = GameManager._instance?.postManager;
            post?.StartRoutine(post.RemoveFriend(idUserVisit, friendManager.SetButtonFriendsContent));
        });

        var clans = GameManager._instance?.uiPanelClan;
        if (requestClan != null)
        {
            // Without an active clan the button stays visible but disabled, and no listener is
            // added.
            requestClan.Interactable = clans is { isClanActive: true };
            if (clans is { isClanActive: true })
            {
                var myClan = clans.dataMyClan;
                requestClan.OnClick.AddListener(() =>
                {
                    var post = GameManager._instance?.postManager;
                    post?.StartRoutine(post.PostRequestJoinClan(myClan.idclan, 2, idUserVisit));
                });
            }
        }

        Label(visitButton, "gs_pu_048", "Visit");
        Label(unfriendButton, "gs_pu_053", "Remove");
        foreach (var b in Buttons)
        {
            // Scale zero hides the buttons until Expand finishes and grows them.
            b.Transform.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>
    /// An empty text, or the key returned unchanged, counts as untranslated: "gs_pu_048" coming
    /// back as itself shows "Visit".
    /// </summary>
    private static void Label(UiButton? button, string key, string fallback)
    {
        if (button?.Owner.GetComponentInChildren<UiText>() is { } text)
        {
            var value = APIGlobalCall.LanguageText(key);
            text.Text = string.IsNullOrEmpty(value) || value == key ? fallback : value;
        }
    }

    private static void Set(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }

    /// <summary>The row's tap: expands it, collapses it, or collapses the other expanded row first.</summary>
    public void ClickThisObject()
    {
        var manager = friendsManager;
        // Taps during an animation are dropped, not queued.
        if (manager == null || manager.isAnimationPlay)
        {
            return;
        }

        // Raised before any branch, so a second tap cannot start a competing tween. Each branch
        // ends in a completion callback that lowers it.
        manager.isAnimationPlay = true;
        if (manager.clickedObject == null)
        {
            Expand();
        }
        else if (manager.clickedObject == this)
        {
            UnclickThisObject(false);
        }
        else
        {
            // Passing true keeps the flag raised after the collapse, so no tap gets in before this
            // row expands.
            manager.clickedObject.UnclickThisObject(true);
            StartRoutine(ExpandAfterCollapse(manager));
        }
    }

    private IEnumerator ExpandAfterCollapse(FriendsManager manager)
    {
        // The collapsing row sets clickedObject to null in its last callback, which is the signal
        // that this row may open.
        yield return Wait.Until(() => manager.clickedObject == null);
        Expand();
    }

    private void Expand()
    {
        SetBackground(clickedBGSprite, clickedNumber);
        foreach (var b in Buttons)
        {
            // The move is immediate, but the buttons are still at scale zero, so no jump is seen.
            b.Rect.AnchoredPosition -= new Vector2(0, additionalClickPlus);
        }

        if (lineHor != null)
        {
            var line = lineHor;
            Runtime.Tweens.To(() => ToV(line.Size), v => line.SetSize(v.X, v.Y), ToV(originalLineSize), 0.1f).SetEase(EaseType.InSine);
        }

        // With the default 110 the vertical lines grow by 102, 8 less than the row.
        TweenLines(additionalClickedHeight - 8, EaseType.OutBack);
        var rect = Rect;
        // The target is computed from originalHeight, not from the current height, so repeated
        // openings do not add up.
        Runtime.Tweens.To(() => rect.Height, rect.SetHeight, originalHeight + additionalClickedHeight, ExpandSeconds).SetEase(EaseType.OutBack).OnComplete(() =>
        {
            foreach (var b in Buttons)
            {
                b.Transform.ScaleTo(Vector3.One, ButtonSeconds).SetEase(EaseType.OutBack);
            }

            if (friendsManager != null)
            {
                // Recorded only at full height, so a row counts as expanded once its tween is
                // done.
                friendsManager.clickedObject = this;
                friendsManager.isAnimationPlay = false;
            }
        });
    }

    /// <summary>Collapses the row; unless <paramref name="isContinue"/>, the list's animation flag is cleared at the end.</summary>
    public void UnclickThisObject(bool isContinue)
    {
        var buttons = Buttons.ToArray();
        foreach (var b in buttons)
        {
            b.Transform.ScaleTo(Vector3.Zero, ButtonSeconds).SetEase(EaseType.InBack);
        }

        var rect = Rect;
        // This tween changes nothing and serves as a timer: the row starts shrinking after the
        // buttons have vanished.
        Runtime.Tweens.To(() => 0f, _ => { }, 1f, ButtonSeconds).OnComplete(() =>
        {
            foreach (var b in buttons)
            {
                // Undoes the shift made in Expand, again while the buttons are invisible.
                b.Rect.AnchoredPosition += new Vector2(0, additionalClickPlus);
            }

            TweenLines(-(additionalClickedHeight - 8), EaseType.InBack);
            if (lineHor != null)
            {
                var line = lineHor;
                // A delay of 0.4 s plus 0.1 s of tween ends together with the 0.5 s height tween.
                Runtime.Tweens.To(() => ToV(line.Size), v => line.SetSize(v.X, v.Y), ToV(targetLineSize), 0.1f).SetEase(EaseType.OutSine).SetDelay(0.4f);
            }

            Runtime.Tweens.To(() => rect.Height, rect.SetHeight, originalHeight, ExpandSeconds).SetEase(EaseType.InBack).OnComplete(() =>
            {
                // The expanded background stays until the row is back at its original height.
                SetBackground(originalBGSprite, originalNumber);
                if (friendsManager != null)
                {
                    friendsManager.clickedObject = null;
                    // When another row is waiting to open, its Expand lowers the flag instead.
                    if (!isContinue)
                    {
                        friendsManager.isAnimationPlay = false;
                    }
                }
            });
        });
    }

    /// <summary>
    /// Every line is sent to the first line's current height plus the change, so all end equal:
    /// from 40, +102 gives 142 and the later -102 gives 40 again. This relies on the previous tween
    /// having finished.
    /// </summary>
    private void TweenLines(float by, EaseType ease)
    {
        if (lines.Length == 0)
        {
            return;
        }

        var first = lines[0].Size;
        foreach (var line in lines)
        {
            var l = line;
            Runtime.Tweens.To(() => l.Height, l.SetHeight, first.Y + by, ExpandSeconds).SetEase(ease);
        }
    }

    /// <summary>
    /// The number sprite goes on the image of numberText's parent, not on the text itself. A null
    /// sprite leaves that picture unchanged.
    /// </summary>
    private void SetBackground(Sprite? row, Sprite? number)
    {
        if (row != null && Owner.GetComponent<UiImage>() is { } back)
        {
            back.Sprite = row;
        }

        if (number != null && numberText?.Owner.Parent?.GetComponent<UiImage>() is { } n)
        {
            n.Sprite = number;
        }
    }

    /// <summary>
    /// Lets a two-part size pass through the Vector3 tween; Z stays 0 and is ignored when the size
    /// is set.
    /// </summary>
    private static Vector3 ToV(Vector2 v) => new(v.X, v.Y, 0);

    /// <summary>Visits the friend's village, deselecting a selected structure first.</summary>
    public void VisitSomeone(int iduser)
    {
        var context = GameManager._instance;
        // The pattern matches only when a structure is selected, so UnselectStructure is not
        // called without one. It runs before the visit routine starts.
        if (context?.controllerManager is { selectedStructure: not null } editor)
        {
            editor.UnselectStructure();
        }

        var post = context?.postManager;
        post?.StartRoutine(post.VisitSomeone(iduser));
    }
}
