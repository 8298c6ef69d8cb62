/*
 * Runs the clan panel's tabs, creation form, clan search and war log from the state kept in
 * clanData. OnStart wires the buttons and closes the role pop-up; from then on button clicks and
 * OnClanChanged drive everything. Creating and joining pass through ConfirmButton and start a
 * PostManager routine only on OK, while a search starts its routine at once. OnClanChanged reads
 * clanData, so the store must be written before it is called. Each list redraw destroys its old
 * rows and builds new ones, so a row must not be held across a redraw.
 */
using System.Numerics;
using Engine;
using Game.Art;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Startup;

namespace Game.Social;

// The tabs with their animations, the suggested and searched clans and joining one, the creation form,
// the war log, and the redraws the clan requests ask for.
public sealed partial class UI_Panel_Clan
{
    /// <summary>The tab of the war log; tab 0 is a player without a clan's, tab 1 the player's clan.</summary>
    public const int WarLogTab = 3;

    public const int MinimumTrophyStep = 10;

    /// <summary>The sub-panels of the creation form.</summary>
    public List<SceneObject> subPanelList = new();

    /// <summary>
    /// The outward slide of the chosen ribbon, kept so that the next tab change can kill it; the
    /// slide-in and the pulse are not kept.
    /// </summary>
    public Tween? _seq;

    public UiButton? createClan_btn;
    public UiButton? warLog_btn;
    public UiButton? share_btn;
    public UiButton? search_btn;
    public UiButton? searchClanTabButton;
    public UiButton? browseClanLogo_btn;

    public UiInputField? inputClanName_value;
    public UiInputField? inputDescription_value;
    public UiImage? clanLogo_img;
    public UiText? clanTypeName;
    public UiImage? clanTypeLogo_img;
    public UiText? trophiesToJoin;
    public UiText? maxMember;
    public UiText? priceText;
    public SceneObject? parentListIcon;
    /// <summary>
    /// Zero-based position of the icon button, while IconSprite takes ids from 1; CreateClanVoid
    /// adds the 1.
    /// </summary>
    public int idClanIcon;
    /// <summary>
    /// Zero-based position in clanData.listDataClanType, not the type's id; ScrollThroughType looks
    /// the id up and stores it in idClanType.
    /// </summary>
    public int createClanCurrentType;
    public int createClanCrntMinTropValue;

    public UiInputField? search_tx_value;
    public SceneObject? templateClan;
    public SceneObject? parentListClan;
    /// <summary>
    /// The rows now drawn. The player's own clan gets no row, so positions here can differ from
    /// those in listDataSearchClanList.
    /// </summary>
    public List<Content_Clan_SearchClan> listClanInSearch = new();
    public UiText? searchEmpty_tx;

    public SceneObject? templatecontentWarLog;
    public SceneObject? parentContentWarLog;
    public List<Content_Clan_WarLog>? listWarLog = new();
    public List<DataWarLog>? listDataWarLog;
    public UiText? warLogEmpty_tx;

    /// <summary>The tab now shown, -1 before the first.</summary>
    public int shownTab { get; private set; } = -1;

    /// <summary>The type chosen on the create form.</summary>
    public int idClanType
    {
        // The choice lives in the store, so a value written there appears at the next
        // ShowTypeChoice without being copied to the panel.
        get => clanData.idClanType;
        set => clanData.idClanType = value;
    }

    public List<DataSearchClanList>? listDataSearchClanList => clanData.listDataSearchClanList;

    protected override void OnStart()
    {
        // Id -1 and scale 0 together mean closed: ShowPopUpIfLeader compares the id and
        // isPopUpOpen reads the scale, so both are set.
        currentOpenedPopupId = -1;
        if (popUpMemberInfoIfLeader_ContentParent != null)
        {
            popUpMemberInfoIfLeader_ContentParent.Transform.LocalScale = Vector3.Zero;
        }

        newPosForImg = Vector3.Zero;
        // Must run only once, as each call adds four more role buttons to the pop-up.
        InstantiateMemberType();
        // Overwrites whatever price the field held before the start; CreateClanVoid checks the
        // coins against this same field.
        createClanPrice = 50000;
        SetText(priceText, Number(createClanPrice));
        createClan_btn?.OnClick.AddListener(CreateClanVoid);
        leaveClan?.OnClick.AddListener(LeaveClanVoid);
        if (warLog_btn != null)
        {
            warLog_btn.Interactable = false;
            warLog_btn.OnClick.AddListener(() =>
            {
                // Passing the current id takes the closing branch of ShowPopUpIfLeader, and at -1
                // it just leaves the pop-up closed. Any other id would open it.
                ShowPopUpIfLeader(currentOpenedPopupId);
                SelectedPanel(WarLogTab, false);
            });
        }

        // the clan war is not open to players yet: its button stays in place, switched off
        if (clanWar_btn != null)
        {
            clanWar_btn.Interactable = false;
        }

        search_btn?.OnClick.AddListener(RequestSearchClan);
        searchClanTabButton?.OnClick.AddListener(RequestSuggestionClan);
        browseClanLogo_btn?.OnClick.AddListener(() => ClickSubPanel(1));
        ClickSubPanel(0);
        WireIconButtons();
        ShowTypeChoice();
    }

    /// <summary>What a clan request changed; the panel redraws that part.</summary>
    public void OnClanChanged(ClanChange change)
    {
        switch (change)
        {
            case ClanChange.Types:
                ShowTypeChoice();
                break;
            case ClanChange.Icons:
                WireIconButtons();
                break;
            case ClanChange.MinTrophy:
                createClanCrntMinTropValue = 0;
                SetText(trophiesToJoin, clanData.trophiesToJoin ?? "0");
                break;
            case ClanChange.MaxMember:
                // the limit a new clan gets is shown from the start, not only once an arrow is pressed
                ScrollThroughMaxMember(true);
                break;
            case ClanChange.WarLog:
                listWarLog = clanData.listWarLog == null ? null : listWarLog;
                UpdateUIWarLog();
                break;
            case ClanChange.MyClan:
                // DefaultTab switches both main tab buttons off before it asks for the clan; this
                // call gives the right one back once the answer is in the store.
                SetMainTabs();
                UpdateUIMyClan();
                break;
            case ClanChange.MyClanTab:
                // clanStatus serves directly as the tab number.
                ClickTab(clanStatus);
                break;
            case ClanChange.Members:
                UpdateUIMyClanListInfo();
                break;
            case ClanChange.SearchList:
                UpdateUISearchClan();
                break;
            case ClanChange.DefaultTab:
                DefaultTab();
                break;
            case ClanChange.Joined:
                UpdateUIMyClan();
                UpdateUIMyClanListInfo();
                break;
            case ClanChange.RoleChanged:
                // The rebuild destroys the row the pop-up was following, so the pop-up is closed
                // right after; the id passed is the open one, which makes the call a close.
                UpdateUIMyClanListInfo();
                if (currentOpenedPopupId >= 0)
                {
                    ShowPopUpIfLeader(currentOpenedPopupId);
                }

                break;
        }
    }

    /// <summary>Closes the role pop-up and shows tab <paramref name="idPanel"/>.</summary>
    public void ClickTab(int idPanel)
    {
        // The guard matters for the order too: SelectedPanel rebuilds the member rows, so the
        // pop-up is closed while its row still exists.
        if (currentOpenedPopupId >= 0)
        {
            ShowPopUpIfLeader(currentOpenedPopupId);
        }

        SelectedPanel(idPanel, false);
    }

    /// <summary>
    /// A sub-panel change only moves the creation form's pages. A tab change moves ribbons and
    /// pages, records shownTab, and redraws the search and member rows from the store without
    /// sending a request. An index outside the lists leaves no page in view, yet shownTab still
    /// takes it.
    /// </summary>
    public void SelectedPanel(int idSelectedPanel, bool isSubPanel)
    {
        if (isSubPanel)
        {
            ShowHidePanel(subPanelList, idSelectedPanel, false);
            return;
        }

        ShowHidePanel(tabSelectedList, idSelectedPanel, true);
        ShowHidePanel(panelList, idSelectedPanel, false);
        shownTab = idSelectedPanel;
        UpdateUISearchClan();
        UpdateUIMyClanListInfo();
    }

    /// <summary>Pages: all moved out of view, page <paramref name="idSelectedPanel"/> back. Ribbons: all slide in, the chosen one out, and its tab pulses.</summary>
    public void ShowHidePanel(List<SceneObject> panelObj, int idSelectedPanel, bool isScaleChange)
    {
        // With an index out of range, the pages all stay hidden and the ribbons all stay in, with
        // no exception.
        var inList = idSelectedPanel >= 0 && idSelectedPanel < panelObj.Count;
        if (!isScaleChange)
        {
            HideAllPanel(panelObj);
            if (inList)
            {
                UIManager.SetLocalX(panelObj[idSelectedPanel], 0);
                UIManager.SetLocalY(panelObj[idSelectedPanel], 0);
            }

            return;
        }

        // The chosen ribbon slides in with the rest, but that ends after 0.1 s and its own outward
        // slide after 0.3 s, so it comes to rest at originalSizeRibbonBt.
        SlideRibbonsIn(panelObj);
        if (!inList || panelObj[idSelectedPanel].GetComponent<UiRect>() is not { } ribbon)
        {
            return;
        }

        // On a second tab change within 0.3 s, the previous ribbon would otherwise still be pulled
        // out while it should slide in.
        _seq?.Kill();
        _seq = Runtime.Tweens.To(() => ToVector3(ribbon.AnchoredPosition), v => ribbon.AnchoredPosition = new Vector2(v.X, v.Y), ToVector3(originalSizeRibbonBt), 0.3f)
            .SetEase(EaseType.OutBack);
        if (ribbon.Owner.Parent is { } tab)
        {
            Runtime.Tweens.Sequence()
                .Append(tab.Transform.ScaleTo(1.05f, 0.1f).SetEase(EaseType.OutSine))
                .Append(tab.Transform.ScaleTo(1f, 0.1f).SetEase(EaseType.InSine));
        }
    }

    /// <summary>Shows sub-panel <paramref name="idSubPanel"/> of the creation form.</summary>
    public void ClickSubPanel(int idSubPanel) => SelectedPanel(idSubPanel, true);

    /// <summary>
    /// The id is stored even when there is no picture to copy; the form then keeps the logo it
    /// showed.
    /// </summary>
    public void SelectIconClan(int idIconClan, UiImage? iconClan)
    {
        idClanIcon = idIconClan;
        if (clanLogo_img != null && iconClan != null)
        {
            clanLogo_img.Sprite = iconClan.Sprite;
        }
    }

    public void ScrollThroughType(bool isPlus)
    {
        var types = clanData.listDataClanType;
        if (types == null || types.Count == 0)
        {
            return;
        }

        // Wraps at both ends. With 3 types, plus from 2 gives 3 and becomes 0; minus from 0 gives
        // -1 and becomes 2.
        createClanCurrentType += isPlus ? 1 : -1;
        if (createClanCurrentType >= types.Count)
        {
            createClanCurrentType = 0;
        }
        else if (createClanCurrentType < 0)
        {
            createClanCurrentType = types.Count - 1;
        }

        // Name and id go to the store first, because ShowTypeChoice draws from there.
        clanData.clanTypeName = types[createClanCurrentType].title;
        idClanType = types[createClanCurrentType].idclan_m_type;
        ShowTypeChoice();
    }

    public void ScrollThroughMinimumTrophy(bool isPlus)
    {
        var floors = clanData.listDataClanMinTrophy;
        if (floors == null || floors.Count == 0)
        {
            return;
        }

        // The first row of the table holds the upper bound. With a bound of 100, plus from 90
        // reaches 100 and wraps to 0, while minus from 0 gives -10 and wraps to 100, so the bound
        // itself appears only by stepping down from 0.
        var most = floors[0].jumlah;
        createClanCrntMinTropValue += isPlus ? MinimumTrophyStep : -MinimumTrophyStep;
        if (createClanCrntMinTropValue >= most)
        {
            createClanCrntMinTropValue = 0;
        }
        else if (createClanCrntMinTropValue < 0)
        {
            createClanCrntMinTropValue = most;
        }

        clanData.trophiesToJoin = Number(createClanCrntMinTropValue);
        SetText(trophiesToJoin, clanData.trophiesToJoin);
    }

    /// <summary>
    /// Both directions show the limit in the first row, and a null or empty table leaves the text
    /// alone. The number is for display: CreateClanVoid does not send it.
    /// </summary>
    public void ScrollThroughMaxMember(bool isPlus)
    {
        if (clanData.listDataClanMaxMember is { Count: > 0 } sizes)
        {
            SetText(maxMember, Number(sizes[0].jumlah));
        }
    }

    /// <summary>Creates the clan after the player confirms, when the coins reach the price.</summary>
    public void CreateClanVoid()
    {
        // Missing player data counts as 0 coins, so creation is refused. Coins equal to the price
        // are enough: 50000 passes at a price of 50000.
        var coin = GameManager._instance?.userStatsDataStore?.userStatsData?.coin ?? 0;
        if (coin < createClanPrice)
        {
            if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(Text("cl_mycln_016"), notices.notifLogo);
            }

            return;
        }

        // The form is read before the dialog opens, so the request carries what was entered at the
        // click, not later edits. The icon goes from button position to id: button 0 is sent as
        // "1".
        var type = Number(idClanType);
        var icon = Number(idClanIcon + 1);
        var name = inputClanName_value?.Text ?? string.Empty;
        var description = inputDescription_value?.Text ?? string.Empty;
        var trophies = trophiesToJoin?.Text ?? "0";
        ConfirmButton(Text("cl_msg_010"), Text("gs_pu_037"), () => Post?.PostCreateClan(type, icon, name, description, trophies) ?? Nothing());
    }

    /// <summary>The search button: the clans named like the search text, or the suggestions when it is empty.</summary>
    public void RequestSearchClan()
    {
        var text = search_tx_value?.Text;
        if (Post is not { } post)
        {
            return;
        }

        // Only null or empty text asks for the suggestions; a text of spaces is sent as a search.
        post.StartRoutine(string.IsNullOrEmpty(text) ? post.PostRequestSuggestionListAllClan() : post.PostRequestSuggestionListAllClan(1, text));
    }

    public void RequestSuggestionClan()
    {
        if (Post is { } post)
        {
            post.StartRoutine(post.PostRequestSuggestionListAllClan());
        }
    }

    /// <summary>Rebuilds the clan rows, leaving out the player's own clan.</summary>
    public void UpdateUISearchClan()
    {
        foreach (var row in listClanInSearch)
        {
            row.Owner.Destroy();
        }

        listClanInSearch.Clear();
        var clans = listDataSearchClanList;
        if (clans == null || templateClan == null || parentListClan == null)
        {
            // Without a list the empty notice stays hidden; only a list that exists and has no
            // clans shows it here.
            searchEmpty_tx?.Owner.SetActive(clans is { Count: 0 });
            return;
        }

        var types = clanData.listDataClanType;
        foreach (var clan in clans)
        {
            if (clan.idclan == dataMyClan.idclan)
            {
                continue;
            }

            var go = SceneObject.Instantiate(templateClan, parentListClan);
            go.SetActive(true);
            var row = go.GetComponent<Content_Clan_SearchClan>()!;
            listClanInSearch.Add(row);
            row.clanId = clan.idclan;
            SetText(row.name_tx, clan.name ?? string.Empty);
            SetText(row.trophy_tx, Number(clan.minimun_tropy));
            if (row.clanLogo_img != null)
            {
                row.clanLogo_img.Sprite = IconSprite(clan.idclan_m_icon);
            }

            // Type ids start at 1 and are used as positions in the table: id 2 reads types[1],
            // while id 0 gives -1 and leaves the text empty.
            var typeIndex = clan.idclan_m_type - 1;
            SetText(row.anyoneCanJoin_tx, types != null && typeIndex >= 0 && typeIndex < types.Count ? types[typeIndex].title ?? string.Empty : string.Empty);
            if (row.type_img != null)
            {
                row.type_img.Sprite = TypeSprite(clan.idclan_m_type);
            }

            // sisa is subtracted from the maximum to get the member count: a maximum of 50 with
            // sisa 12 shows "38/50".
            SetText(row.members_tx_value, Number(clan.max_jumlah - clan.sisa) + "/" + Number(clan.max_jumlah));
            var id = row.clanId;
            (row.join_btn ?? go.GetComponent<UiButton>())?.OnClick.AddListener(() => JoinClanInSearchClanVoid(id));
        }

        // Counts rows, not clans, so a result holding only the player's own clan also shows the
        // notice.
        searchEmpty_tx?.Owner.SetActive(listClanInSearch.Count == 0);
    }

    /// <summary>Asks to join clan <paramref name="idClan"/> after the player confirms; a player in a clan is told to leave first.</summary>
    public void JoinClanInSearchClanVoid(int idClan)
    {
        if (isInClan)
        {
            // With a null routine the dialog only informs; no join request is sent.
            ConfirmButton(Text("cl_msg_012"), Text("em_002"), null);
            return;
        }

        var me = LoginData.InstanceLoginData.id_user;
        ConfirmButton(Text("cl_msg_013"), Text("gs_pu_037"), () => Post?.PostRequestJoinClan(idClan, 1, me) ?? Nothing());
    }

    /// <summary>Replaces the war-log rows by one per war; nothing without rows or wars.</summary>
    public void UpdateUIWarLog()
    {
        // Set before the early return, so the notice is right even when no rows can be built.
        warLogEmpty_tx?.Owner.SetActive(listDataWarLog is not { Count: > 0 });
        if (listWarLog == null || listDataWarLog == null || templatecontentWarLog == null || parentContentWarLog == null)
        {
            return;
        }

        foreach (var row in listWarLog)
        {
            row.Owner.Destroy();
        }

        listWarLog.Clear();
        foreach (var war in listDataWarLog)
        {
            var go = SceneObject.Instantiate(templatecontentWarLog, parentContentWarLog);
            go.SetActive(true);
            var row = go.GetComponent<Content_Clan_WarLog>()!;
            SetText(row.playerClanName, war.playerClanName ?? string.Empty);
            SetText(row.enemyClanName, war.enemyClanName ?? string.Empty);
            listWarLog.Add(row);
        }
    }

    /// <summary>Shows the war log.</summary>
    public void WarLogVoid() => SelectedPanel(WarLogTab, false);

    /// <summary>The picture of clan icon <paramref name="id"/> (1-based), clamped to the icon buttons there are.</summary>
    public Sprite? IconSprite(int id)
    {
        var count = parentListIcon?.ChildCount ?? GameArt.ClanIcons;
        // With 10 buttons, id 0 gives index 0 and id 25 gives index 9. The inner Max keeps the
        // upper bound at 0 when there are no buttons, since Math.Clamp throws if the maximum is
        // below the minimum.
        var index = Math.Clamp(id - 1, 0, Math.Max(0, count - 1));
        if (parentListIcon != null && index < parentListIcon.ChildCount && parentListIcon.GetChild(index).GetChild(0).GetComponent<UiImage>() is { } picture)
        {
            return picture.Sprite;
        }

        // Reached when the button has no picture to lend; asset paths count from 1, hence the 1
        // added back to the clamped index.
        return Runtime.Assets.Load<Sprite>(GameArt.ClanIconPath(index + 1));
    }

    private Sprite? TypeSprite(int id) => id is >= 1 and <= GameArt.ClanTypes ? Runtime.Assets.Load<Sprite>(GameArt.ClanTypePath(id)) : null;

    // tab 0 only outside a clan, tab 1 only inside one
    private void SetMainTabs()
    {
        for (var i = 0; i < 2 && i < tabSelectedList.Count; i++)
        {
            if (tabSelectedList[i].Parent?.GetComponent<UiButton>() is { } button)
            {
                // In a clan, i = 0 compares false with true and is switched off, and i = 1 is
                // switched on; outside a clan it is the reverse.
                button.Interactable = (i == 1) == isInClan;
            }
        }
    }

    private void SlideRibbonsIn(List<SceneObject> ribbons)
    {
        var all = Runtime.Tweens.Sequence();
        foreach (var ribbon in ribbons)
        {
            if (ribbon.GetComponent<UiRect>() is { } rect)
            {
                // Join runs the slides side by side. Only y moves to 0; x keeps the value it had
                // when the slide was set up.
                all.Join(Runtime.Tweens.To(() => ToVector3(rect.AnchoredPosition), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), new Vector3(rect.AnchoredPosition.X, 0, 0), 0.1f)
                    .SetEase(EaseType.InBack));
            }
        }
    }

    private void ShowTypeChoice()
    {
        SetText(clanTypeName, clanData.clanTypeName ?? string.Empty);
        if (clanTypeLogo_img != null)
        {
            clanTypeLogo_img.Sprite = TypeSprite(idClanType);
        }
    }

    // icon button i chooses icon i and goes back to the form
    private void WireIconButtons()
    {
        if (parentListIcon == null)
        {
            return;
        }

        for (var i = 0; i < parentListIcon.ChildCount; i++)
        {
            var child = parentListIcon.GetChild(i);
            if (child.GetComponent<UiButton>() is not { } button)
            {
                continue;
            }

            // The lambda needs its own copy: a for loop shares one i, so every button would
            // otherwise pass the final count. Children without a button still count, which keeps
            // the index in step with IconSprite.
            var index = i;
            var picture = child.ChildCount > 0 ? child.GetChild(0).GetComponent<UiImage>() : null;
            // This method runs at the start and again when the icons change; without the removal
            // each run would add another pair of listeners. It also drops listeners added
            // elsewhere.
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(() => SelectIconClan(index, picture));
            button.OnClick.AddListener(() => ClickSubPanel(0));
        }
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.X, v.Y, 0);
}
