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
        var bonus = BonusRow(vehicle ? ConstantType.FTUE_BonusVehicle : ConstantType.FTUE_BonusDriver);
        if (Desc is { } desc) desc.Text = Congratulations + "\r\n" + WonLine(vehicle, bonus);
        int shown = vehicle ? 0 : 3;
        if (shown < Items.Length && EngineObject.Exists(Items[shown]))
        {
            Items[shown].SetActive(true);
            ShowBonusIcon(Items[shown], bonus);
        }
    }

    /// <summary>
    /// The greeting names the bonus the table gives ("YOU'VE WON THE BRUTE !!", "YOU'VE WON THE BO DRIVER !!"), so it
    /// never promises a vehicle or driver the player does not get; the fixed line stands without a bonus row.
    /// </summary>
    public static string WonLine(bool vehicle, DataTables.ItemDataTable? bonus) =>
        bonus is not null && Localization.Text(bonus.Name) is { Length: > 0 } name
            ? "YOU'VE WON THE " + name.ToUpperInvariant() + (vehicle ? "" : " DRIVER") + " !!"
            : vehicle ? VehicleLine : DriverLine;

    private static DataTables.ItemDataTable? BonusRow(ConstantType bonus)
    {
        int serial = (int)ConstantManager.Instance.GetConstant(bonus);
        return serial > 0 ? DataTables.DataTableManager.Instance.GetDataTableOrNull<DataTables.ItemDataTable>(serial) : null;
    }

    /// <summary>The picture shows the icon of the bonus item the table names (the picture's own look without one).</summary>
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
