using Game.ClientState;
using Game.Lobby.Shell;

namespace Game.Lobby.Garage;

/// <summary>What the garage's page objects share: the model-view mode switch and the release of an item type's new marks.</summary>
public static class GaragePageHelpers
{
    /// <summary>Flips the model-view mode: clip 2 hides the page's widgets when it turns on, clip 3 shows them again.</summary>
    public static bool FlipModelMode(BasePage page, bool isModelMode)
    {
        isModelMode = !isModelMode;
        page.PlayAnimation(isModelMode ? 2 : 3);
        return isModelMode;
    }

    /// <summary>Clears every new mark of <paramref name="type"/> and saves the marks.</summary>
    public static void ReleaseNewMarks(Protocol.Enums.ItemType type)
    {
        FirstDataManager.ReleaseAllNewData(type);
        FirstDataManager.TrySaveAllNewItemData();
    }
}
