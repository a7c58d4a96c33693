using Engine;
using Game.Core;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Items;

namespace Game.Race.Hud;

public sealed partial class HudInGameItemEffectController
{
    /// <summary>One item's full-screen effect: the item kind it belongs to, when a hit shows it, and the current play's data.</summary>
    public abstract class HUDFxItemElement : HudFxElementBase
    {
        protected ITrackItemBase? _trackItem;
        protected TrackItemDataTable? _trackItemDataTable;
        protected TrackItemEffectData? _trackItemEffectData;

        public abstract TrackItemType TrackItemType { get; }

        public ITrackItemBase? CurrentItem => _trackItem;

        /// <summary>True when the event shows this element.</summary>
        public abstract bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas);

        public virtual void SetBaseDatas(ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable)
        {
            _trackItem = trackItem;
            _trackItemDataTable = trackItemDataTable;
        }

        public virtual void SetBaseDatas(TrackItemEffectData? effectData) => _trackItemEffectData = effectData;

        public override void Stop()
        {
            base.Stop();
            _trackItem = null;
            _trackItemDataTable = null;
        }

        /// <summary>The hit rule of the bat, ice cube, coop and drum: a successful result on the local player.</summary>
        protected static bool HitsMe(List<TrackItemResultData>? results)
        {
            if (results is null) return false;
            foreach (var r in results)
                if (r.IsSuccess && r.Target is { IsMe: true }) return true;
            return false;
        }
    }

    /// <summary>An element shown by its legacy clip: its duration is the default clip's length plus the delay.</summary>
    public abstract class AnimationHUD : HUDFxItemElement
    {
        public ClipAnimation? RootAnim { get; set; }

        /// <summary>The duration the clip gives (a trap's own duration may stand in for one play).</summary>
        protected float ClipDuration { get; private set; }

        public override bool Initialize()
        {
            if (!base.Initialize()) return false;
            RootAnim ??= Root!.GetComponent<ClipAnimation>();
            if (RootAnim is null) return false;
            ClipDuration = _durationTime = (RootAnim.Clip?.Length ?? 0f) + (HasDelay ? PlayDelayTime : 0f);
            return true;
        }

        public override void Play()
        {
            base.Play();
            if (HasDelay)
            {
                // A hidden object's clip does not go on (the engine's legacy animation stops with its object).
                RootAnim?.Stop();
                Root?.SetActive(false);
            }
            else Show();
        }

        public override void Update()
        {
            _elapsedTime += Time.DeltaTime;
            if (HasDelay && RootAnim is { IsPlaying: false } && _elapsedTime >= PlayDelayTime) Show();
            if (_elapsedTime >= _durationTime) End();
        }

        public override void Stop()
        {
            RootAnim?.Stop();
            Root?.SetActive(false);
            base.Stop();
        }

        private void Show()
        {
            Root?.SetActive(true);
            RootAnim?.Play();
        }
    }

    /// <summary>An element shown by UI particles: its duration is the longest particle system's plus the delay.</summary>
    public abstract class ParticleHUD : HUDFxItemElement
    {
        protected override bool IsParticleKind => true;

        public UiParticleSystem? RootParticle { get => Particle; set => Particle = value; }
    }

    public sealed class CricketBatHUDFxItem : AnimationHUD
    {
        public override TrackItemType TrackItemType => TrackItemType.CricketBat;

        public override bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas) => HitsMe(trackItemResultDatas);
    }

    /// <summary>The ice cube: a trap holds its effect for the trap's own duration, whatever the clip length.</summary>
    public sealed class IceCubeHUDFxItem : AnimationHUD
    {
        public override TrackItemType TrackItemType => TrackItemType.IceCube;

        public override bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas) => HitsMe(trackItemResultDatas);

        public override void Play()
        {
            // A thrown ice cube keeps the clip's duration (not that of a trap shown before it).
            _durationTime = _trackItem is TrackItemTrap trap ? trap.TrapDuration : ClipDuration;
            base.Play();
        }
    }

    public sealed class PortalHUDFxItem : ParticleHUD
    {
        public override TrackItemType TrackItemType => TrackItemType.Portal;

        public override bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas) => user is { IsMe: true };
    }

    public sealed class ChickenCoopHUDFxItem : ParticleHUD
    {
        public override TrackItemType TrackItemType => TrackItemType.ChickenCoop;

        public override bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas) => HitsMe(trackItemResultDatas);
    }

    public sealed class OilDrumHUDFxItem : ParticleHUD
    {
        public override TrackItemType TrackItemType => TrackItemType.OilDrum;

        public override bool CheckConditions(ActorVehicle? user, ITrackItemBase? trackItem, TrackItemDataTable? trackItemDataTable,
            List<TrackItemResultData>? trackItemResultDatas) => HitsMe(trackItemResultDatas);
    }
}
