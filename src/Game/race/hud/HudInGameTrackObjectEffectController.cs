using Engine;
using Game.Core;
using Game.Race.Cameras;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The full-screen HUD effects of track objects: while the focused user drives through a tagged trigger zone of the
/// track-trigger layer (under the default camera point), the element of that tag plays; leaving the zone stops it.
/// The one element is the water spray. Not a HUD group: it listens to the race and vehicle buses itself from its
/// first frame until it is destroyed. Element timers run by the frame time only while the race is in game. Main
/// thread only.
/// </summary>
public sealed class HudInGameTrackObjectEffectController : HudFxControllerBase<HudInGameTrackObjectEffectController.HUDFxElement>
{
    public WaterSpray WaterSprayRoot { get; set; } = new();

    /// <summary>A track-object effect, found by the tag of the trigger zone that shows it.</summary>
    public abstract class HUDFxElement : HudFxElementBase
    {
        public abstract string Tag { get; }

        /// <summary>True when the element may show now.</summary>
        public virtual bool PlayableCheck() => true;
    }

    /// <summary>An element shown by UI particles: its duration is the longest particle system's plus the delay.</summary>
    public abstract class ParticleHUD : HUDFxElement
    {
        protected override bool IsParticleKind => true;

        public UiParticleSystem? RootParticle { get => Particle; set => Particle = value; }
    }

    /// <summary>The water spray: a spectator, or the spectator camera, sees it only in camera mode 0.</summary>
    public sealed class WaterSpray : ParticleHUD
    {
        public override string Tag => Var.TAG_WATER_SPRAY;

        public override bool PlayableCheck()
        {
            if (!RaceStorage.IsSpectator && !ObserverCameraManager.IsObserverCameraMode) return true;
            return RaceStorage.MainCamera is RaceCamera { CurrentCameraMode: 0 };
        }
    }

    protected override void BuildElements()
    {
        string tag = WaterSprayRoot.Tag;
        Add(WaterSprayRoot, () => StopElements(tag));
    }

    public override void reciveVehicleEvent(object? notification)
    {
        if (notification is not VehicleNotify { Event: { } e, Vehicle: { } vehicle }) return;
        if (e.Type is not (VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER or VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_EXIT)) return;
        if (RaceStorage.FocusedUser is not { } focused || focused.UserIndex != vehicle.UserIndex) return;
        if (RaceStorage.MainCamera is not RaceCamera { CameraPointType: RaceCamera.PointType.Default }) return;
        if (e.GetIntValue(0) != Var.LAYER_TRACK_TRIGGER) return;
        if (e.Type == VehicleEvent.eType.TRACK_OBJECT_ON_TRIGGER_ENTER) ShowElements(e.GetStringValue(0));
        else StopElements(e.GetStringValue(0));
    }

    /// <summary>Plays the first element of <paramref name="tag"/> when it may show (a playing one restarts its timer).</summary>
    public void ShowElements(string tag)
    {
        if (Find(tag) is { } element && element.PlayableCheck()) element.Play();
    }

    public void StopElements(string tag) => Find(tag)?.Stop();

    public HUDFxElement? Find(string tag)
    {
        var elements = Elements;
        for (int i = 0; i < elements.Count; i++)
            if (string.Equals(elements[i].Tag, tag, StringComparison.Ordinal)) return elements[i];
        return null;
    }
}
