using Game.ClientState;
using Game.Lobby.Shell;
using Game.Race.Presentation;

namespace Game.Lobby.Garage;

/// <summary>The tuning page's 3D side: the current vehicle in the garage area and the tuning effects played on it. Main thread.</summary>
public sealed class UITuningPage : VehicleModelPage
{
    public const string EFFECT_FOLDER = "FX_Lobby/";

    private Lobby3DController? _lobby3D;

    public override LobbyPageType PageType => LobbyPageType.Tuning;

    public override Task InitializeModel(HUDLobby lobby, object?[] parameters)
    {
        _lobby3D = lobby.Lobby3DController;
        return base.InitializeModel(lobby, parameters);
    }

    /// <summary>Plays the lobby effect <paramref name="name"/> on the lobby vehicle (at the origin without one).</summary>
    public void ShowTuningEffect(string name)
    {
        var root = _lobby3D?.VehicleInfo?.Root;
        EffectManager.Instance.Load(EFFECT_FOLDER, name, root is null ? null : root.Transform, true, static _ => { });
    }
}
