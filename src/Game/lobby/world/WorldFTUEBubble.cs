using Engine;

namespace Game.Lobby.World;

/// <summary>
/// A first-visit guide bubble of the world HUD announcing a new vehicle (type 1) or a new driver (type 2); the HUD
/// places it over the target of the tutorial step it names. Main thread.
/// </summary>
public sealed class WorldFTUEBubble : Component
{
    public const string NewVehicle = "NEW VEHICLE";
    public const string NewDriver = "NEW DRIVER";

    public SceneObject?[] _objItems = [];
    public Label? _desc;

    public int TutoStep { get; set; }

    public void SetData(int type)
    {
        TutoStep = type;
        foreach (var item in _objItems) item?.SetActive(false);
        switch (type)
        {
            case 1:
                Show(0, NewVehicle);
                break;
            case 2:
                Show(3, NewDriver);
                break;
        }
    }

    private void Show(int item, string text)
    {
        if (item < _objItems.Length) _objItems[item]?.SetActive(true);
        if (_desc is not null) _desc.Text = text;
    }
}
