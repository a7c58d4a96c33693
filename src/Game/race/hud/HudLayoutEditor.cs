namespace Game.Race.Hud;

/// <summary>The layout editor's shared state that the HUD elements report to. Stand-in for the settings screens' editor.</summary>
public static class HudLayoutEditor
{
    private sealed class State
    {
        public bool HasEditLayout;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    /// <summary>Set when an element was moved in the editor since the layout was opened.</summary>
    public static bool HasEditLayout { get => S.HasEditLayout; set => S.HasEditLayout = value; }
}
