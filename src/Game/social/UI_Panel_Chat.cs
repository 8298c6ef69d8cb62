using Engine;

namespace Game.Social;

/// <summary>The clan chat; switched off by the scene context.</summary>
public sealed partial class UI_Panel_Chat : Component
{
    public bool isChatActive;

    /// <summary>The HUD button; shown again when the panel hides.</summary>
    public UiButton? bt_chat;

    public UiButton? bt_close;
    public SceneObject? panel_chat;

    protected override void OnDisabled()
    {
        if (isChatActive)
        {
            bt_chat?.Owner.SetActive(true);
        }
    }
}
