namespace Game.App;

/// <summary>The steps of the login flow, in order.</summary>
public enum LoginFlowType
{
    Splash = 0,
    Blocked = 1,
    AssetPatch = 2,
    TablePatch = 3,
    Login = 4,
    End = 5,
}

/// <summary>
/// One step of the login flow. The HUD initialises every state once, enters and leaves them, and forwards the frame
/// update to the current one. Main thread only.
/// </summary>
public abstract class LoginFlowState
{
    protected HUDLogin? _loginViewer;

    public HUDLogin Hud => _loginViewer ?? throw new InvalidOperationException("The state has no login HUD yet.");

    public virtual void Initialize(HUDLogin hudLogin) => _loginViewer = hudLogin;

    public virtual void Update()
    {
    }

    public abstract void Enter();

    public abstract void Exit();
}
