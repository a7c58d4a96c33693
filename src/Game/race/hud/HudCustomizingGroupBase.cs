namespace Game.Race.Hud;

/// <summary>A HUD group with an interface of its own for the layout editor; no race group derives from it.</summary>
public abstract class HudCustomizingGroupBase : HudGroupBase
{
    public abstract void InitializeCustomInterface();
}
