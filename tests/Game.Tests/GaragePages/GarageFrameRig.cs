using Engine;
using Game.ClientState;
using Game.Lobby.Garage;
using Game.Protocol.Enums;

namespace Game.Tests.GaragePages;

/// <summary>
/// The garage's per-frame work at its heaviest: 200 cars (120 held, the even ones of them for a limited time, expiring
/// from 20 s to about 75 min out, so badges read seconds, minutes and hours), 20 common item cells with badges and 20
/// rows of the vehicle inventory (100 vehicles) bound to them, on a server clock the caller moves (it starts at the
/// device's clock, which decides what is held, and loops over a 15 s window so a long benchmark keeps counting). The
/// frame benchmark and its allocation test share it; it needs a headless runtime with the static services reset.
/// </summary>
public sealed class GarageFrameRig
{
    public const int CarCount = 200;
    public const int HeldCount = 120;
    public const int CellCount = 20;
    public const int RowCount = 20;

    private sealed class Selection : IScrollSelection
    {
        public int Equipped = 1001;
        public int Selected = 1002;
        public bool IsEquip(int serialNo) => serialNo == Equipped;
        public bool IsSelected(int serialNo) => serialNo == Selected;
    }

    private readonly Selection _selection = new();

    /// <summary>The server's clock the badges count against.</summary>
    public DateTime Now { get; private set; }

    private DateTime _start;

    /// <summary>The length of the window the clock loops over.</summary>
    public static readonly TimeSpan Window = TimeSpan.FromSeconds(15);

    public List<UICommonItemCellView> Cells { get; } = [];

    public List<UIVehicleInventoryCellView> Rows { get; } = [];

    public UIVehicleInventoryPageView Inventory { get; private set; } = null!;

    /// <summary>The item serial of car <paramref name="index"/> (0-based).</summary>
    public static int Serial(int index) => 1001 + index;

    public static GarageFrameRig Build()
    {
        var now = DateTime.UtcNow;
        var rig = new GarageFrameRig { _start = now, Now = now };
        ClientClock.Source.Set(() => rig.Now);
        var grades = new[] { ItemGrade.D, ItemGrade.C, ItemGrade.B, ItemGrade.A, ItemGrade.S };
        var cars = new GarageRows.Car[CarCount];
        for (int i = 0; i < CarCount; i++)
        {
            bool held = i < HeldCount, limited = held && i % 2 == 0;
            cars[i] = new GarageRows.Car(Serial(i), grades[i % grades.Length], Owned: held, Type: i % 4 == 3 ? VehicleType.Bike : VehicleType.Car,
                Acceleration: 40f + i % 20, Expire: limited ? rig.Now.AddSeconds(20 + i / 10 * 380) : null);
        }
        GarageRows.Install(cars);
        UserData.Instance.UserInfo.SelectedVehicleItemSN = Serial(0);
        GarageRows.StatRanges((VehicleStatType.Acceleration, 40f, 60f));

        GarageViewTemplates.RegisterTemplates();
        var canvas = UiFactory.CreateCanvas("GarageFrame");
        var root = Assets.Instantiate($"UI_HUD_Lobby/{LobbyPageType.VehicleInventory}PageView")!;
        root.Transform.SetParent(canvas.Transform, keepWorld: false);
        rig.Inventory = root.GetComponent<UIVehicleInventoryPageView>()!;
        rig.Inventory.Initialize(null, LobbyPageType.VehicleInventory);
        rig.Inventory.Enter(null);
        for (int r = 0; r < RowCount; r++)
        {
            var row = GarageViewTemplates.InventoryRow(canvas.Transform, 200f);
            row.Initialize(rig.Inventory);
            row.UpdateData(r);
            rig.Rows.Add(row);
        }
        for (int c = 0; c < CellCount; c++)
        {
            var cell = UICommonItemCellTemplate.Create(canvas.Transform);
            cell.Initialize(rig._selection, 1f, 0.8f, null);
            cell.UpdateData(UserData.Instance.VehicleClientDataList[Serial(c * 2)]);
            cell.UpdateView();
            rig.Cells.Add(cell);
        }
        return rig;
    }

    /// <summary>Moves the server clock by <paramref name="seconds"/>.</summary>
    public void Advance(float seconds)
    {
        Now = Now.AddTicks((long)(seconds * TimeSpan.TicksPerSecond));
        if (Now - _start > Window) Now -= Window;
    }

    /// <summary>The badge text of cell <paramref name="index"/>.</summary>
    public string BadgeText(int index)
    {
        Cells[index].CachedObject!.TryGetObject(UICommonItemCellView.CachedGroupKey.TimeText, 0, out var label);
        return ((Engine.Label)label!).Text;
    }

    /// <summary>The countdown text of element <paramref name="element"/> in inventory row <paramref name="row"/>.</summary>
    public string RowText(int row, int element)
    {
        Rows[row].Elements[element].TryGetObject(UICommonItemCellView.CachedGroupKey.TimeText, 0, out var label);
        return ((Engine.Label)label!).Text;
    }
}
