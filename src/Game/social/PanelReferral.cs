/*
 * Checks a typed address, sends referral requests and shows the answers in a fixed set of rows.
 * OnStart creates the rows and asks for the list; typing runs ChangeEmail, which decides whether
 * sending is possible. All requests go through Post, which parses the answer, stores it in
 * callbackDataEmailReferral and hands it to the caller's reaction. Fill redraws the rows from that
 * answer and gives each pending row a withdraw listener, which leads to DeleteEmailReferral. The
 * list and withdraw routines set the stored status to 0 first and wait until an answer changes it.
 */
using System.Collections;
using Engine;
using Game.Core;
using Game.Model;
using Game.Net;
using Game.Platform;

namespace Game.Social;

/// <summary>
/// The e-mail referral panel: an address of the accepted domain is invited (3013), the five rows
/// list the invitations (2019), and a pending one can be withdrawn (3014). Its requests do not
/// take the request lock.
/// </summary>
public sealed class PanelReferral : Component
{
    public const int Rows = 5;
    public const string WrongAddressText = "*unverified or wrong e-mail address";
    public const string ProcessingText = "Processing...";
    public const string SuccessText = "Success";

    public UiInputField? emailAddress;
    public UiImage? iconEmailVerification;
    public UiText? wrongMessage;
    public UiButton? buttonSendEmailReferral;

    /// <summary>Item 0 accepted or sent, 1 neutral or in progress, 2 refused.</summary>
    public Sprite?[] iconVer = new Sprite?[3];

    public SceneObject? parentEmailReferral;
    public SceneObject? emailReferralGO;
    /// <summary>
    /// Replaced as a whole by each answer, so read it through the field and do not keep a
    /// reference. Status 0 means that a routine is still waiting.
    /// </summary>
    public CallbackDataListEmailReferral callbackDataEmailReferral = new();

    /// <summary>The accepted domain's name and top-level label.</summary>
    public string domainName = "villagemail";

    public string domainTop = "com";

    /// <summary>The five rows: child 0 the address, 1 the active mark, 2 the pending mark, 3 the withdraw button.</summary>
    public List<SceneObject> rows = [];

    /// <summary>
    /// Tint of the send button while it is disabled.
    /// </summary>
    private static readonly Color Greyed = new(0.55f, 0.55f, 0.55f);

    /// <summary>The address check: a non-empty local part and a domain whose first two labels are the accepted ones, as written.</summary>
    public static bool IsAcceptedAddress(string? text, string name, string top)
    {
        var parts = (text ?? string.Empty).Split('@');
        if (parts.Length < 2 || parts[0].Length == 0)
        {
            return false;
        }

        var labels = parts[1].Split('.');
        return labels.Length >= 2 && string.Equals(labels[0], name, StringComparison.Ordinal) && string.Equals(labels[1], top, StringComparison.Ordinal);
    }

    protected override void OnStart()
    {
        if (emailAddress != null)
        {
            emailAddress.ContentType = UiContentType.Email;
            emailAddress.OnValueChanged.AddListener(_ => ChangeEmail());
        }

        Icon(1);
        Say(string.Empty);
        SendEnabled(false);
        callbackDataEmailReferral = new CallbackDataListEmailReferral();
        // Rows already present in the list are kept, and no others are created.
        if (emailReferralGO != null && parentEmailReferral != null && rows.Count == 0)
        {
            for (var i = 0; i < Rows; i++)
            {
                var row = SceneObject.Instantiate(emailReferralGO, parentEmailReferral);
                row.SetActive(true);
                rows.Add(row);
            }
        }

        // Puts the rows into a known empty state before the first answer arrives.
        ClearRows();
        StartRoutine(GetListEmailReferral());
    }

    /// <summary>
    /// Runs on each change of the text. It is the one place that can enable the send button, so
    /// after a send the button stays off until the text changes.
    /// </summary>
    public void ChangeEmail()
    {
        var accepted = IsAcceptedAddress(emailAddress?.Text, domainName, domainTop);
        Say(accepted ? string.Empty : WrongAddressText);
        Icon(accepted ? 0 : 2);
        SendEnabled(accepted);
    }

    public void PostEmailReferral()
    {
        foreach (var row in rows)
        {
            // Withdrawals are blocked while the invitation is being sent; Fill attaches the
            // listeners again when it lists pending rows.
            Withdraw(row)?.OnClick.RemoveAllListeners();
        }

        Say(ProcessingText);
        Icon(1);
        SendEnabled(false);
        Post("3013", ("email", emailAddress?.Text ?? string.Empty), answer =>
        {
            // Refusal is the starting assumption; only status 200 turns the icon to accepted.
            Icon(2);
            switch (answer.status)
            {
                case 301301:
                    Say(Text("gs_pu_087"));
                    break;
                case 301302:
                    Say(Text("gs_pu_088"));
                    break;
                case 200:
                    // The answer to an invitation carries the updated lists, so no second request
                    // is needed.
                    Fill(answer.data);
                    Say(SuccessText);
                    Icon(0);
                    PlatformServices.Analytics.LogEvent("buy_shop", "treasure", "referral");
                    break;
                // Catches every other status. A server message is shown with a leading "*",
                // otherwise the general address text appears.
                default:
                    // only an accepted request says "Success"; the rows are listed afresh
                    Say(string.IsNullOrEmpty(answer.errormessage) ? WrongAddressText : "*" + answer.errormessage);
                    StartRoutine(GetListEmailReferral());
                    break;
            }
        });
    }

    public void ClosePanelReferral() => Owner.Destroy();

    public IEnumerator GetListEmailReferral()
    {
        // Reset before sending, or the wait below would end at once on the status of an earlier
        // answer.
        callbackDataEmailReferral.status = 0;
        Post("2019", null, answer => Fill(answer.data));
        // The condition reads the field anew each time, so it sees the new object that Post stores
        // there.
        yield return Wait.Until(() => callbackDataEmailReferral.status != 0);
    }

    public IEnumerator DeleteEmailReferral(string idUserRefDel)
    {
        // Clearing also removes the withdraw listeners, so the same invitation cannot be withdrawn
        // twice while this request runs.
        ClearRows();
        callbackDataEmailReferral.status = 0;
        Post("3014", ("iduser_referal", idUserRefDel), answer =>
        {
            if (answer.status == 200)
            {
                Fill(answer.data);
            }
            else if (answer.status == 301401)
            {
                var notices = SuperMessageManager.instance;
                notices?.DisplayMassage(Text("gs_pu_089"), notices.notifLogo);
            }
        });
        yield return Wait.Until(() => callbackDataEmailReferral.status != 0);
    }

    /// <summary>Empties every row, then fills pending invitations first and active ones after, never past the fifth row.</summary>
    public void Fill(StatusUserEmailReferral? data)
    {
        // Clearing first hides old marks and removes old listeners; otherwise a reused row would
        // withdraw its previous invitation too. With null data the rows simply stay empty.
        ClearRows();
        // One counter runs through both loops. With five rows, 3 pending and 4 active invitations
        // fill rows 0 to 2 and 3 to 4, and the last two active ones are not shown.
        var row = 0;
        foreach (var pending in data?.non_aktif ?? [])
        {
            if (row >= rows.Count)
            {
                return;
            }

            var r = rows[row++];
            // A local of this pass, so each button's listener keeps the id of its own row.
            var id = pending?.iduser_referal ?? string.Empty;
            Child(r, 3)?.SetActive(true);
            Child(r, 2)?.SetActive(true);
            if (Withdraw(r) is { } button)
            {
                button.OnClick.AddListener(() => StartRoutine(DeleteEmailReferral(id)));
            }

            SetAddress(r, pending?.email);
        }

        foreach (var active in data?.aktif ?? [])
        {
            if (row >= rows.Count)
            {
                return;
            }

            var r = rows[row++];
            // An active row gets only its mark and address; its withdraw button stays hidden from
            // ClearRows.
            Child(r, 1)?.SetActive(true);
            SetAddress(r, active?.email);
        }
    }

    private void ClearRows()
    {
        foreach (var r in rows)
        {
            Child(r, 3)?.SetActive(false);
            Child(r, 2)?.SetActive(false);
            Withdraw(r)?.OnClick.RemoveAllListeners();
            SetAddress(r, string.Empty);
            Child(r, 1)?.SetActive(false);
        }
    }

    /// <summary>
    /// A null field sends the code alone. The reaction runs only if the panel still exists when the
    /// answer comes.
    /// </summary>
    private void Post(string code, (string Key, string Value)? field, Action<CallbackDataListEmailReferral> react)
    {
        if (field is { } f)
        {
            RequestBody.Fill(code, null, f);
        }
        else
        {
            RequestBody.Fill(code);
        }

        RequestBody.PostFilled(text =>
        {
            // The panel may be closed while a request is under way, and its rows must not be
            // touched after that.
            if (IsDestroyed)
            {
                return;
            }

            // Text that cannot be parsed gives an empty answer object, so reactions need no null
            // check.
            var answer = GameJson.TryFromJson<CallbackDataListEmailReferral>(text, out var read) && read != null ? read : new CallbackDataListEmailReferral();
            // A status read directly from the text takes precedence, so it is known even when the
            // full answer could not be parsed.
            if (APIGlobalCall.TryReadStatus(text, out var status))
            {
                answer.status = status;
            }

            // Stored before the reaction runs, so both the reaction and the waiting routines see
            // the same answer.
            callbackDataEmailReferral = answer;
            react(answer);
        });
    }

    /// <summary>
    /// Gives null for a row with too few children, which callers skip with a null check.
    /// </summary>
    private static SceneObject? Child(SceneObject row, int i) => row.ChildCount > i ? row.GetChild(i) : null;

    private static UiButton? Withdraw(SceneObject row) => Child(row, 3)?.GetComponent<UiButton>();

    private static void SetAddress(SceneObject row, string? email)
    {
        if (Child(row, 0)?.GetComponent<UiText>() is { } text)
        {
            text.Text = email ?? string.Empty;
        }
    }

    private void Icon(int item)
    {
        if (iconEmailVerification != null)
        {
            // An unassigned sprite keeps the current picture; the colour changes all the same.
            iconEmailVerification.Sprite = iconVer[item] ?? iconEmailVerification.Sprite;
            iconEmailVerification.Color = item switch { 0 => Color.FromHex("#3ee07a"), 2 => Color.FromHex("#e0443a"), _ => Color.FromHex("#a3adb8") };
        }
    }

    private void Say(string text)
    {
        if (wrongMessage != null)
        {
            wrongMessage.Text = text;
            // The colour depends on the exact SuccessText; any other message, "Processing..."
            // included, is shown in red.
            wrongMessage.Color = text == SuccessText ? Color.FromHex("#2e8b3e") : Color.FromHex("#c0281e");
        }
    }

    private void SendEnabled(bool on)
    {
        if (buttonSendEmailReferral == null)
        {
            return;
        }

        buttonSendEmailReferral.Interactable = on;
        if (buttonSendEmailReferral.GetComponent<UiImage>() is { } image)
        {
            // The tint follows the interactable state, so the button also looks disabled.
            image.Tint = on ? Color.White : Greyed;
        }
    }

    private string Text(string key) => LanguageManager.CurrentTable(Runtime).Get(key);
}
