using Engine;

namespace Game.App;

/// <summary>
/// The splash step: 1 s of blank screen (unscaled time), then the logo's appear clip; its disappear clip starts at
/// the show time minus the clip's length and the logo is finished at the show time, both measured from the start of
/// the appear clip. Once the game start-up has completed the logo hides and the flow moves on. The elapsed time is
/// not reset on entry, so a rewound splash passes its wait at once.
/// </summary>
public sealed class LF_SplashState : LoginFlowState
{
    public enum UISplashStateType
    {
        NONE = 0,
        WAIT = 1,
        CI_APPEAR = 2,
        CI_DISAPPEAR = 3,
        CI_FINISHED = 4,
    }

    public const float START_FROM_WAIT_TIME = 1f;

    private double _ciHoldTime;
    private float _elapsedTime;
    private UISplashStateType _splashState;

    /// <summary>Total time of the logo from the start of its appear clip.</summary>
    public double CIShowTime { get; set; } = 3.0;

    public UISplashStateType Step => _splashState;

    public float ElapsedTime => _elapsedTime;

    /// <summary>Whether the game start-up is complete (the game manager's flag unless a test sets it).</summary>
    public Func<bool> InitializedGame { get; set; } = () => GameManager.GetInstance?.InitializedGame == true;

    public override void Initialize(HUDLogin hudLogin)
    {
        base.Initialize(hudLogin);
        _ciHoldTime = CIShowTime - hudLogin.View.PanelCI.DisappearLength;
        _elapsedTime = 0f;
        hudLogin.View.IndiaCI.SetActive(true);
        hudLogin.View.JapanCI.SetActive(false);
    }

    public override void Enter()
    {
        _splashState = UISplashStateType.WAIT;
        // A start-up milestone the start-up probe times: what comes before it is the program's own start.
        Log.Info("[Startup] the splash starts");
    }

    public override void Update()
    {
        if (_splashState == UISplashStateType.NONE) return;
        _elapsedTime += _splashState == UISplashStateType.WAIT ? Time.UnscaledDeltaTime : Time.DeltaTime;
        var view = Hud.View;
        switch (_splashState)
        {
            case UISplashStateType.WAIT when _elapsedTime >= START_FROM_WAIT_TIME:
                _elapsedTime = 0f;
                _splashState = UISplashStateType.CI_APPEAR;
                Hud.SetPanels(true, false, false);
                view.PanelCI.Play(appear: true);
                Log.Info("[Startup] the logo shows");
                break;
            case UISplashStateType.CI_APPEAR when _elapsedTime >= _ciHoldTime:
                _splashState = UISplashStateType.CI_DISAPPEAR;
                view.PanelCI.Play(appear: false);
                break;
            case UISplashStateType.CI_DISAPPEAR when _elapsedTime >= CIShowTime:
                _splashState = UISplashStateType.CI_FINISHED;
                break;
            case UISplashStateType.CI_FINISHED when InitializedGame():
                _splashState = UISplashStateType.NONE;
                view.CIRoot.SetActive(false);
                Hud.SetNextFlowState();
                break;
        }
    }

    public override void Exit()
    {
    }
}
