namespace Game.Lobby.Garage;

/// <summary>What a costume grid cell asks its page: which costume is marked as picked, and where a tap goes.</summary>
public interface ISelectedCostume
{
    int SelectedCostumeSN();

    void OnClickCostume(UIDriverPageView.CostumeItem item);
}
