/*
 * Gives HUDRace its per-phase behaviour: Initialize builds one state per UIState slot, SetState
 * runs the old state's Exit before the new one's Enter, and OnFrame runs the current Update.
 */
namespace Game.Race.Hud;

public sealed partial class HUDRace
{
    /// <summary>A UI state of the HUD root.</summary>
    public abstract class BaseState(HUDRace parent, UIState uiState)
    {
        protected readonly HUDRace _parent = parent;

        public UIState UIState { get; } = uiState;

        /// <summary>
        /// Must tolerate repeats: SetState re-enters a state that is already current, after its
        /// Exit.
        /// </summary>
        public abstract void Enter();

        public virtual void Exit() { }

        public virtual void Update() { }
    }

    private sealed class LoadingState(HUDRace parent) : BaseState(parent, UIState.Loading)
    {
        public override void Enter() { }
    }

    /// <summary>The HUD becomes visible.</summary>
    private sealed class PreviewState(HUDRace parent) : BaseState(parent, UIState.Preview)
    {
        /// <summary>
        /// Undoes the zero alpha from OnCreate; Countdown and Ingame don't touch it, so skipping
        /// Preview would leave the HUD transparent.
        /// </summary>
        public override void Enter() => _parent.RootCanvasGroup.Alpha = 1f;
    }

    private sealed class CountdownState(HUDRace parent) : BaseState(parent, UIState.Countdown)
    {
        public override void Enter() { }
    }

    private sealed class IngameState(HUDRace parent) : BaseState(parent, UIState.Ingame)
    {
        public override void Enter() { }
    }
}
