using Engine;
using Game.App;
using Game.Race.Actors;
using Game.Race.Cameras;
using Game.Race.Hud;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Options of a scripted test race: the player's car drives itself (the race HUD's AUTO pressed once the race has
/// started, as a player switches on the driving assistance), the race camera follows another racer for the whole
/// race, and the player's car asks for a respawn after a set time. Removes itself when nothing is left to do.
/// </summary>
public sealed class ScriptedRaceView : Component
{
    public bool AutoPlayer { get; set; }

    /// <summary>The user index the camera follows from the start; none when negative.</summary>
    public int WatchIndex { get; set; } = -1;

    /// <summary>Seconds of racing after which the player's car asks for an animated respawn; never when negative.</summary>
    public float RespawnAfter { get; set; } = -1f;

    private float _raced;

    public override void OnFrame()
    {
        if (RaceStorage.Me is not { } me) return;
        // The race's start sets the auto handling from the driving-assistance option, so the scripted player presses
        // AUTO once the start has run (and again should anything switch it off while it races).
        if (AutoPlayer && RaceManager.IsIngame && !me.IsFinish && !me.IsStartPending && me.GetActorState(ActorState.INPUT_ON)
            && !me.GetActorState(ActorState.AUTO_HANDLE_ON))
        {
            if (GameManager.SceneHud is HUDRace { InGameUI: { } hud }) hud.OnClickAutoButton();
            else me.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
        }
        // The chase camera takes the player once its environment has loaded, at a moment of its own: the watched
        // racer is given back to it whenever it has another.
        if (WatchIndex >= 0 && RaceManager.IsIngame && RaceStorage.MainCamera is RaceCamera { IsLoadedCameraEnvironmentData: true } camera
            && RaceStorage.UserDic.TryGetValue((byte)WatchIndex, out var racer) && racer is not null)
        {
            if (!ReferenceEquals(camera.TargetVehicle, racer)) camera.ChangeCameraTarget(racer);
        }
        if (RespawnAfter >= 0f && RaceManager.IsIngame)
        {
            _raced += Time.DeltaTime;
            if (_raced >= RespawnAfter && me.SyncRespawn.RequestRespawnInfo(true)) RespawnAfter = -1f;
        }
        if (me.IsFinish) AutoPlayer = false;
        if (!AutoPlayer && WatchIndex < 0 && RespawnAfter < 0f) EngineObject.Destroy(SceneObject);
    }
}
