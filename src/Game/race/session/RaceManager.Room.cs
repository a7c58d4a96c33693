using Engine;
using Game.App;
using Game.ClientState;
using Game.Net;
using Game.Protocol;
using Game.Protocol.Enums;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.UI;
using BattleS2C = Game.Protocol.BattleS2C;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Race.Session;

// Room changes under a running race (leavers, seats handed to computer drivers, the room chief, snapshots) and the
// road out of the race back to a lobby server.
public sealed partial class RaceManager
{
    /// <summary>
    /// A racer leaves the race. The last racer of the rank list leaving ends the race with 304 instead. Otherwise its
    /// records go from every list (the locally simulated list too, so a destroyed racer is never sent again), a
    /// camera that followed it picks another racer, <c>LEAVE_USER</c> is posted, its object is destroyed and the
    /// chief is updated. An unknown index is logged and changes nothing.
    /// </summary>
    public void LeaveUser(byte leaveUserIndex, long chiefAccountNo)
    {
        var ranks = RaceStorage.UserRankList;
        if (ranks.Count == 1 && ranks[0].UserIndex == leaveUserIndex)
        {
            SetRaceState(RaceState.EXCEPTION, (int)ClientErrorCode.RACE_LEFT_ALL_USER).Forget();
            return;
        }

        var actors = RaceStorage.UserDic;
        if (!actors.TryGetValue(leaveUserIndex, out var actor))
        {
            var present = new System.Text.StringBuilder();
            foreach (var index in actors.Keys)
                present.Append(present.Length == 0 ? $"{index}" : $" / {index}");
            Log.Error($"LeaveUser().... Can not Find User Index {leaveUserIndex}. - [userList : {present}]");
            return;
        }

        RaceStorage.BattleUserList.RemoveAll(u => u.UserIndex == leaveUserIndex);
        RaceStorage.UserLoadingDic.Remove(leaveUserIndex);
        ranks.Remove(actor);
        RaceStorage.OtherUserList.Remove(actor);
        actors.Remove(leaveUserIndex);
        RaceStorage.LocalUserList.Remove(actor);
        _syncPositionList.Remove(actor.SyncController.SyncInfo);
        if (ReferenceEquals(RaceStorage.Me, actor)) RaceStorage.Me = null;
        if ((RaceStorage.IsSpectator || Cameras.RaceCamera.IsSpectatorManagerReady) && ReferenceEquals(RaceStorage.CameraTargetVehicle, actor))
        {
            // A rotation on the spectator camera chooses its next racer itself.
            if (Cameras.ObserverCameraManager.GetInstance is { } observer && (observer.IsRandomUser || observer.IsRandomCameraMode)) observer.TargetMissing();
            else RaceStorage.TargetMissing();
        }
        else if (ReferenceEquals(RaceStorage.CameraTargetVehicle, actor)) RaceStorage.TargetMissing();

        VehicleNotify.SendNotify(VehicleEvent.eType.LEAVE_USER, actor);
        if (EngineObject.Exists(actor)) Destroy(actor.SceneObject);
        ChangeChief(chiefAccountNo);
    }

    /// <summary>
    /// A player's seat goes to a computer driver. With actors built, a remote actor becomes a computer driver (on
    /// automatic driving when it is still racing in START or GOAL_IN); before, the participant record turns into one.
    /// The chief changes either way.
    /// </summary>
    public void ChangePlayerToAI(byte leaveUserIndex, long chiefAccountNo)
    {
        if (RaceStorage.UserDic.Count > 0)
        {
            if (RaceStorage.UserDic.TryGetValue(leaveUserIndex, out var actor) && actor is ActorOther other)
            {
                other.SetActorType(ActorType.AI);
                if (!other.IsFinish && IsIngame) other.SetActorState(ActorState.AUTO_HANDLE_ON, true, 0);
            }

            ChangeChief(chiefAccountNo);
            return;
        }

        var record = RaceStorage.BattleUserList.Find(u => u.UserIndex == leaveUserIndex);
        if (record is not null) record.PlayerType = PlayerType.AI;
        if (chiefAccountNo != 0) RaceStorage.RoomInfo.RoomChiefNo = chiefAccountNo;
    }

    /// <summary>
    /// A new room chief: the locally simulated list is rebuilt (the player, plus every computer driver when this
    /// client is the chief now). Nothing for 0 or the current chief.
    /// </summary>
    public void ChangeChief(long chiefAccountNo)
    {
        var room = RaceStorage.RoomInfo;
        if (chiefAccountNo == 0 || chiefAccountNo == room.RoomChiefNo) return;
        var local = RaceStorage.LocalUserList;
        local.Clear();
        room.RoomChiefNo = chiefAccountNo;
        bool mine = RaceStorage.IsMyRoom;
        foreach (var actor in RaceStorage.UserDic.Values)
        {
            if (!EngineObject.Exists(actor)) continue;
            if (mine && actor.UserInfo.PlayerType == PlayerType.AI)
            {
                actor.SyncController.Clear();
                local.Add(actor);
            }
            else if (actor is ActorPlayer)
            {
                local.Add(actor);
            }
        }

        _syncPositionList.Clear(); // rebuilt from the new list by the next send
    }

    /// <summary>Holds a leave notice back until the loading state ends.</summary>
    public void ReserveLeaveUser(byte leaveUserIndex, int chiefID) => RaceStorage.LeaveUserQ.Enqueue(new CachedLeaveUser(leaveUserIndex, chiefID));

    /// <summary>Runs the notices queued so far, each once, in queue order (notices queued meanwhile wait).</summary>
    public void ExecuteReservationLeaveUser()
    {
        var queue = RaceStorage.LeaveUserQ;
        int count = queue.Count;
        for (int i = 0; i < count && queue.TryDequeue(out var leave); i++) LeaveUser(leave.LeaveUserIndex, leave.ChiefID);
    }

    /// <summary>
    /// The race snapshot after a resume: positions go out again; on success the end countdown, the chief, each
    /// racer's state and the item cubes on the track are restored from it.
    /// </summary>
    public void ResponseGameSnapshot(ResponseGameSnapshot snapshot)
    {
        _isApplicationPause = false;
        if (snapshot is null || snapshot.ResponseCode != ResponseCode.Success) return;
        if (snapshot.IsCheckeredFlag && !_isEndCountdownStarted) StartEndGameCountdown(snapshot.ExpiredTime);
        ChangeChief(snapshot.MasterAccountSN);
        foreach (var user in snapshot.UserSnapshots)
            if (user is not null && RaceStorage.TryGetActor(user.UserIndex, out var actor)) actor!.SetSnapshot(user, true);
        Items.TrackItemManager.GetInstance?.SetTrackItemCubeSnapshot(snapshot.Cubes);
    }

    /// <summary>
    /// Leaves the race. A tutorial and a custom race end at once; an online race asks the battle server for a lobby
    /// server first (the dispatcher asks again for as long as the answer fails, and the good answer moves the
    /// connection there). The desktop's offline races, started without a login, have no lobby to return to: an offline
    /// tutorial or test race goes back to the start menu.
    /// </summary>
    public void OnLeave()
    {
        bool offline = !RaceBattleLink.IsServerConnected;
        if (TutorialManager.IsTutorialActive)
        {
            TutorialManager.EndTutorial();
            EndRace(!offline);
            if (offline) LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOGIN, true);
            return;
        }

        if (offline && RaceStorage.TestInfo.IsTest)
        {
            // The developer's test race on the device: the lobby would open without a player, a car or a wallet.
            EndRace(false);
            LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOGIN, true);
            return;
        }

        if (RaceStorage.RoomInfo.IsCustomRace || offline || ClientRequest.Wrapper is not { } wrapper)
        {
            EndRace(true);
            return;
        }

        wrapper.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, a => MoveToLobby(a as ResponseRecommandLobby), null);
        RaceBattleLink.Send(new RequestRecommandLobby(), false);
    }

    /// <summary>
    /// The result popup's retry: after a race of a known mode the lobby world page, once entered, opens the match
    /// request of that mode again; then the race is left through the ordinary road.
    /// </summary>
    public void OnRetry()
    {
        _isRetry = false;
        if (Lobby.RaceEntry.UIPopupMatchRequest.LastMatchMode > 0) Lobby.Shell.UILobbyWorldPageView.EnterLobbyWorldCallback = Lobby.RaceEntry.UIPopupMatchRequest.OpenLast;
        OnLeave();
    }

    /// <summary>
    /// The recommended lobby: a failure asks again; a success checks the address (a host name or address without
    /// scheme or path, a port of 1 to 65,535: a malformed one is told and leads to the login, with the battle
    /// connection still in place), waits for the lobby resume answer and moves the connection there. A refused resume
    /// is told and leads to the login.
    /// </summary>
    public void MoveToLobby(ResponseRecommandLobby? answer)
    {
        var wrapper = ClientRequest.Wrapper;
        if (answer is null || wrapper is null) return;
        if (answer.ResponseCode != ResponseCode.Success)
        {
            wrapper.RegisterResponseCallBack(BattleS2C.ProtocolCode.RESPONSE_RECOMMAND_LOBBY, a => MoveToLobby(a as ResponseRecommandLobby), null);
            RaceBattleLink.Send(new RequestRecommandLobby(), false);
            return;
        }

        if (!ResponseWrapper.IsLobbyAddress(answer.HostDomain, answer.HostUserPort))
        {
            Log.Error($"[RaceManager] the recommended lobby address {answer.HostDomain}:{answer.HostUserPort} was refused");
            LeaveFailed(ClientErrorCode.SERVER_CONNECTION_FAILED);
            return;
        }

        wrapper.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LOBBY_RECONNECTION, _ => LobbyResumed(), LeaveFailed);
        NetworkManager.GetInstance?.Connect(answer.HostDomain!, answer.HostUserPort, ServerType.Lobby, true);
    }

    private static void LobbyResumed()
    {
        if (GetInstance is { } m) m.EndRace(true);
        else LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOBBY, false);
    }

    /// <summary>The way back to the lobby failed: the client error, then the race is torn down and the game returns to the login scene.</summary>
    private static void LeaveFailed(object? code)
    {
        Log.Error($"[RaceManager] leaving the race failed ({code}); back to the login scene");
        UIPopupWrapper.ShowClientErrorMessagePopup(ClientErrorCode.SERVER_CONNECTION_FAILED, ResponseCode.Success, () =>
        {
            if (GetInstance is { } m) m.EndRace(false);
            GameManager.GotoLoginScene();
        });
    }

    /// <summary>
    /// Tears the race down: every race wait ends; each ranked racer's boosts, items, item effects and nitro gauge are
    /// cleared; popups hidden, the race scene closed, the track items, the effects and the race storage cleared, the
    /// voice channels left, the music stopped; then, with <paramref name="gotoNextScene"/>, the next round or the
    /// lobby loads.
    /// </summary>
    public void EndRace(bool gotoNextScene)
    {
        CancelRace();
        foreach (var actor in RaceStorage.UserRankList.ToArray())
        {
            if (!EngineObject.Exists(actor)) continue;
            try { ClearRacer(actor); }
            catch (Exception e) { Log.Exception(e, this); }
        }

        UIPopupManager.HideAll();
        SceneManager.GetInstance?.CurScene?.Close();
        Items.TrackItemManager.GetInstance?.Clear();
        Presentation.EffectManager.GetInstance?.Clear();
        bool nextRound = RaceStorage.NextInfo.HasNextRound;
        int nextTrack = RaceStorage.NextInfo.RaceTrackSN;
        RaceStorage.Clear();
        Game.Lobby.Social.VivoxManager.LeaveAllChannels();
        Sound.SoundManager.GetInstance?.StopBGM();
        if (!gotoNextScene) return;
        if (nextRound) GotoNextRound(nextTrack);
        else GotoLobby();
    }

    /// <summary>One racer at the end of the race: boosts, item inventory, item effects (as on finishing) and nitro gauge.</summary>
    private static void ClearRacer(ActorUser actor)
    {
        actor.BoostSystem?.ClearAll();
        actor.ItemInventory?.ClearTrackItem();
        actor.ItemEffectSystem?.ClearFinished();
        actor.NitroItem?.Clear(true);
    }

    /// <summary>The lobby loads, through the loading scene unless this is a retry.</summary>
    public void GotoLobby() => LoadingSceneController.LoadScene(LoadingSceneController.SCENE_LOBBY, _isRetry);

    /// <summary>The next round's track loads through the loading scene; a track without a row goes to the lobby.</summary>
    public void GotoNextRound(int raceTrackSN)
    {
        var row = DataTables.DataTableManager.Instance.GetDataTableOrNull<DataTables.RaceTrackDataTable>(raceTrackSN);
        if (row is null)
        {
            Log.Error($"[RaceManager] the next round's track {raceTrackSN} has no row; back to the lobby");
            GotoLobby();
            return;
        }

        RaceStorage.IsRacing = true;
        LoadingSceneController.LoadScene(row.PrefabName, false);
    }
}
