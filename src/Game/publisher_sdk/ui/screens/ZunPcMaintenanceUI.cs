using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The desktop maintenance notice: the phone notice's lines (title, window with its zone, time left, description),
/// its details button "PcLink" and a confirm queued on the SDK's main-thread queue, in the layout current when they are
/// handed over. A change of the window's aspect only swaps the layouts; the other one stays as its template made it.
/// </summary>
public sealed class ZunPcMaintenanceUI : ZunCommonUI, IZunPcMaintenanceUI
{
    public const string TypeNone = ZunMaintenanceUI.TypeNone;
    public const string TypeManual = ZunMaintenanceUI.TypeManual;
    public const string TypeSystem = ZunMaintenanceUI.TypeSystem;

    /// <summary>The name of the details button in the desktop layouts.</summary>
    public const string LinkName = "PcLink";

    private Action<SceneObject>? _onConfirm;

    /// <summary>The window shown, once handed over.</summary>
    public Maintenance? Maintenance { get; private set; }

    public void SetMaintenanceData(Maintenance maintenance)
    {
        Maintenance = maintenance;
        ZunMaintenanceUI.Fill(CurrentLayout, maintenance, LinkName);
    }

    public void SetOnClickConfirmListener(Action<SceneObject>? onConfirm)
    {
        _onConfirm = onConfirm;
        ZunMaintenanceUI.BindConfirm(CurrentLayout, SceneObject, () => _onConfirm);
    }
}
