using System.Numerics;
using Engine;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.Race.Items;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// Shows the aim marks and ability cards of the offline item race after the item HUD's own show: a rival is put just
/// ahead of the player and the player holds an aiming missile (the reticle locks on), another rival behind aims at the
/// player (the locked-on mark), and two ability cards pop up. Also shoots the start button once it is pressable in the
/// countdown. Screenshots go into <see cref="ShotFolder"/>.
/// </summary>
public sealed class AimHudShowcase : Component
{
    private const byte LockChannel = 7;

    private float _started = -1f;
    private int _step;

    /// <summary>A folder for the shots; none: no shots.</summary>
    public string? ShotFolder { get; set; }

    /// <summary>Seconds into the race at which the show begins.</summary>
    public float StartAt { get; set; } = 5.5f;

    private bool _startShot;

    public override void OnFrame()
    {
        if (!_startShot && RaceManager.CurrentState == RaceManager.RaceState.START_COUNT &&
            (Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<HUDRaceStartButton>() is { IsInteractable: true, IsShow: true })
        {
            _startShot = true;
            if (ShotFolder is not null) Screenshots.Request(Path.Combine(ShotFolder, "aim-start-button.png"));
        }

        if (!RaceManager.IsIngame || RaceStorage.Me is not { } me || !EngineObject.Exists(me) || RaceStorage.OtherUserList.Count < 2) return;
        if (_started < 0f) _started = Time.TimeSinceStart;
        float t = Time.TimeSinceStart - _started - StartAt;
        var ahead = RaceStorage.OtherUserList[0];
        var behind = RaceStorage.OtherUserList[1];
        if (_step is >= 1 and < 3)
        {
            Place(ahead, me, 40f, 4f);
            Place(behind, me, -14f, -3f);
        }

        switch (_step)
        {
            case 0 when t >= 0f:
                Place(ahead, me, 40f, 4f);
                Place(behind, me, -14f, -3f);
                me.SetActorState(ActorState.ITEM_LOCK, true, LockChannel); // no key press or auto drive fires the missile during the show
                Hold(me, 9301);
                Hold(behind, 9302);
                if ((Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<HUDRaceActiveAbility>() is { } cards &&
                    DataTableManager.Instance.GetDataTableList(VehicleAbilityGroupDataTable_List.NAME) is { } groups)
                    foreach (var row in groups.DataList.Values.OfType<VehicleAbilityGroupDataTable>().Take(2))
                        cards.ShowActiveAbilityAction(new AbilityDataTable(row));
                Log.Info("[AimHudShowcase] aiming missiles held, two ability cards shown");
                _step++;
                break;
            case 1 when t >= 0.45f:
                if (ShotFolder is not null) Screenshots.Request(Path.Combine(ShotFolder, "aim-reticle.png"));
                if ((Game.App.GameManager.SceneHud as HUDRace)?.SceneObject.GetComponentInChildren<HUDRaceAim>() is { } aim)
                    Log.Info($"[AimHudShowcase] reticle {aim.State} on user {aim.TargetUser?.UserIndex}, aimed at: {aim.IsAimedAtMe}");
                _step++;
                break;
            case 2 when t >= 0.6f:
                me.SetActorState(ActorState.ITEM_LOCK, false, LockChannel);
                _step++;
                break;
        }
    }

    /// <summary>An aiming missile (of any racer in range) in the first slot.</summary>
    private static void Hold(ActorUser user, int id)
    {
        user.ItemInventory.CurrentTrackItem = new TrackItem(user, id, 104) { TargetCondition = TargetCondition.None };
        user.ItemAimSystem.Refresh();
    }

    /// <summary>Puts a racer <paramref name="forward"/> metres ahead of and <paramref name="side"/> metres beside the player, facing its way.</summary>
    private static void Place(ActorUser user, ActorUser me, float forward, float side)
    {
        var t = me.Transform;
        user.Transform.Position = t.Position + t.Forward * forward + t.Right * side;
        user.Transform.Rotation = t.Rotation;
        if (user.RigidBody is { } body)
        {
            body.Velocity = me.RigidBody?.Velocity ?? Vector3.Zero;
            body.Position = user.Transform.Position;
            body.Rotation = t.Rotation;
        }
    }
}
