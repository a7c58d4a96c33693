using Engine;

namespace Game.Race.Hud;

/// <summary>
/// The common base of the scene HUDs: the HUD's root object, whether it was initialised, and a pending callback run
/// once after the next initialisation. <see cref="Close"/> runs when the object is disabled. Main thread only.
/// </summary>
public abstract class HUDBase : Component
{
    protected bool _initialized;

    private sealed class State
    {
        public Action? OnInitialized;
    }

    private static State S => RuntimeServices.Of<State>();

    /// <summary>Run once after the next <see cref="Initialize"/> of any scene HUD, then cleared.</summary>
    public static Action? OnInitialized { get => S.OnInitialized; set => S.OnInitialized = value; }

    /// <summary>The HUD's root object (the one that carries its canvas).</summary>
    public SceneObject HudRoot => SceneObject;

    public bool IsInitialized => _initialized;

    public abstract void Initialize();

    public abstract void Close();

    public override void OnDisable()
    {
        if (_initialized) Close();
    }

    /// <summary>Runs and clears the pending callback.</summary>
    protected static void RunPendingCallback()
    {
        var s = S;
        var callback = s.OnInitialized;
        s.OnInitialized = null;
        callback?.Invoke();
    }
}
