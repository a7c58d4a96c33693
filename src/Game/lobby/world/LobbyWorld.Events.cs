/*
 * Applies pushes about the world channel's members to the cars in the scene, and keeps the name
 * tags that float over those cars. `EventListener` looks up each event's type in `_receiveDic` and
 * calls the handler here, which changes `_actorDict` and `_nameList`, the state shared with the
 * rest of the class. Slow work such as building a car or loading a driver runs as a task handed to
 * `Watch`, which logs its exceptions. Because the scene can change during an await, those tasks
 * check again with `Exists` before touching it. `LobbyWorldManager.SetChannelID` starts the
 * channel change, after it has cleared the member list.
 */
using Engine;
using Game.ClientState;
using Game.Core;
using Game.DataTables;
using Game.Lobby.Shell;
using Game.Lobby.Social;
using Game.Protocol.Data;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Hud;
using Game.UI;
using AreaType = Game.Lobby.Shell.Lobby3DController.AreaType;

namespace Game.Lobby.World;

// The channel's pushes (lobby events 36 to 45), the name tags, the channel change and the minimap announcement.
public partial class LobbyWorld
{
    /// <summary>Fades of the black background before and after a channel change, seconds.</summary>
    public const float ChannelFadeSeconds = 0.5f;

    private void OnWorldPosition(LobbyEvent e)
    {
        // Object slot 0 holds the account, slot 1 the sample and float slot 0 its time; an event
        // without a sample is dropped.
        if (e.GetObjectValue(1) is PositionSync sample) OnWorldPosition(AccountOf(e), e.GetFloatValue(0), sample);
    }

    /// <summary>
    /// A member's position (event 36): a playing car plays it back; a car still loading appears there at once with
    /// its name tag and minimap icon.
    /// </summary>
    public void OnWorldPosition(long accountSN, float time, PositionSync sample)
    {
        if (FindActor(accountSN) is not { } actor || actor.FindComponent<ComponentWorldSync>() is not { } sync) return;
        // Loading means the car has not been placed yet. `ActiveOtherActor` also ends that state
        // when a last position is known, and later samples then take this playback path.
        if (!actor.IsActionState(ActorWorld.ExState.Loading))
        {
            sync.OnReceivedWorldPosition(time, sample, false);
            return;
        }
        actor.EnterActionState(ActorWorld.ExState.Normal);
        CreatePlayerName(actor);
        sync.OnReceivedWorldPosition(time, sample, true);
        Watch(AddMinimapActorAsync(actor));
    }

    private void OnChannelJoin(LobbyEvent e)
    {
        // Clearing comes before the payload check, so a push without a member list still empties
        // the world of other cars. My own car is not in `_actorDict` and stays.
        ClearAllActors();
        if (e.GetObjectValue(1) is not IEnumerable<ChannelMember?> members) return;
        // Iterates over a copy because each creation runs at once up to its first await. Null
        // entries are skipped by `StartCreate`.
        foreach (var member in members.ToArray()) StartCreate(member);
    }

    private void OnChannelLeaveMember(LobbyEvent e)
    {
        long sn = AccountOf(e);
        // Searches `_actorDict` and not `FindActor`, so this push cannot remove my own car.
        if (!_actorDict.TryGetValue(sn, out var actor)) return;
        // If my item system is locked on the leaving member, the lock is dropped before that car
        // is destroyed.
        if (_actor is { ItemSystem: { } items } && items.LockedEnemySN == sn) items.AimedAtMe(false, 0);
        RemovePlayerName(actor);
        _actorDict.Remove(sn);
        if (Exists(actor)) Destroy(actor.SceneObject);
        if (CurrentHud?.CurPage?.PageView is UILobbyWorldPageView view) view.ResetAllUsers();
    }

    private void OnChangeNickname(LobbyEvent e)
    {
        long sn = AccountOf(e);
        var nickname = e.GetStringValue(0);
        // The manager's member record is renamed too, because a car rebuilt later takes its
        // nickname from there; the tag alone would lose the change.
        LobbyWorldManager.Instance?.ChangeNickname(sn, nickname);
        FindPlayerName(sn)?.SetNickname(nickname);
    }

    private void OnVehicleChange(LobbyEvent e)
    {
        long sn = AccountOf(e);
        if (FindActor(sn) is not { } actor)
        {
            Log.Error(ErrorNotFoundActor + sn);
            return;
        }
        if (e.GetObjectValue(1) is not Vehicle vehicle) return;
        // The serial number decides the amount of work: going from 10 to 11 builds a new car,
        // while 10 to 10 only reapplies the decoration to the existing model. A car with no
        // vehicle record also counts as different.
        if (actor.UserInfo.VehicleInfo?.SerialNo != vehicle.SerialNo)
        {
            var info = actor.UserInfo;
            info.VehicleInfo = vehicle;
            Watch(VehicleModelChangeAsync(sn, info));
            return;
        }
        // Two lookups are needed: the serial number finds the item row, and that row's
        // `ItemTypeId` finds the vehicle row.
        if (ClientTables.Row<ItemDataTable>(vehicle.SerialNo) is not { ItemType: ItemType.Vehicle } item)
        {
            Log.Error(ErrorNotFoundItem + vehicle.SerialNo);
            return;
        }
        if (ClientTables.Row<VehicleDataTable>(item.ItemTypeId) is not { } row)
        {
            Log.Error(ErrorNotFoundVehicle + vehicle.SerialNo);
            return;
        }
        if (actor.VehicleInfo is { } model) Watch(Factory.ApplyVehicleDecoration(model, vehicle, row, isLobby: false));
    }

    /// <summary>Another vehicle: a new car replaces the old at the last known position.</summary>
    public async Task VehicleModelChangeAsync(long accountSN, BattleUserInfo info)
    {
        var actor = await Factory.CreateWorldUser<ActorWorld>(info);
        if (actor is null) return;
        // The world may have been destroyed while the car was being built. Nothing else refers to
        // the new car yet, so it has to be destroyed here.
        if (!Exists(this))
        {
            Destroy(actor.SceneObject);
            return;
        }
        if (_otherRoot is not null) actor.Transform.SetParent(_otherRoot, keepWorld: true);
        actor.SetActorType(ActorType.OTHER);
        // Looked up only after the await, so the car replaced is the one registered now, not the
        // one present when the push arrived.
        if (_actorDict.TryGetValue(accountSN, out var old) && Exists(old))
        {
            RemovePlayerName(old);
            Destroy(old.SceneObject);
        }
        _actorDict[accountSN] = actor;
        ActiveOtherActor(actor);
    }

    private void OnDriverChange(LobbyEvent e)
    {
        long sn = AccountOf(e);
        if (FindActor(sn) is not { } actor)
        {
            Log.Error(ErrorNotFoundActor + sn);
            return;
        }
        if (e.GetObjectValue(1) is not Driver driver) return;
        if (ClientTables.Row<ItemDataTable>(driver.SerialNo) is not { ItemType: ItemType.Driver } item)
        {
            Log.Error(ErrorNotFoundItem + driver.SerialNo);
            return;
        }
        if (ClientTables.Row<DriverDataTable>(item.ItemTypeId) is not { } row)
        {
            Log.Error(ErrorNotFoundDriver + driver.SerialNo);
            return;
        }
        // Stored only once both table rows are found, so an unknown driver leaves the car's record
        // unchanged.
        actor.UserInfo.DriverInfo = driver;
        Watch(LoadDriverAsync(actor, row));
    }

    /// <summary>The new driver model on the car's seat; the old one goes once the new one is there.</summary>
    public static async Task LoadDriverAsync(ActorWorld actor, DriverDataTable row)
    {
        var old = actor.VehicleInfo?.Character;
        var seat = actor.VehicleInfo?.Sheet?.Transform;
        // The seat is read first, then the old driver is detached but kept alive, so that a failed
        // load can put it back.
        old?.Transform.SetParent(null, keepWorld: true);
        var model = await Factory.LoadDriver(Var.CHARACTER_BODY, row, seat, true);
        if (model is null)
        {
            if (old is not null && Exists(old) && seat is not null) old.Transform.SetParent(seat, keepWorld: true);
            return;
        }
        if (!Exists(actor))
        {
            Destroy(model);
            return;
        }
        if (old is not null && Exists(old)) Destroy(old);
        actor.ReplaceDriver(model);
    }

    // ---- name tags ---------------------------------------------------------------------------------------------

    /// <summary>The template (kept hidden); tags for my car and every visible other car.</summary>
    public void SetPlayerNameObject(WorldPlayerName template)
    {
        // Must be set before the loops: `CreatePlayerName` does nothing without a template, so
        // cars woken earlier get their tags here.
        _templateName = template;
        template.SceneObject.SetActive(false);
        if (_actor is not null && Exists(_actor)) CreatePlayerName(_actor);
        foreach (var a in _actorDict.Values)
            if (Exists(a) && a.IsVisible) CreatePlayerName(a);
    }

    public void AddPlayer(ActorWorld actor) => CreatePlayerName(actor);

    public WorldPlayerName? FindPlayerName(long accountSN)
    {
        foreach (var tag in _nameList)
            if (Exists(tag) && tag.AccountSN == accountSN) return tag;
        return null;
    }

    public void SetVisiblePlayerName(ActorWorld actor, bool visible)
    {
        foreach (var tag in _nameList)
            if (Exists(tag) && ReferenceEquals(tag.Target, actor)) tag.SetActive(visible);
    }

    public void SetChatBubble(long accountSN, string text) => FindPlayerName(accountSN)?.SetChatText(text);

    private void CreatePlayerName(ActorWorld actor)
    {
        if (_templateName is null || !Exists(_templateName)) return;
        // Removing the earlier tag first keeps one tag per car, however often a car is woken.
        RemovePlayerName(actor);
        var parent = _templateName.Transform.Parent;
        // The template's own copy function is preferred; a plain instantiate is used when there is
        // none or it returns null.
        var tag = _templateName.MakeCopy?.Invoke(parent) ?? ObjectCopy.Instantiate(_templateName.SceneObject, parent, keepWorld: false).GetComponent<WorldPlayerName>();
        if (tag is null) return;
        var copy = tag.SceneObject;
        tag.Initialize(actor, _dicAreaInfo.TryGetValue(AreaType.World, out var info) ? info.Cam : Cam);
        // The template is kept inactive, so the copy is switched on explicitly.
        copy.SetActive(true);
        tag.SetActive(true);
        _nameList.Add(tag);
    }

    private void RemovePlayerName(ActorWorld actor)
    {
        for (int i = 0; i < _nameList.Count; i++)
        {
            // Matches the car by reference and not by account, so a replaced car's tag is not
            // confused with its successor's.
            if (!ReferenceEquals(_nameList[i].Target, actor)) continue;
            var tag = _nameList[i];
            _nameList.RemoveAt(i);
            if (Exists(tag)) Destroy(tag.SceneObject);
            return;
        }
    }

    /// <summary>
    /// Descending order: distances 5, 30 and 12 sort to 30, 12, 5 and get sibling indexes 0, 1, 2,
    /// leaving the nearest last. Held in a static field because the sort runs every frame.
    /// </summary>
    private static readonly Comparison<WorldPlayerName> FarthestFirst = static (a, b) => b.Distance.CompareTo(a.Distance);

    /// <summary>Nearer tags draw over farther ones.</summary>
    private void UpdateNameSibiling()
    {
        if (_nameList.Count == 0) return;
        _nameList.Sort(FarthestFirst);
        for (int i = 0; i < _nameList.Count; i++) _nameList[i].Transform.SetSiblingIndex(i);
    }

    // ---- channel change ----------------------------------------------------------------------------------------

    /// <summary>
    /// A new channel while the world page shows: popups hide, the screen fades to black, my car goes to a spawn point
    /// and tells the channel where it is, the voice channel of the new channel is joined and the screen fades back.
    /// </summary>
    public async Task ChangeChannelAsync()
    {
        if (CurrentHud is not { } hud || hud.CurPageType != LobbyPageType.LobbyWorld) return;
        UIPopupManager.HideAll();
        if (hud.CurPage is not UILobbyWorldPage page) return;
        // The wait also ends when the page is destroyed; otherwise it could go on for ever. The
        // next line then sorts out which case it was.
        await Tasks.WaitUntil(() => !Exists(page) || page.PageView is not null);
        if (page.PageView is not UILobbyWorldPageView view) return;
        await view.ShowBlackBg(true, ChannelFadeSeconds);
        await Tasks.DelayMs(500);
        if (!Exists(this)) return;
        if (_actor is not null && Exists(_actor))
        {
            // Without spawn points the car goes to the world's origin. `Place` also zeroes the
            // body's velocities, so no motion carries over.
            if (GetRandomSpawnTransform() is { } spawn) Place(_actor, spawn.Position, spawn.Rotation);
            else Place(_actor, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        }
        ResetCameraPosition();
        // Sent after the car is placed, so that the new channel learns the spawn point and not the
        // old position.
        SendSpawnTransform();
        JoinVoiceChannel(view);
        // Checked again because the page may have closed during the fade or the delay.
        if (Exists(view))
        {
            view.ResetAllUsers();
            await view.ShowBlackBg(false, ChannelFadeSeconds);
        }
    }

    /// <summary>The voice and text channel "{type}_{id}" of the current world channel; the view's chat is re-bound whatever the result.</summary>
    private static void JoinVoiceChannel(UILobbyWorldPageView view)
    {
        var manager = LobbyWorldManager.Instance;
        // Without a manager this falls back to the world type and id 0.
        var type = manager?.Type == LobbyWorldManager.ChannelType.Party ? ChatChannelType.Party : ChatChannelType.World;
        var id = (manager?.ChannelID ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        void Joined(bool _)
        {
            // The join finishes later, when the view may already be gone.
            if (!Exists(view)) return;
            view.ReregistChatCallback();
            view.UpdateSpeakerAndMic();
        }
        VivoxManager.JoinChannel(type, id, Joined);
    }

    /// <summary>Tells the world page's minimap about a car once the page's view exists.</summary>
    private static async Task AddMinimapActorAsync(ActorWorld actor)
    {
        if (CurrentHud is not { CurPageType: LobbyPageType.LobbyWorld } hud || hud.CurPage is not UILobbyWorldPage page) return;
        if (page.PageView is null) await Tasks.WaitUntil(() => !Exists(page) || page.PageView is not null);
        // Both the view and the car are checked after the wait, since either may have gone in the
        // meantime.
        if (page.PageView is UILobbyWorldPageView view && Exists(actor)) view.JoinUser(actor);
    }
}
