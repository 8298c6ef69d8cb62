/*
 * Builds the whole profile panel as a tree of scene objects and stores the parts that change at
 * run time in the fields of the components that fill them. Build creates the window, an inactive
 * Templates holder and the tab buttons with one page each, then a page method fills each page and
 * puts its row or card template in that holder. Tabs and pages are paired by index, and a tab's
 * click handler is the one place that switches page, so the HUD openers go through it too. The
 * small helpers at the end place texts and images and set their shared defaults.
 */
using System.Numerics;
using Engine;
using Engine.Imaging;
using Game.Army;
using Game.Art;
using Game.Core;
using Game.Net;
using Game.Social;
using Color = Engine.Color;

namespace Game.Scenes;

/// <summary>
/// The profile panel in code: four tabs (my profile, QR code with the friend list, top players,
/// achievements), opened from the HUD's profile box and the Friends button.
/// </summary>
public static class ProfilePanel
{
    /// <summary>
    /// These names are given to the objects as they are created, so code that finds a part by name
    /// depends on them. Each button, field or counter should keep its name unique within the panel.
    /// </summary>
    public const string PanelName = "EmpGo_Profile";
    public const string FriendsButtonName = "Bt_Friends";
    public const string PicturePathFieldName = "PicturePath";
    public const string ReadPictureButtonName = "Bt_ReadPicture";
    public const string SavePictureButtonName = "Bt_SaveCode";
    public const string ModeButtonName = "Bt_ScanMode";

    // the counters along the foot of the profile, by their objects' names
    public const string TroopsDonatedName = "TroopsDonated";
    public const string TroopsReceivedName = "TroopsReceived";
    public const string AttacksWonName = "AttacksWon";
    public const string DefensesWonName = "DefensesWon";

    /// <summary>The file the own code is saved to, in the data folder, for showing another device.</summary>
    public const string SavedCodeFile = "my-friend-code.png";

    /// <summary>
    /// Used for the friend row's size and also for the offset of its dividing line, so the line
    /// stays on the row's lower edge when this value changes.
    /// </summary>
    public const float FriendRowHeight = 84f;
    public const float LeaderboardRowHeight = 76f;

    /// <summary>
    /// Ink colours every text made by the Text helper, as well as the dark lines. Texts that sit on
    /// a coloured box are set to white after they are created.
    /// </summary>
    private static readonly Color Ink = new(0.3f, 0.18f, 0.08f);
    private static readonly Color Row = new(1f, 0.96f, 0.86f, 0.9f);
    /// <summary>
    /// Turned into the dark background sprite for leaderboard rows, whereas Row is the light one
    /// and also tints the friend and achievement rows directly.
    /// </summary>
    private static readonly Color OwnRow = new(0.55f, 0.36f, 0.18f, 0.95f);

    /// <summary>Builds the panel into <paramref name="panelParent"/>, the HUD's openers into <paramref name="hudRoot"/>; returns the panel.</summary>
    public static SceneObject Build(UserInfoUI info, AchievementManager achievements, UIManager hud, SceneObject hudRoot, SceneObject panelParent)
    {
        var parts = MainSceneHud.CreatePanel(panelParent, PanelName, "Profile", string.Empty, hud.CloseAllPanelsMainGame);
        // The pages fill the window themselves, so the message text that comes with the standard
        // panel is hidden.
        parts.Message.Owner.SetActive(false);
        info.panel = parts.Root;
        var window = parts.Window;
        var templates = Ui.CreateRect(window, "Templates");
        // Everything built under this holder is a pattern and not part of the visible panel. Being
        // inactive, the holder keeps its children from showing while the components keep
        // references to them.
        templates.Owner.SetActive(false);
        var kit = new HudKit(window.Runtime.Assets);

        (string Name, string Label)[] tabs = [(UserInfoUI.MyProfileButton, "My Profile"), (UserInfoUI.QrCodeButton, "QR Code"), (UserInfoUI.TopPlayersButton, "Top Players"), (UserInfoUI.AchievementsButton, "Achievements")];
        // Filled in the same order as the tabs array and info.parentInfoObjects, because the click
        // handlers and the openers pick buttons by index.
        var buttons = new List<UiButton>();
        for (var i = 0; i < tabs.Length; i++)
        {
            // Each tab starts 285 after the one before and is 270 wide, which leaves a gap of 15:
            // the left edges fall at 50, 335, 620 and 905.
            var tab = kit.Button(window, tabs[i].Name, tabs[i].Label, ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2(50 + (i * 285), -112), new Vector2(270, 80), 30);
            var arrow = kit.Image(tab.Owner, "Arrow", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow)), UiAnchor.LowerCenter, new Vector2(0, -10), new Vector2(240, 12));
            // The arrow overlaps the foot of its tab, so it must not take the taps meant for the
            // button.
            arrow.RaycastTarget = false;
            // A vertical scale of 0 makes the arrow flat and so invisible at first; it appears
            // only when its Y scale is raised.
            arrow.Transform.LocalScale = new Vector3(1, 0, 1);
            // The case numbers follow the order of the tabs array. Reordering the tabs means
            // changing these cases, the page calls below and the index 3 test in the click handler
            // as well.
            switch (i)
            {
                case 0: info.profileArrow = arrow.Owner; break;
                case 1: info.qrCodeArrow = arrow.Owner; break;
                case 2: info.topPlayersArrow = arrow.Owner; break;
                default: info.achievementArrow = arrow.Owner; break;
            }

            var page = Ui.CreateRect(window, "Page" + i);
            page.StretchToParent(50, 50, 210, 50);
            // Pages are appended and then read back as items 0 to 3, so the list must be empty
            // when Build starts. With entries already in it, the page methods would fill the wrong
            // objects.
            info.parentInfoObjects.Add(page.Owner);
            buttons.Add(tab);
        }

        // The page methods run only after the loop, once all four page objects exist, and each
        // gets the page whose index matches its tab.
        MyProfilePage(info, kit, info.parentInfoObjects[0], templates.Owner);
        QrPage(kit, info.parentInfoObjects[1], templates.Owner, info);
        LeaderboardPage(info, kit, info.parentInfoObjects[2], templates.Owner);
        AchievementsPage(achievements, kit, info.parentInfoObjects[3], templates.Owner);

        for (var i = 0; i < buttons.Count; i++)
        {
            // Copies are taken for each pass because a for loop has a single i that all its
            // lambdas would share. Captured directly, i would be 4 by the time of any click, so
            // buttons[i] would be out of range and the index test would never match.
            var (tab, page, index) = (buttons[i], info.parentInfoObjects[i], i);
            tab.OnClick.AddListener(() =>
            {
                info.SetSelectedButton(tab.Owner);
                info.SetActiveInfo(page);
                // Only the achievements tab refreshes its content on each click. The checks,
                // progress and claims are brought up to date first and DrawRows comes last, so the
                // rows are drawn from the current state.
                if (index == 3)
                {
                    achievements.CheckAll();
                    achievements.UpdateProgressAchievement();
                    achievements.LoadClaims();
                    achievements.DrawRows();
                }
            });
        }

        // Puts the panel in its starting state with the same two calls a click on the first tab
        // makes, without going through the click event.
        info.SetActiveInfo(info.parentInfoObjects[0]);
        info.SetSelectedButton(buttons[0].Owner);
        Openers(info, hudRoot, buttons);
        return parts.Root;
    }

    // the HUD's profile box opens the profile; the Friends button opens it on the QR tab
    private static void Openers(UserInfoUI info, SceneObject hudRoot, List<UiButton> tabs)
    {
        // The profile box becomes an opener only if the HUD has a descendant named Profile that
        // carries an image. Otherwise this step is skipped without an error, and the Friends
        // button below still opens the panel.
        if (hudRoot.FindDescendant("Profile") is { } box && box.GetComponent<UiImage>() is { } picture)
        {
            var open = box.AddComponent<UiButton>();
            // The box's own picture serves as the button's graphic, so no new image is laid over
            // it.
            open.TargetGraphic = picture;
            open.OnClick.AddListener(() => OpenOn(info, tabs[0]));
        }

        var friends = MainScenePanels.MenuButton(hudRoot, FriendsButtonName, "Friends", ButtonColor.Blue, UiAnchor.MiddleLeft, new Vector2(24, 140), new Vector2(160, 100), null);
        friends.OnClick.AddListener(() => OpenOn(info, tabs[1]));
    }

    /// <summary>
    /// Invoking the tab's click event, instead of switching pages here, runs the same handler as a
    /// real tap, so the arrow, the page and any refresh stay in step. DisplayInfo is called first,
    /// before the tab is chosen.
    /// </summary>
    private static void OpenOn(UserInfoUI info, UiButton tab)
    {
        info.DisplayInfo();
        tab.OnClick.Invoke();
    }

    // ---- my profile ----

    private static void MyProfilePage(UserInfoUI info, HudKit kit, SceneObject page, SceneObject templates)
    {
        // Fixed captions are created and forgotten, while texts that change are kept on info. The
        // empty strings and zeros are only starting values. Offsets count from the named anchor,
        // so under an upper anchor a more negative Y lies further down.
        info.profileNameText = Text(page, "ProfileName", string.Empty, 44, UiAnchor.UpperLeft, new Vector2(0, 0), new Vector2(520, 60), UiAnchor.MiddleLeft);
        info.profileNameText.Bold = true;
        Text(page, "LevelLabel", "Level", 30, UiAnchor.UpperLeft, new Vector2(0, -64), new Vector2(200, 44), UiAnchor.MiddleLeft);
        info.profileLevelText = Text(page, "ProfileLevel", "0", 30, UiAnchor.UpperLeft, new Vector2(200, -64), new Vector2(120, 44), UiAnchor.MiddleLeft);
        Text(page, "TrophyLabel", "Trophies", 30, UiAnchor.UpperLeft, new Vector2(0, -110), new Vector2(200, 44), UiAnchor.MiddleLeft);
        info.trophyText = Text(page, "Trophy", "0", 30, UiAnchor.UpperLeft, new Vector2(200, -110), new Vector2(120, 44), UiAnchor.MiddleLeft);
        info.imageDivision = Picture(page, "Division", kit.Icon(GameIcon.Trophy), UiAnchor.UpperLeft, new Vector2(0, -160), new Vector2(56, 56));
        info.textDivision = Text(page, "DivisionText", string.Empty, 30, UiAnchor.UpperLeft, new Vector2(70, -166), new Vector2(300, 44), UiAnchor.MiddleLeft);
        // Created without a sprite, like the castle picture below; the image is kept on info so
        // that one can be set later.
        info.pantheonLogo = Picture(page, "PantheonLogo", null, UiAnchor.UpperLeft, new Vector2(0, -226), new Vector2(56, 56));
        info.pantheonNameText = Text(page, "PantheonName", string.Empty, 30, UiAnchor.UpperLeft, new Vector2(70, -232), new Vector2(300, 44), UiAnchor.MiddleLeft);
        info.castleImg = Picture(page, "Castle", null, UiAnchor.UpperLeft, new Vector2(360, -60), new Vector2(170, 170));
        Text(page, "CastleLabel", "Castle", 28, UiAnchor.UpperLeft, new Vector2(360, -234), new Vector2(120, 40), UiAnchor.MiddleLeft);
        info.levelCastleText = Text(page, "LevelCastle", "0", 28, UiAnchor.UpperLeft, new Vector2(480, -234), new Vector2(60, 40), UiAnchor.MiddleLeft);

        // the counters along the foot
        (string Name, string Label, Action<UiText> Put)[] counters =
        [
            (TroopsDonatedName, "Troops donated", t => info.armyDonatedTx = t),
            (TroopsReceivedName, "Troops received", t => info.armyReceivedTx = t),
            (AttacksWonName, "Attacks won", t => info.txAttackWon = t),
            (DefensesWonName, "Defenses won", t => info.txDefenseWon = t),
        ];
        // Each entry carries a delegate that stores the new text in its own field of info, so one
        // loop can lay out all the counters. Adding a counter takes one more entry, but at 280 a
        // step the four already reach from 0 to 1110.
        for (var i = 0; i < counters.Length; i++)
        {
            var x = i * 280f;
            // The caption's object name is the counter's name plus Label, which keeps it distinct
            // from the value object that carries the plain name.
            Text(page, counters[i].Name + "Label", counters[i].Label, 26, UiAnchor.LowerLeft, new Vector2(x, 44), new Vector2(270, 40), UiAnchor.MiddleLeft);
            var value = Text(page, counters[i].Name, "0", 34, UiAnchor.LowerLeft, new Vector2(x, 0), new Vector2(270, 44), UiAnchor.MiddleLeft);
            value.Bold = true;
            counters[i].Put(value);
        }

        // the troop cards: normal and dark troops side by side
        Text(page, "ArmyLabel", "Troops", 28, UiAnchor.UpperLeft, new Vector2(580, 0), new Vector2(300, 40), UiAnchor.MiddleLeft);
        // Holds normal troops only; dark troops get a row of their own 150 lower, so the cards of
        // the two kinds never share a layout.
        info.parentArmy = CardRow(page, "ParentArmy", new Vector2(580, -44));
        Text(page, "DarkArmyLabel", "Dark troops", 28, UiAnchor.UpperLeft, new Vector2(580, -150), new Vector2(300, 40), UiAnchor.MiddleLeft);
        info.parentDarkArmy = CardRow(page, "ParentDarkArmy", new Vector2(580, -194));
        info.parentHeroes = Ui.CreateRect(page, "ParentHeroes").Owner;

        // The pattern for one troop card. It lives under the inactive templates holder, and its
        // TroopsUIBlock holds the references to the photo, quantity and level, so whoever fills a
        // card needs no lookup by name.
        var card = Ui.CreateImage(templates, "TemplateCard", kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey)), null, new Vector2(90, 100));
        var block = card.AddComponent<TroopsUIBlock>();
        block.troopsPhoto = Picture(card.Owner, "Photo", null, UiAnchor.MiddleCenter, new Vector2(0, 6), new Vector2(72, 72));
        block.quantityText = Text(card.Owner, "Qty", "0", 24, UiAnchor.LowerCenter, new Vector2(0, 0), new Vector2(90, 30));
        block.quantityText.Color = Color.White;
        block.levelText = Text(card.Owner, "Level", "1", 20, UiAnchor.UpperLeft, new Vector2(4, -2), new Vector2(30, 24));
        info.templateCard = card.Owner;
    }

    /// <summary>
    /// Makes an empty strip whose layout component sets the cards side by side, so cards need no
    /// positions of their own. With cards 90 wide and a spacing of 6, five of them take 5 x 90 + 4
    /// x 6 = 474 of the 560 available.
    /// </summary>
    private static SceneObject CardRow(SceneObject page, string name, Vector2 offset)
    {
        var row = Ui.CreateRect(page, name);
        row.Place(UiAnchor.UpperLeft, offset, new Vector2(560, 100));
        var layout = row.AddComponent<UiHorizontalLayout>();
        layout.Spacing = 6;
        return row.Owner;
    }

    // ---- QR code and friends ----

    private static void QrPage(HudKit kit, SceneObject page, SceneObject templates, UserInfoUI info)
    {
        // The generator component sits on the page itself because it holds references to both
        // halves: the code and reader panels on the left, and the two side panels on the right.
        var qr = page.AddComponent<QRGenerator>();
        qr.titleText = Text(page, "QrTitle", string.Empty, 32, UiAnchor.UpperLeft, Vector2.Zero, new Vector2(400, 44));
        qr.titleText.Bold = true;

        var generator = Ui.CreateRect(page, "GeneratorPanel");
        generator.Place(UiAnchor.UpperLeft, new Vector2(0, -50), new Vector2(400, 430));
        // The white frame is 300 wide and the code 272, which leaves a white margin of 14 on each
        // side of the code.
        var frame = Ui.CreateImage(generator.Owner, "Frame", null, Color.White, new Vector2(300, 300));
        frame.Rect.Place(UiAnchor.UpperCenter, Vector2.Zero, new Vector2(300, 300));
        qr.qrCode = Ui.CreateImage(frame.Owner, "QrCode", null, Color.White, new Vector2(272, 272));
        qr.qrCode.Rect.Place(UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(272, 272));
        var savedText = Text(generator.Owner, "SavedText", string.Empty, 18, UiAnchor.UpperCenter, new Vector2(0, -304), new Vector2(420, 40));
        var save = kit.Button(generator.Owner, SavePictureButtonName, "Save picture", ButtonColor.Yellow, UiAnchor.LowerRight, Vector2.Zero, new Vector2(195, 72), 26);
        save.OnClick.AddListener(() =>
        {
            // Until there is a code text, the button does nothing and the saved message stays as
            // it was. The test is for null only.
            if (qr.codeText is { } address)
            {
                var path = Path.Combine(page.Runtime.DataDirectory, SavedCodeFile);
                // The picture is generated anew from the code text at CodeSize, not taken from the
                // image on screen, so the display size has no effect on the file. The file name is
                // fixed, so every save goes to the same path.
                PngWriter.Write(QRGenerator.GenerateQRNEW(QRGenerator.CodeSize, QRGenerator.CodeSize, address), path);
                savedText.Text = "Saved as " + path;
            }
        });
        qr.generatorPanel = generator.Owner;

        var reader = Ui.CreateRect(page, "ReaderPanel");
        // Has the same corner and width as the generator panel, so the two would overlap if both
        // were active. The same holds for RightPanel1 and RightPanel2.
        reader.Place(UiAnchor.UpperLeft, new Vector2(0, -50), new Vector2(400, 330));
        var readerComponent = reader.AddComponent<QrReader>();
        readerComponent.rawImage = Ui.CreateImage(reader.Owner, "RawImage", null, Color.Black, new Vector2(300, 300));
        readerComponent.rawImage.Rect.Place(UiAnchor.UpperCenter, Vector2.Zero, new Vector2(300, 300));
        // Links the reader back to the generator on the same page, so both components work with
        // the same set of panels.
        readerComponent.qRGenerator = qr;
        qr.readerPanel = reader.Owner;

        var mode = kit.Button(page, ModeButtonName, "Scan", ButtonColor.Green, UiAnchor.LowerLeft, Vector2.Zero, new Vector2(195, 72), 30);
        qr.buttonPanel = mode.Owner.GetComponent<UiImage>();
        // The caption is found by the child name Label. If the button has no such child,
        // buttonText is left null and no error is raised here.
        qr.buttonText = mode.Owner.FindChild("Label")?.GetComponent<UiText>();
        qr.getCodeSprite = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Green));
        qr.cancelSprite = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Red));
        mode.OnClick.AddListener(qr.SwitchReadOrGenerate);

        // the reader's side: where the desktop's camera takes its picture from
        var side1 = Ui.CreateRect(page, "RightPanel1");
        side1.Place(UiAnchor.UpperRight, Vector2.Zero, new Vector2(680, 450));
        Text(side1.Owner, "Hint", "This computer has no camera: name a picture file of your friend's code (PNG), then read it.", 28, UiAnchor.UpperLeft, Vector2.Zero, new Vector2(680, 120), UiAnchor.UpperLeft);
        var field = Ui.CreateInputField(side1.Owner, PicturePathFieldName, "/path/to/code.png", characterLimit: 400, size: new Vector2(680, 70));
        field.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -140), new Vector2(680, 70));
        var read = kit.Button(side1.Owner, ReadPictureButtonName, "Read", ButtonColor.Blue, UiAnchor.UpperLeft, new Vector2(0, -230), new Vector2(220, 72), 30);
        // The path is read from the field at the moment of the click, so the handler sees whatever
        // has been typed by then.
        read.OnClick.AddListener(() => readerComponent.ReadPictureFile(field.Text));
        readerComponent.contentText = Text(side1.Owner, "ContentText", string.Empty, 26, UiAnchor.UpperLeft, new Vector2(0, -320), new Vector2(680, 90), UiAnchor.UpperLeft);
        qr.rightPanel1 = side1.Owner;

        var side2 = Ui.CreateRect(page, "RightPanel2");
        side2.Place(UiAnchor.UpperRight, Vector2.Zero, new Vector2(680, 450));
        var friends = side2.AddComponent<FriendsManager>();
        // Starts yellow while Requests starts grey, matching the on and off sprites handed to the
        // manager below, so the friends list is the tab shown as chosen at first.
        var tabFriends = kit.Button(side2.Owner, "Bt_FriendsTab", "Friends", ButtonColor.Yellow, UiAnchor.UpperLeft, Vector2.Zero, new Vector2(220, 60), 26);
        var tabRequests = kit.Button(side2.Owner, "Bt_RequestsTab", "Requests", ButtonColor.Grey, UiAnchor.UpperLeft, new Vector2(230, 0), new Vector2(220, 60), 26);
        friends.buttonFriends = tabFriends.Owner.GetComponent<UiImage>();
        friends.buttonFriendsReq = tabRequests.Owner.GetComponent<UiImage>();
        friends.buttonOn = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow));
        friends.buttonOff = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Grey));
        var list = Ui.CreateScrollView(side2.Owner, "FriendList", new Vector2(680, 376), spacing: 6);
        list.Rect.Place(UiAnchor.UpperLeft, new Vector2(0, -72), new Vector2(680, 376));
        friends.parentContent = list.Content!.Owner;
        friends.emptyText = Text(side2.Owner, "NoFriends", "No friends yet: let a friend scan your code.", 26, UiAnchor.UpperLeft, new Vector2(0, -200), new Vector2(680, 60));
        // Both notices lie over the list area at the same height, so they start hidden and the tab
        // handlers must keep them from showing together.
        friends.emptyText.Owner.SetActive(false);
        var requestsText = Text(side2.Owner, "RequestsText", "Friends are made as a code is read: there are no requests to answer.", 26, UiAnchor.UpperLeft, new Vector2(0, -200), new Vector2(680, 80));
        requestsText.Owner.SetActive(false);
        // Undoes what the requests tab did, and only then calls the manager, so that it works with
        // the list already active and has the last word on its own content.
        tabFriends.OnClick.AddListener(() =>
        {
            requestsText.Owner.SetActive(false);
            list.Owner.SetActive(true);
            friends.SetButtonFriendsContent();
        });
        // Here the manager is called first and the visibility is set afterwards. This way the list
        // and the no-friends notice end up hidden whatever the manager did to them, leaving only
        // the requests text.
        tabRequests.OnClick.AddListener(() =>
        {
            friends.SetButtonFriendsReqContent();
            list.Owner.SetActive(false);
            friends.emptyText.Owner.SetActive(false);
            requestsText.Owner.SetActive(true);
        });
        friends.divisionSprite = info.Division;
        // The manager gets a hidden pattern row to build its list from, not a row that is itself
        // in the list.
        friends.friendsBlockTemplates = FriendRow(kit, templates);
        qr.rightPanel2 = side2.Owner;
    }

    /// <summary>
    /// Builds the pattern for one friend row and wires its parts into a FriendBlock, then returns
    /// the row object. It stays under the inactive templates holder.
    /// </summary>
    private static SceneObject FriendRow(HudKit kit, SceneObject templates)
    {
        var row = Ui.CreateImage(templates, "FriendBlock", null, Row, new Vector2(660, FriendRowHeight));
        row.Rect.SetSize(660, FriendRowHeight);
        // The whole row is one button with its background as the graphic. The pictures on it
        // ignore raycasts, so a tap on the badge, division or trophy still reaches the row.
        var tap = row.AddComponent<UiButton>();
        tap.TargetGraphic = row;
        var block = row.AddComponent<FriendBlock>();
        var numberBack = Ui.CreateImage(row.Owner, "Number", kit.Sprite(ImageFactory.BadgePath), null, new Vector2(60, 60));
        numberBack.Rect.Place(UiAnchor.UpperLeft, new Vector2(10, -12), new Vector2(60, 60));
        numberBack.RaycastTarget = false;
        block.numberText = Text(numberBack.Owner, "NumberText", "1", 28, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(60, 60));
        block.numberText.Color = Color.White;
        block.rankDivisionImg = Picture(row.Owner, "Division", null, UiAnchor.UpperLeft, new Vector2(84, -14), new Vector2(56, 56));
        block.playerLevelText = Text(row.Owner, "Level", "1", 26, UiAnchor.UpperLeft, new Vector2(150, -20), new Vector2(60, 44));
        block.playerNameText = Text(row.Owner, "Name", string.Empty, 30, UiAnchor.UpperLeft, new Vector2(220, -20), new Vector2(280, 44), UiAnchor.MiddleLeft);
        block.trophyText = Text(row.Owner, "Trophy", "0", 30, UiAnchor.UpperRight, new Vector2(-70, -20), new Vector2(110, 44), UiAnchor.MiddleRight);
        Picture(row.Owner, "TrophyIcon", kit.Icon(GameIcon.Trophy), UiAnchor.UpperRight, new Vector2(-14, -20), new Vector2(44, 44));
        var line = Ui.CreateImage(row.Owner, "LineHor", null, Ink, new Vector2(620, 3));
        // Placed one full row height down, at -84, which is the lower edge of the row.
        line.Rect.Place(UiAnchor.UpperCenter, new Vector2(0, -FriendRowHeight), new Vector2(620, 3));
        line.RaycastTarget = false;
        block.lineHor = line.Rect;

        // the actions below the figures: hidden (scale 0) until the row expands
        UiButton Action(string name, string label, ButtonColor color, float x)
        {
            var b = kit.Button(row.Owner, name, label, color, UiAnchor.UpperLeft, new Vector2(x, -44), new Vector2(200, 64), 26);
            return b;
        }

        // The three buttons are 200 wide and start at 14, 230 and 446, so the gaps are 16 and the
        // last one ends at 646, inside the row's 660.
        block.visitButton = Action("Bt_Visit", "Visit", ButtonColor.Green, 14);
        block.unfriendButton = Action("Bt_Unfriend", "Remove", ButtonColor.Red, 230);
        block.requestClan = Action("Bt_InviteClan", "Invite", ButtonColor.Yellow, 446);
        return row.Owner;
    }

    // ---- top players ----

    private static void LeaderboardPage(UserInfoUI info, HudKit kit, SceneObject page, SceneObject templates)
    {
        var scroll = Ui.CreateScrollView(page, "Leaderboard", new Vector2(1140, 470), spacing: 6);
        scroll.Rect.Place(UiAnchor.UpperLeft, Vector2.Zero, new Vector2(1140, 470));
        // info keeps the scroll view itself and, separately, its content object, which is the
        // parent for the rows.
        info.leaderboardScroll = scroll;
        info.transfParentLeaderboard = scroll.Content!.Owner;
        // Each part of a row has a light and a dark sprite on info. These must be set before the
        // row pattern is built below, because it takes the light ones as its starting look.
        info.spriteBoxLeaderboardLight = Solid("Light", Row);
        info.spriteBoxLeaderboardDark = Solid("Dark", OwnRow);
        // The score box and the bullet box share one sprite object for each look.
        info.spriteScoreBoxLight = info.spriteBuletBoxLight = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Yellow));
        info.spriteScoreBoxDark = info.spriteBuletBoxDark = kit.Sprite(ImageFactory.ButtonPath(ButtonColor.Blue));
        info.spriteGarisLight = Solid("LineLight", Ink);
        info.spriteGarisDark = Solid("LineDark", Color.White);

        var row = Ui.CreateImage(templates, "ContentLeaderboard", info.spriteBoxLeaderboardLight, null, new Vector2(1120, LeaderboardRowHeight));
        row.Rect.SetSize(1120, LeaderboardRowHeight);
        var c = row.AddComponent<ContentLeaderboardScript>();
        c.imageBackground = row;
        // The bullet box is the parent of the index text, so the number stays centred on it if the
        // box is moved.
        c.imageBulet = Plain(row.Owner, "Bulet", info.spriteBuletBoxLight, UiAnchor.MiddleLeft, new Vector2(10, 0), new Vector2(84, 60));
        c.textIndex = Text(c.imageBulet.Owner, "Index", "1", 30, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(84, 60));
        c.textIndex.Color = Color.White;
        c.imageRank = Picture(row.Owner, "Rank", null, UiAnchor.MiddleLeft, new Vector2(110, 0), new Vector2(56, 56));
        c.imageGaris0 = Plain(row.Owner, "Garis0", info.spriteGarisLight, UiAnchor.MiddleLeft, new Vector2(180, 0), new Vector2(3, 56));
        // The field is called textUserId, but the object is named Level and starts at 1. It fills
        // the narrow column between the first two lines, from 190 to 270.
        c.textUserId = Text(row.Owner, "Level", "1", 28, UiAnchor.MiddleLeft, new Vector2(190, 0), new Vector2(80, 56));
        c.imageGaris1 = Plain(row.Owner, "Garis1", info.spriteGarisLight, UiAnchor.MiddleLeft, new Vector2(280, 0), new Vector2(3, 56));
        c.textUserName = Text(row.Owner, "Name", string.Empty, 30, UiAnchor.MiddleLeft, new Vector2(300, 0), new Vector2(520, 56), UiAnchor.MiddleLeft);
        // This line and the score box hang from the right edge, so their negative offsets run
        // leftwards: the box covers the last 14 to 224 and the line stands just beyond it at 240.
        c.imageGaris2 = Plain(row.Owner, "Garis2", info.spriteGarisLight, UiAnchor.MiddleRight, new Vector2(-240, 0), new Vector2(3, 56));
        c.imageScoreBox = Plain(row.Owner, "ScoreBox", info.spriteScoreBoxLight, UiAnchor.MiddleRight, new Vector2(-14, 0), new Vector2(210, 60));
        c.textUserTrophy = Text(c.imageScoreBox.Owner, "Trophy", "0", 30, UiAnchor.MiddleCenter, Vector2.Zero, new Vector2(210, 60));
        c.textUserTrophy.Color = Color.White;
        info.goContentLeaderboard = row.Owner;
    }

    // ---- achievements ----

    private static void AchievementsPage(AchievementManager achievements, HudKit kit, SceneObject page, SceneObject templates)
    {
        var scroll = Ui.CreateScrollView(page, "Achievements", new Vector2(1140, 470), spacing: 6);
        scroll.Rect.Place(UiAnchor.UpperLeft, Vector2.Zero, new Vector2(1140, 470));
        // Rows belong under the scroll view's content object, not the scroll view itself, so that
        // they are laid out and scrolled.
        achievements.achievementParent = scroll.Content!.Owner;

        var row = Ui.CreateImage(templates, "AchievementBox", null, Row, new Vector2(1120, 110));
        row.Rect.SetSize(1120, 110);
        var box = row.AddComponent<AchievementBox>();
        box.titleText = Text(row.Owner, "Title", string.Empty, 32, UiAnchor.UpperLeft, new Vector2(20, -8), new Vector2(560, 44), UiAnchor.MiddleLeft);
        box.titleText.Bold = true;
        box.descText = Text(row.Owner, "Desc", string.Empty, 24, UiAnchor.UpperLeft, new Vector2(20, -54), new Vector2(560, 44), UiAnchor.MiddleLeft);
        // The slider runs from 0 to 1, so progress has to be given as a fraction: 3 of 4 steps is
        // 0.75, not 75. It only displays progress, hence Interactable is turned off below.
        box.progressSlider = Ui.CreateSlider(row.Owner, "Progress", 0, 1, 0, new Vector2(240, 30));
        box.progressSlider.Rect.Place(UiAnchor.MiddleLeft, new Vector2(600, 10), new Vector2(240, 30));
        box.progressSlider.Interactable = false;
        box.percentText = Text(row.Owner, "Percent", string.Empty, 24, UiAnchor.MiddleLeft, new Vector2(600, -30), new Vector2(240, 36));
        // Reward text and claim button share the right edge, one above the middle and one below:
        // the text is centred 26 up and the button 22 down.
        box.rewardText = Text(row.Owner, "Reward", string.Empty, 22, UiAnchor.MiddleRight, new Vector2(-20, 26), new Vector2(240, 36), UiAnchor.MiddleRight);
        box.buttonAchievement = kit.Button(row.Owner, "Bt_Claim", "Claim", ButtonColor.Green, UiAnchor.MiddleRight, new Vector2(-20, -22), new Vector2(200, 56), 26);
        achievements.achievementGO = row.Owner;
    }

    // ---- pieces ----

    private static Sprite Solid(string name, Color color)
    {
        // Makes a tiny one-colour picture, for places that take a sprite where a plain tint would
        // not do. Four pixels a side is enough, since every pixel is the same and stretching it
        // changes nothing.
        var image = new ImageData(4, 4);
        // Each pixel takes four bytes in the order red, green, blue, alpha, hence the step of 4.
        // The channels must lie between 0 and 1, and the cast drops the fraction: Row's green of
        // 0.96 gives 244.8 and is stored as 244.
        for (var i = 0; i < image.Pixels.Length; i += 4)
        {
            (image.Pixels[i], image.Pixels[i + 1], image.Pixels[i + 2], image.Pixels[i + 3]) =
                ((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255));
        }

        return new Sprite("Leaderboard" + name, image);
    }

    /// <summary>
    /// Creates a text in Ink and places its box against the given anchor of the parent. The anchor
    /// positions the box, while alignment positions the words inside it and is centred unless the
    /// caller says otherwise.
    /// </summary>
    private static UiText Text(SceneObject parent, string name, string text, int size, UiAnchor anchor, Vector2 offset, Vector2 box, UiAnchor alignment = UiAnchor.MiddleCenter)
    {
        var t = Ui.CreateText(parent, name, text, size, Ink, alignment);
        t.Rect.Place(anchor, offset, box);
        return t;
    }

    // boxes and lines fill their rectangle
    private static UiImage Plain(SceneObject parent, string name, Sprite? sprite, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        // Goes through Picture for the placement and the raycast setting, then turns off the
        // aspect rule that Picture has just set, so the order matters.
        var image = Picture(parent, name, sprite, anchor, offset, size);
        image.PreserveAspect = false;
        return image;
    }

    /// <summary>
    /// For icons and photos: the sprite keeps its proportions inside the given size and does not
    /// catch taps, so a button beneath it still works. A null sprite is allowed for pictures that
    /// are filled in later.
    /// </summary>
    private static UiImage Picture(SceneObject parent, string name, Sprite? sprite, UiAnchor anchor, Vector2 offset, Vector2 size)
    {
        var image = Ui.CreateImage(parent, name, sprite, null, size);
        image.Rect.Place(anchor, offset, size);
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        return image;
    }
}
