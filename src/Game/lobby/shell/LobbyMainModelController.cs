using Engine;
using Game.App;
using static Game.Lobby.Shell.Lobby3DController;

namespace Game.Lobby.Shell;

/// <summary>
/// Installs the main lobby model from a main lobby folder under the 3D lobby controller, and switches the scene's
/// lighting between the main lobby's and the scene's own (taken once, at <see cref="Initialize"/>). At most one main
/// lobby model exists: an install destroys the old one first, so a folder that fails leaves no main lobby (the next
/// entry into its area installs one again). Main thread only.
/// </summary>
public sealed class LobbyMainModelController
{
    public const string LOBBY_MAIN_BASE = "LobbyMain_Base";
    public const string LOBBY_MAIN_WORLD = "LobbyMain_World";
    public const string LOBBY_MAIN_DATA = "LobbyMainData";
    public const string LOBBY_MAIN_DATA_EXTENSION = ".asset";

    private Lobby3DController? _parent;
    private Lobby3DMain? _currLobbyMain;
    private LightingProfile? _oriLighting;
    private LightingProfile? _lobbyLighting;

    public bool IsLoadedLobbyMain => _currLobbyMain is not null && EngineObject.Exists(_currLobbyMain);

    public Lobby3DMain? CurrentLobbyMain => IsLoadedLobbyMain ? _currLobbyMain : null;

    /// <summary>The scene's own lighting as it was taken (tests).</summary>
    public LightingProfile? SceneLighting => _oriLighting;

    /// <summary>The installed main lobby's lighting, or none.</summary>
    public LightingProfile? LobbyLighting => _lobbyLighting;

    public void Initialize(Lobby3DController parent)
    {
        _parent = parent;
        _oriLighting = RenderSettings.CaptureLighting();
    }

    /// <summary>An empty name installs "LobbyMain_Base" for the Lobby area; otherwise the named folder for <paramref name="area"/>.</summary>
    public Task<Lobby3DMain> InstallLobbyMain(string? lobbyMainName, AreaType area) =>
        string.IsNullOrEmpty(lobbyMainName) ? Install(LOBBY_MAIN_BASE, AreaType.Lobby) : Install(lobbyMainName, area);

    /// <summary>
    /// Destroys the old main lobby model, then loads "{name}/LobbyMainData.asset" and builds its template under the
    /// controller; fails for a missing or unreadable asset or template.
    /// </summary>
    public async Task<Lobby3DMain> Install(string lobbyMainName, AreaType area)
    {
        var parent = _parent ?? throw new InvalidOperationException("[LobbyMainModelController] not initialised");
        if (_currLobbyMain is not null && EngineObject.Exists(_currLobbyMain)) EngineObject.Destroy(_currLobbyMain.SceneObject);
        _currLobbyMain = null;
        var source = lobbyMainName + "/" + LOBBY_MAIN_DATA + LOBBY_MAIN_DATA_EXTENSION;
        var text = await ResourceManager.LoadWhenAnswered<TextAsset>(lobbyMainName + "/", LOBBY_MAIN_DATA, LOBBY_MAIN_DATA_EXTENSION)
                   ?? throw new FileNotFoundException($"[LobbyMainModelController] {source} was not found");
        var data = LobbyMainDataContainer.Parse(text.Text, source);
        if (string.IsNullOrEmpty(data.Prefab) || !Assets.HasTemplate(data.Prefab))
        {
            Log.Error("Missing LobbyData Prefab! [" + lobbyMainName + "]");
            throw new InvalidDataException($"[LobbyMainModelController] {source} names no template");
        }
        var made = Assets.Instantiate(data.Prefab, parent.Transform)
                   ?? throw new InvalidDataException($"[LobbyMainModelController] the template of {source} could not be built");
        if (made.GetComponent<Lobby3DMain>() is not { } model)
        {
            EngineObject.Destroy(made);
            throw new InvalidDataException($"[LobbyMainModelController] the template of {source} carries no main lobby model");
        }
        made.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        made.Transform.LocalRotation = System.Numerics.Quaternion.Identity;

        _currLobbyMain = model;
        _lobbyLighting = LightingOf(data);
        parent.SetLobbyModel(area, model);
        return model;
    }

    /// <summary>The main lobby's light maps and reflection in force.</summary>
    public void ShowLobbyLightMap()
    {
        if (_lobbyLighting is { } lighting) RenderSettings.ApplyLighting(lighting);
    }

    /// <summary>The scene's own lighting back, exactly as taken.</summary>
    public void HideLobbyLightMap()
    {
        if (_oriLighting is { } lighting) RenderSettings.ApplyLighting(lighting);
    }

    private static LightingProfile LightingOf(LobbyMainDataContainer data)
    {
        var maps = new LightmapData[data.LightmapLight.Count];
        for (int i = 0; i < maps.Length; i++) maps[i] = new LightmapData(Texture(data.LightmapLight[i]));
        var fallback = RenderSettings.CaptureLighting();
        return new LightingProfile(
            LobbyMainDataContainer.ToColor(data.Ambient, fallback.Ambient),
            LobbyMainDataContainer.ToColor(data.SkyTint, fallback.SkyTint),
            ReflectionMode.Custom,
            Texture(data.EnvironmentReflection),
            LobbyMainDataContainer.ToColor(data.ReflectionTint, new Color(0f, 0f, 0f, 0f)),
            maps);
    }

    private static Texture? Texture(string address) =>
        !string.IsNullOrEmpty(address) && Assets.Exists<Texture>(address) ? Assets.Load<Texture>(address) : null;
}
