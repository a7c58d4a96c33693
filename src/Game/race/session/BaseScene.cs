using Engine;
using Game.App;
using Game.Race.Hud;

namespace Game.Race.Session;

/// <summary>
/// The scene object of one scene (login, lobby, race, loading): created, it becomes the scene manager's current scene
/// and initialises; closed (by the next scene's registration, the race's end or its destruction), it stops playing,
/// destroys its HUD and exits. The HUD is the scene HUD the rest of the game reads (<see cref="GameManager.SceneHud"/>).
/// Main thread.
/// </summary>
public abstract class BaseScene : Component
{
    private object? _hud;
    private bool _isPlaying;
    private bool _closed;

    /// <summary>
    /// The scene's HUD (a HUD component), or none. Set before the scene object is created, it
    /// is the HUD the scene carries from the start (initialised by <see cref="Initialize"/>); later, <see cref="SetHud"/>.
    /// </summary>
    public object? Hud
    {
        get => _hud;
        set => _hud = value;
    }

    public bool IsPlaying => _isPlaying;

    public virtual SceneType SceneType => SceneType.None;

    /// <summary>Registers with the scene manager, then initialises.</summary>
    public override void OnCreate()
    {
        _isPlaying = true;
        if (GameManager.GetInstance is { } manager) manager.SetCurrentScene(this);
        else SceneManager.Instance.SetCurrentScene(this);
        if (_hud is not null) Publish(_hud);
        Initialize();
    }

    public override void OnDestroyed() => Close();

    /// <summary>Initialises the HUD when one is set.</summary>
    public virtual void Initialize()
    {
        if (_hud is HUDBase hud) hud.Initialize();
    }

    /// <summary>The scene's own end (called once, by <see cref="Close"/>).</summary>
    public abstract void Exit();

    /// <summary>Stores the scene's HUD, makes it the game's scene HUD and initialises it.</summary>
    public void SetHud(object? hud)
    {
        _hud = hud;
        Publish(hud);
        if (hud is HUDBase component) component.Initialize();
    }

    private static void Publish(object? hud)
    {
        GameManager.SceneHud = hud;
        if (hud is HUDLogin login) GameManager.LoginHud = login;
    }

    /// <summary>Stops playing, destroys the HUD's object (when it has one) and exits; a second close does nothing.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _isPlaying = false;
        if (_hud is { } hud)
        {
            if (ReferenceEquals(GameManager.SceneHud, hud)) GameManager.SceneHud = null;
            if (ReferenceEquals(GameManager.LoginHud, hud)) GameManager.LoginHud = null;
            if (hud is Component c && EngineObject.Exists(c) && !ReferenceEquals(c.SceneObject, SceneObject)) Destroy(c.SceneObject);
            _hud = null;
        }

        Exit();
    }
}
