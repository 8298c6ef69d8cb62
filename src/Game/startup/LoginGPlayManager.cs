using Engine;
using Game.Core;
using Game.Net;
using Game.Village.Editor;

namespace Game.Startup;

/// <summary>The in-game prompt that offers a guest player the games-services sign-in.</summary>
public sealed class LoginGPlayManager : Component
{
    // Values of one game run, kept on the runtime behind the static names.
    private sealed class PerRun
    {
        public LoginGPlayManager? instance;
        public SceneObject? canvasLogin;
    }

    private static PerRun ThisRun => EngineRuntime.Current.RunState<PerRun>();

    public static LoginGPlayManager? instance { get => ThisRun.instance; set => ThisRun.instance = value; }
    public static SceneObject? canvasLogin { get => ThisRun.canvasLogin; set => ThisRun.canvasLogin = value; }

    /// <summary>The panel inside the prompt.</summary>
    public SceneObject? panelLogin;

    public bool isFristShow;

    protected override void OnCreate()
    {
        instance = this;
        canvasLogin = Owner;

        // the village cannot be dragged behind the prompt
        NewCameraController.frezeCameraController = true;
        isFristShow = true;
    }

    protected override void OnDestroyed()
    {
        if (instance == this)
        {
            instance = null;
            canvasLogin = null;
        }
    }

    public void ShowHidePanelLogin(bool isShow)
    {
        panelLogin?.SetActive(isShow);
        if (isFristShow)
        {
            NewCameraController.frezeCameraController = false;
            isFristShow = false;
        }
    }

    public void ConfrimLogin()
    {
        var post = GameManager._instance?.postManager;
        if (post == null)
        {
            Log.Warning("The sign-in was confirmed, but no request manager is there to run it.");
            return;
        }

        post.StartRoutine(post.LoginGoogle());
    }
}
