using Engine;
using Game.Core;
using Game.Net;
using Game.Platform;

namespace Game.Social;

/// <summary>
/// The profile's QR tab: the generator mode shows the player's own code beside the friend list, the
/// reader mode the camera. The code holds the player's public friend address, never the sign-in e-mail.
/// </summary>
public sealed class QRGenerator : Component
{
    public const int CodeSize = 256;

    public UiImage? qrCode;
    public Sprite? logo;
    public UiImage? logoRaw;
    public SceneObject? generatorPanel;
    public SceneObject? readerPanel;
    public UiImage? buttonPanel;
    public Sprite? getCodeSprite;
    public Sprite? cancelSprite;
    public UiText? titleText;
    public UiText? buttonText;
    public SceneObject? rightPanel1;
    public SceneObject? rightPanel2;

    /// <summary>The address the code was made for; the code is made once.</summary>
    public string? codeText { get; private set; }

    protected override void OnEnabled() => GeneratorMode();

    protected override void OnUpdate()
    {
        // the code is made once the stats carrying the address have come
        if (codeText == null && GameManager._instance?.userStatsDataStore?.userStatsData?.friend_code is { Length: > 0 } address && qrCode != null)
        {
            codeText = address;
            qrCode.Sprite = new Sprite("QrCode", GenerateQRNEW(CodeSize, CodeSize, address));
        }
    }

    /// <summary><paramref name="text"/> as a QR code picture of the given size.</summary>
    public static ImageData GenerateQRNEW(int width, int height, string text) => QrCodes.Encode(text, width, height);

    /// <summary>Toggles between the generator and the reader.</summary>
    public void SwitchReadOrGenerate()
    {
        if (generatorPanel is { ActiveSelf: true })
        {
            ReaderMode();
        }
        else
        {
            GeneratorMode();
        }
    }

    private void GeneratorMode()
    {
        Set(titleText, "gs_pu_046", "My QR Code");
        readerPanel?.SetActive(false);
        generatorPanel?.SetActive(true);
        SetButton(getCodeSprite, "gs_pu_047", "Scan");
        rightPanel1?.SetActive(false);
        rightPanel2?.SetActive(true);
        var post = GameManager._instance?.postManager;
        if (post != null)
        {
            post.StartRoutine(post.FriendList());
            rightPanel2?.GetComponent<FriendsManager>()?.SetButtonFriendsContent();
        }
    }

    private void ReaderMode()
    {
        Set(titleText, "gs_pu_049", "Scan a Friend's Code");
        readerPanel?.SetActive(true);
        generatorPanel?.SetActive(false);
        SetButton(cancelSprite, "gs_pu_017", "Cancel");
        rightPanel1?.SetActive(true);
        rightPanel2?.SetActive(false);
    }

    private void SetButton(Sprite? sprite, string key, string fallback)
    {
        if (buttonPanel != null && sprite != null)
        {
            buttonPanel.Sprite = sprite;
        }

        Set(buttonText, key, fallback);
    }

    internal static void Set(UiText? text, string key, string fallback)
    {
        if (text != null)
        {
            var value = APIGlobalCall.LanguageText(key);
            text.Text = string.IsNullOrEmpty(value) || value == key ? fallback : value;
        }
    }
}

/// <summary>
/// The QR reader: while enabled it shows the camera and decodes its frames; the first code read is
/// sent once as the friend to add, and no later frame sends again until the reader is enabled anew.
/// </summary>
public sealed class QrReader : Component
{
    public bool cameraInitialized;
    public object? barCodeReader;
    public bool isDecoding;

    /// <summary>The device camera; on the desktop a picture file the player names.</summary>
    public ICameraSource? camTexture;

    public UiImage? rawImage;
    public (int X, int Y, int Width, int Height) screenRect;
    public UiText? contentText;
    public string email = string.Empty;
    public QRGenerator? qRGenerator;
    public bool isInitial;

    // the frame last decoded: a still picture is decoded once, not every frame
    private ImageData? _lastFrame;

    protected override void OnEnabled()
    {
        email = string.Empty;
        _lastFrame = null;
        if (!isInitial && rawImage != null)
        {
            var size = rawImage.Rect.Size;
            screenRect = (0, 0, (int)size.X, (int)size.Y);
            camTexture ??= new PictureFileCamera();
        }

        camTexture?.Start();
        if (rawImage != null)
        {
            rawImage.Color = Color.White;
        }

        isInitial = true;
        barCodeReader = new object();
        if (contentText != null)
        {
            contentText.Text = camTexture?.Problem ?? string.Empty;
        }
    }

    protected override void OnDisabled()
    {
        if (rawImage != null)
        {
            rawImage.Color = Color.Black;
        }
    }

    protected override void OnUpdate()
    {
        if (email.Length > 0 || camTexture?.CurrentFrame is not { } frame)
        {
            return;
        }

        if (rawImage != null && !ReferenceEquals(frame, _lastFrame))
        {
            rawImage.Sprite = new Sprite("CameraFrame", frame);
        }

        if (ReferenceEquals(frame, _lastFrame))
        {
            return;
        }

        _lastFrame = frame;
        string? text;
        try
        {
            text = QrCodes.Decode(frame);
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            Log.Warning($"The QR decoder failed: {ex.Message}");
            return;
        }

        if (string.IsNullOrEmpty(text))
        {
            if (contentText != null)
            {
                contentText.Text = "No code in that picture.";
            }

            return;
        }

        Log.Info("DECODED TEXT FROM QR: " + text);
        if (contentText != null)
        {
            contentText.Text = text;
        }

        email = text;
        var post = GameManager._instance?.postManager;
        post?.StartRoutine(post.AddFriend(text, () => qRGenerator?.SwitchReadOrGenerate()));
        if (rawImage != null)
        {
            rawImage.Color = Color.Black;
        }
    }

    /// <summary>The desktop's way to show the camera a picture: the file the player named.</summary>
    public void ReadPictureFile(string path)
    {
        if (camTexture is PictureFileCamera camera)
        {
            _lastFrame = null;
            if (!camera.ShowPicture(path) && contentText != null)
            {
                contentText.Text = camera.Problem;
            }
        }
    }
}
