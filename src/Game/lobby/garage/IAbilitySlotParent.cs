namespace Game.Lobby.Garage;

/// <summary>What an ability slot needs of the view that owns it.</summary>
public interface IAbilitySlotParent
{
    /// <summary>The owner's buttons are locked (a level-up sequence runs).</summary>
    bool IsButtonLock { get; }

    /// <summary>The owner redraws itself after an ability change.</summary>
    void RefreshLevelUp();
}
