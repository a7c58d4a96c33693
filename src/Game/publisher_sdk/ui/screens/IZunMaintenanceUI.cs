using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>A maintenance screen as the launcher wires it.</summary>
public interface IZunMaintenanceUI
{
    void SetMaintenanceData(Maintenance maintenance);

    void SetOnClickConfirmListener(Action<SceneObject>? onConfirm);
}
