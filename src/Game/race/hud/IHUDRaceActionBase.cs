using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

/// <summary>One banner of the action messages: shown, timed on screen, then played out. Main thread only.</summary>
public interface IHUDRaceActionBase
{
    /// <summary>The banner is on screen (its disappearing included).</summary>
    bool IsActive { get; }

    /// <summary>The banner plays its disappearing.</summary>
    bool IsHiding { get; }

    void Initialize();

    void Show(ITrackItemBase? trackItem, ActorUser? user, bool isSuccess);

    void Hide();
}
