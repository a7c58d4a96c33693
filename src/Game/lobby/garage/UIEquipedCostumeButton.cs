using Engine;
using Game.App;

namespace Game.Lobby.Garage;

/// <summary>
/// One equipped slot of the costume and face pages: a button per category showing the costume picked for it (or its
/// default icon), with a frame while its category is the one shown.
/// </summary>
public sealed class UIEquipedCostumeButton
{
    public const string ICON_FOLDER = "UI_Texture/Icon/Costume/";

    private int _loading;

    public Button? button { get; set; }
    public SceneObject? selected { get; set; }
    public SceneObject? defaultIcon { get; set; }
    public Image? equipedIcon { get; set; }

    /// <summary>The slot shows nothing picked.</summary>
    public bool IsEquiped => equipedIcon is { } icon && icon.SceneObject.ActiveSelf;

    public void Unequiped()
    {
        _loading++;
        defaultIcon?.SetActive(true);
        equipedIcon?.SceneObject.SetActive(false);
    }

    /// <summary>Shows the costume picture <paramref name="name"/> once it has loaded (a later call wins over an earlier load).</summary>
    public void SetEquipedIcon(Protocol.Enums.CostumeType type, string name)
    {
        _ = type;
        int ticket = ++_loading;
        ResourceManager.LoadSprite(ICON_FOLDER, name, sprite =>
        {
            if (sprite is null || ticket != _loading || equipedIcon is not { } icon || !EngineObject.Exists(icon)) return;
            defaultIcon?.SetActive(false);
            icon.Sprite = sprite;
            icon.SceneObject.SetActive(true);
        });
    }

    public void OnSelected(bool isSelected) => selected?.SetActive(isSelected);
}
