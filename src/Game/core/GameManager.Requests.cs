using Engine;
using Game.Social;

namespace Game.Core;

// What the request routines ask of the scene: the panel animation, the inbox badge and the biodata form.
public sealed partial class GameManager
{
    public const string BiodataTemplate = "Prefabs/Tutorial/Biodata";

    bool Net.IRequestScene.isAnimationPanelComplete => uiManager?.isAnimationPanelComplete ?? true;

    void Net.IRequestScene.ShowInboxBadge() => notifInbox?.SetActive(true);

    // the clan panel redraws what changed; the clan house's badge (its button's first child) shows when the invitations change
    private void OnClanChanged(Net.ClanChange change)
    {
        uiPanelClan?.OnClanChanged(change);
        if (uiPanelClanHouse is { } house)
        {
            ClanHouseInbox.OnClanChanged(house, change);
        }
    }

    private void ListenToClanRequests(bool listen)
    {
        if (postManager == null)
        {
            return;
        }

        postManager.ClanChanged -= OnClanChanged;
        if (listen)
        {
            postManager.ClanChanged += OnClanChanged;
        }
    }

    /// <summary>Opens the name form, or with <paramref name="isBiodata"/> the biodata form.</summary>
    public void ShowBiodata(bool isIngame, bool isBiodata)
    {
        this.isIngame = isIngame;
        Scenes.ProfileForms.Register(Runtime.Assets);
        if (!Runtime.Assets.Contains(BiodataTemplate) || Runtime.Assets.Load<SceneObject>(BiodataTemplate) is not { } template)
        {
            Log.Warning("The name and biodata form is not available yet.");
            return;
        }

        var form = SceneObject.Instantiate(template, Owner);
        var names = form.GetComponentInChildren<ChangeNameSystem>(true) ?? form.AddComponent<ChangeNameSystem>();
        names.isBiodata = isBiodata;
    }
}
