using System.Numerics;
using Engine;
using Game.Platform;
using Game.Startup;

namespace Game.Core;

/// <summary>
/// The settings panel: the music and sound switches with their stored values, the chosen
/// language, the account rows, the player's name and the information pages.
/// </summary>
public sealed class SettingsController : Component
{
    public const string TextOn = "On";
    public const string TextOff = "Off";

    // what the account rows say beside the table's "Connected"
    public const string NotConnectedText = "Not connected";
    public const string NotLinkedText = "Not linked";
    public const string ThisDeviceText = "This device";

    /// <summary>What a page button says when the game has no address for its page.</summary>
    public static string NoPageText(string title) => title switch
    {
        "help" => "No help page is set up for this game.",
        "term" => "No terms page is set up for this game.",
        _ => "No store page is set up for this game.",
    };

    public Sprite? btnOnSprite;
    public Sprite? btnOffSprite;

    /// <summary>The music switch: child 0 shown when on, child 1 when off, each holding a text.</summary>
    public UiImage? btnMusic;

    /// <summary>The effects switch, built like <see cref="btnMusic"/>.</summary>
    public UiImage? btnSfx;

    /// <summary>The chosen language's name.</summary>
    public UiText? languageText;

    // the account rows: the device and the social ones are shown as not there yet
    public UiImage? deviceImage;
    public UiText? deviceText;
    public UiImage? facebookImage;
    public UiImage? facebookIconImage;
    public UiText? facebookText;
    public UiImage? googlePlayImage;
    public UiImage? googlePlayIconImage;
    public UiText? googlePlayText;

    public UiText? playerNameTx;

    /// <summary>The credits screen, copied under the battle HUD when asked for.</summary>
    public SceneObject? credits;

    private LanguageManager? _language;

    protected override void OnStart()
    {
        foreach (var button in new[] { btnMusic, btnSfx })
        {
            SetChildText(button, 0, TextOn);
            SetChildText(button, 1, TextOff);
        }

        OnOffImage(btnMusic, true);
        OnOffImage(btnSfx, false);
        ChangeLanguageText();
        _language = LanguageManager.Live;
        _language?.onFinishedLanguageTwoEvent.Subscribe(this, ChangeLanguageText);
    }

    protected override void OnEnabled()
    {
        ShowName();

        // the games-services sign-in may have ended either way since the last opening
        if (googlePlayText != null)
        {
            ChangeLanguageText();
        }
    }

    protected override void OnDestroyed()
    {
        _language?.onFinishedLanguageTwoEvent.Unsubscribe(this, ChangeLanguageText);
        _language = null;
    }

    /// <summary>The music switch.</summary>
    public void MusicSystem()
    {
        MusicManager.isMusicOn = !MusicManager.isMusicOn;
        OnOffImage(btnMusic, true);
        PlatformServices.Analytics.LogEvent("setting", "music", MusicManager.isMusicOn ? "on" : "off");
    }

    /// <summary>The sound-effects switch.</summary>
    public void SfxSystem()
    {
        MusicManager.isSfxOn = !MusicManager.isSfxOn;
        OnOffImage(btnSfx, false);
        PlatformServices.Analytics.LogEvent("setting", "sfx", MusicManager.isSfxOn ? "on" : "off");
    }

    /// <summary>Draws a switch from its stored state, keeps that state in the preferences and applies it.</summary>
    public void OnOffImage(UiImage? _btnimage, bool _isMusic)
    {
        var on = _isMusic ? MusicManager.isMusicOn : MusicManager.isSfxOn;
        if (_btnimage != null)
        {
            _btnimage.Sprite = on ? btnOnSprite : btnOffSprite;
            UIManager.ChildOf(_btnimage.Owner, 0)?.SetActive(on);
            UIManager.ChildOf(_btnimage.Owner, 1)?.SetActive(!on);
        }

        Runtime.Prefs.SetInt(_isMusic ? MusicManager.PrefMusic : MusicManager.PrefSfx, on ? 0 : 1);
        Runtime.Prefs.Save();
        MusicManager.instance?.MusicSfxController(_isMusic);
    }

    /// <summary>The chosen language's name and the account rows, in the language shown.</summary>
    public void ChangeLanguageText()
    {
        var prefs = Runtime.Prefs;
        if (prefs.HasKey(LanguageManager.PrefLanguageChosenString) && languageText != null)
        {
            languageText.Text = prefs.GetString(LanguageManager.PrefLanguageChosenString);
        }

        // each row says what is true: the games account only while its sign-in holds, no social
        // account on this computer, and a guest's village kept on this device
        var table = LanguageManager.CurrentTable(Runtime);
        var grey = UIManager.instance?.greyScaleMat;
        var hud = UIManager.instance;
        var signedIn = PlatformServices.GamesServices.IsSignedIn;
        hud?.SetMaterial(googlePlayImage, null);
        hud?.SetMaterial(googlePlayIconImage, signedIn ? null : grey);
        SetText(googlePlayText, signedIn ? table.Get("setting_016") : NotConnectedText);
        hud?.SetMaterial(facebookImage, grey);
        hud?.SetMaterial(facebookIconImage, grey);
        hud?.SetMaterial(deviceImage, grey);
        SetText(facebookText, NotLinkedText);
        SetText(deviceText, signedIn ? NotLinkedText : ThisDeviceText);
    }

    /// <summary>The change-name row: the name form, opened from the game.</summary>
    public void ChangeID() => GameManager._instance?.ShowBiodata(true, false);

    /// <summary>The help, terms, credits and feedback buttons.</summary>
    public void InformationSystem(string title)
    {
        switch (title)
        {
            case "help":
            case "term":
                OpenPage(GameSettings.Current.MakerPageAddress, "makerPageAddress", title);
                break;
            case "credits":
                if (credits != null)
                {
                    // over the panels, which the battle HUD is not while the village is shown
                    var copy = SceneObject.Instantiate(credits, Owner.Parent);
                    copy.SetActive(true);
                    copy.SetAsLastSibling();
                }

                break;
            case "feedback":
                OpenPage(GameSettings.Current.StorePageAddress, "storePageAddress", title);
                break;
        }

        PlatformServices.Analytics.LogEvent("setting", title, "opened");
    }

    /// <summary>Shows a new name while the panel is open, bringing the panel's look back in.</summary>
    public void SyncNameInSetting()
    {
        var own = Owner.GetComponent<UiImage>();
        var look = Owner.GetComponent<HudPanelLook>();
        var window = UIManager.ChildOf(Owner, 0);
        var sequence = Runtime.Tweens.Sequence();
        if (own != null)
        {
            var shown = look?.backdropColor ?? Color.White;
            sequence.Append(Runtime.Tweens.ToAlpha(() => own.Color, c => own.Color = c with { R = shown.R, G = shown.G, B = shown.B }, shown.A, 0.5f).SetTarget(own.Owner));
        }

        if (window != null)
        {
            sequence.InsertCallback(0f, () => window.Transform.ScaleTo(Vector3.One, 0.3f).SetEase(EaseType.OutBack));
        }

        ShowName();
    }

    /// <summary>The panel's close: back to the HUD. The panel stays in its slot, hidden, for its next opening.</summary>
    public void CloseSettings() => UIManager.instance?.CloseAllPanelsMainGame();

    private void ShowName()
    {
        var stats = UIManager.instance?.Stats;
        if (playerNameTx != null && stats != null)
        {
            playerNameTx.Text = stats.username ?? string.Empty;
        }
    }

    private void OpenPage(string address, string setting, string title)
    {
        if (string.IsNullOrWhiteSpace(address))
        {
            // the player is told, once for the press; the log says which setting would hold the page
            Log.Info($"No page to open: the setting {setting} is empty.");
            if (SuperMessageManager.instance is { IsDestroyed: false } notices)
            {
                notices.DisplayMassage(NoPageText(title), notices.notifLogo);
            }

            return;
        }

        PlatformServices.WebPages.Open(address);
    }

    private static void SetChildText(UiImage? button, int child, string text)
    {
        if (UIManager.ChildOf(button?.Owner, child) is { } o && (o.GetComponent<UiText>() ?? o.GetComponentInChildren<UiText>(true)) is { } label)
        {
            label.Text = text;
        }
    }

    private static void SetText(UiText? text, string value)
    {
        if (text != null)
        {
            text.Text = value;
        }
    }
}

/// <summary>The credits screen: its close button removes it.</summary>
public sealed class CreditsScreen : Component
{
    public const string CloseButtonName = "Bt_CloseCredits";

    protected override void OnCreate()
    {
        Owner.FindDescendant(CloseButtonName)?.GetComponent<UiButton>()?.OnClick.AddListener(() => Owner.Destroy());
    }
}

/// <summary>An older pair of switches that keep their own preferences and act on nothing else.</summary>
public sealed class SettingManager : Component
{
    public const string PrefIsMusicOn = "IsMusicOn";
    public const string PrefIsSfxOn = "IsSfxOn";

    public UiImage? uiToggleMusic;
    public UiImage? uiToggleSfx;
    public Sprite? onSprite;
    public Sprite? offSprite;

    public void ToggleMusic() => Toggle(PrefIsMusicOn, uiToggleMusic);

    public void ToggleSfx() => Toggle(PrefIsSfxOn, uiToggleSfx);

    private void Toggle(string key, UiImage? image)
    {
        var prefs = Runtime.Prefs;
        if (!prefs.HasKey(key))
        {
            prefs.SetInt(key, 1);
        }

        var value = -prefs.GetInt(key);
        prefs.SetInt(key, value);
        if (image != null)
        {
            image.Sprite = value == 1 ? onSprite : offSprite;
        }
    }
}
