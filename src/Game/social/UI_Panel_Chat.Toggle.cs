using Game.Core;

namespace Game.Social;

public sealed partial class UI_Panel_Chat
{
    private bool _bound;

    /// <summary>
    /// Switches the chat on or off. Off hides the HUD's chat button and binds nothing; on shows it,
    /// and the button opens the chat window while the window's close brings the button back.
    /// </summary>
    public void SetChatActive(bool active, UIManager? ui)
    {
        isChatActive = active;
        bt_chat?.Owner.SetActive(active);
        if (!active || _bound)
        {
            return;
        }

        _bound = true;
        bt_close?.OnClick.AddListener(() => bt_chat?.Owner.SetActive(true));
        bt_chat?.OnClick.AddListener(() =>
        {
            ui?.ActivatePanelMainGame(Owner, null, true);
            bt_chat?.Owner.SetActive(false);
        });
    }
}
