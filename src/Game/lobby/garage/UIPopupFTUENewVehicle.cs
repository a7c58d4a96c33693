using Game.App;
using Game.Protocol.Enums;
using Engine;
using Game.UI;

namespace Game.Lobby.Garage;

/// <summary>The one-time greeting of a player's first garage (vehicle) or driver page visit; OK closes it. Main thread.</summary>
public sealed class UIPopupFTUENewVehicle : UIPopupBase
{
    public const string VehicleTitle = "NEW VEHICLE";
    public const string DriverTitle = "NEW DRIVER";
    public const string Congratulations = "CONGRATULATIONS !";
    public const string VehicleLine = "YOU'VE WON THE VIZIZO BIKE !!";
    public const string DriverLine = "YOU'VE WON THE ZODE DRIVER !!";

    public Label? Title { get; set; }

    public Label? Desc { get; set; }

    public Button? BtnOK { get; set; }

    /// <summary>The pictures, one per greeting (at least four).</summary>
    public SceneObject[] Items { get; set; } = [];

    public override void OnCreate()
    {
        base.OnCreate();
        BtnOK?.OnClick.AddListener(() => EscapeClose());
    }

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        foreach (var item in Items)
            if (EngineObject.Exists(item)) item.SetActive(false);
        bool vehicle = (parameter as UIPopupFTUENewVehicleParam)?.popupType == 0;
        if (Title is { } title) title.Text = vehicle ? VehicleTitle : DriverTitle;
        if (Desc is { } desc) desc.Text = Congratulations + "\r\n" + (vehicle ? VehicleLine : DriverLine);
        int shown = vehicle ? 0 : 3;
        if (shown < Items.Length && EngineObject.Exists(Items[shown]))
        {
            Items[shown].SetActive(true);
            ShowBonusIcon(Items[shown], BonusRow(vehicle ? ConstantType.FTUE_BonusVehicle : ConstantType.FTUE_BonusDriver));
        }
    }

    private static DataTables.ItemDataTable? BonusRow(ConstantType bonus)
    {
        int serial = (int)ConstantManager.Instance.GetConstant(bonus);
        return serial > 0 ? DataTables.DataTableManager.Instance.GetDataTableOrNull<DataTables.ItemDataTable>(serial) : null;
    }

    /// <summary>
    /// The greeting's picture: the icon of the bonus item the table gives (the code-built popup has no picture of its
    /// own; without a row it keeps its plain look).
    /// </summary>
    private void ShowBonusIcon(SceneObject picture, DataTables.ItemDataTable? row)
    {
        if (picture.GetComponent<Image>() is not { } image || row is null) return;
        UIUtility.LoadIcon(row, sprite =>
        {
            if (sprite is null || !EngineObject.Exists(image) || !EngineObject.Exists(this)) return;
            image.Sprite = sprite;
            image.Color = Color.White;
        });
    }

    /// <summary>0 greets a vehicle, any other value a driver.</summary>
    public sealed class UIPopupFTUENewVehicleParam : UIPopupParameterBase
    {
        public int popupType;
    }
}

/// <summary>The fixed explanation of the vehicle stats. Main thread.</summary>
public sealed class UIPopupStatsInfo : UIPopupBase;
