using System.Numerics;
using Engine;
using Game.Protocol.Packet;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Items;

/// <summary>
/// A racer's item aiming. For a racer this client simulates it picks, every frame, the racer the item in the first
/// slot would lock onto (the nearest candidate inside the item's aiming cone; a held target stays while it is valid
/// and in the cone), tells the other clients through the battle server and raises the callbacks the HUD's aim display
/// follows. For a racer simulated elsewhere it only mirrors the targets that arrive (<see cref="SetTarget(byte)"/>).
/// Every aim system also keeps the racers aiming at its own racer. Created with its racer and kept for its life;
/// <see cref="OnUpdate"/> runs in the racer's frame step. Main thread only; a frame allocates nothing.
/// </summary>
public sealed class TrackItemAimSystem
{
    /// <summary>The target index that means "no target".</summary>
    public const byte NoTarget = ActorUser.NoUserIndex;

    /// <summary>Degrees of rounding allowed at the cone's edge, so a candidate exactly at half the angle counts.</summary>
    public const float AngleTolerance = 1e-3f;

    private readonly ActorUser _user;
    private ActorUser? _target;
    private TrackItem? _trackItem;
    private TrackItemAimData? _aimData;
    private List<ActorUser> _targets;
    // Room for a full field aiming at this racer, made with the racer (it grew at the first rival's aim).
    private readonly List<byte> _aimedAtMeList = new(32);
    private bool _isStarting = true;

    /// <summary>A new aiming phase reported its first target (or the held item changed); read <see cref="IsEnable"/> and <see cref="Target"/>.</summary>
    public Action? StartTrackItemAim;

    /// <summary>The target changed within a phase; read <see cref="IsEnable"/> and <see cref="Target"/>.</summary>
    public Action? UpdateTrackItemAim;

    /// <summary>The list of racers aiming at this racer was touched; read <see cref="IsAimedAtMe"/>.</summary>
    public Action? UpdateTrackItemAimedAtMe;

    /// <summary>Stands in for the battle link as the way out of a target report (a test's recorder).</summary>
    internal static readonly RuntimeSeam<Func<NotifyAim, bool>> Sender = new("the aim reports' way out");

    // Initialised with the first racer at load, not at the first target report mid-race: a race frame allocates nothing.
    static TrackItemAimSystem() { }

    /// <summary>Hooks <see cref="Refresh"/> to the racer's inventory callbacks (the inventory exists already).</summary>
    public TrackItemAimSystem(ActorUser user)
    {
        _user = user;
        // Room for a full grid of candidates: refreshed at every pick-up, it would grow at a racer's first big field.
        _targets = new List<ActorUser>(32);
        if (user.ItemInventory is { } inventory)
        {
            inventory.AddInventoryCallback += _ => Refresh();
            inventory.UpdateInventoryCallback += Refresh;
        }
    }

    public ActorUser User => _user;

    public ActorUser? Target => _target;

    /// <summary>The held item aims.</summary>
    public bool IsEnable => _aimData is { EnableAim: true };

    /// <summary>Somebody aims at this racer.</summary>
    public bool IsAimedAtMe => _aimedAtMeList.Count > 0;

    /// <summary>The user indices aiming at this racer, each once, in arrival order.</summary>
    public IReadOnlyList<byte> AimedAtMe => _aimedAtMeList;

    /// <summary>The candidates of the current item, in the order the item manager returned them.</summary>
    public IReadOnlyList<ActorUser> Candidates => _targets;

    /// <summary>The item in the first slot while it is usable, else none.</summary>
    public TrackItem? TrackItem => _trackItem;

    /// <summary>After any inventory change: a new usable item in the first slot opens a new aiming phase.</summary>
    public void Refresh()
    {
        var prev = _trackItem;
        var cur = _user.ItemInventory?.CurrentTrackItem;
        // The same object in the first slot changes nothing, even when it is no longer usable; it stays the held item,
        // so that its later removal still ends the phase (and releases the target) instead of leaving a stale lock.
        if (ReferenceEquals(prev, cur)) return;
        _trackItem = cur is { InventoryState: TrackItemInventoryState.Enable } ? cur : null;
        _isStarting = true;
        if (_trackItem is { } item)
        {
            DropTarget();
            TrackItemManager.GetTargets(_user, item.TargetType, item.TargetCondition, ref _targets);
            _aimData = item.DataContainer?.AimData;
            if (_user.IsLocalSimulation && IsEnable) UpdateNewTarget();
            else SetTarget((ActorUser?)null);
            return;
        }

        DropTarget();
        _targets.Clear();
        _aimData = null;
        StartTrackItemAim?.Invoke();
    }

    private void DropTarget()
    {
        _target?.ItemAimSystem?.SetAimedAtMe(_user.UserIndex, false);
        _target = null;
    }

    /// <summary>The frame step: for a racer this client simulates, with an aiming item held, in game.</summary>
    public void OnUpdate()
    {
        if (!_user.IsLocalSimulation || !IsEnable || _trackItem is not { InventoryState: TrackItemInventoryState.Enable } || !RaceManager.IsIngame) return;
        UpdateCurrentTarget();
        UpdateNewTarget();
    }

    private void UpdateCurrentTarget()
    {
        if (_target is null) return;
        if (!CheckTargetConditions(_target) || !InCone(_target, out _)) SetTarget((ActorUser?)null);
    }

    private void UpdateNewTarget()
    {
        if (_target is not null) return;
        ActorUser? best = null;
        float bestDistance = float.MaxValue;
        bool skipPlayer = TutorialManager.IsTutorialActive && !TrackItemManager.TutorialUseUserLockOn;
        for (int i = 0; i < _targets.Count; i++)
        {
            var candidate = _targets[i];
            if (!EngineObject.Exists(candidate)) continue;
            if (skipPlayer && candidate.IsMe) continue;
            if (!InCone(candidate, out float distance)) continue;
            if (CheckTargetConditions(candidate) && distance <= bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }
        }

        SetTarget(best);
    }

    /// <summary>A candidate's distance and whether it lies in the cone (both bounds inclusive).</summary>
    private bool InCone(ActorUser candidate, out float distance)
    {
        var p = _user.Transform.InverseTransformPoint(candidate.Transform.Position);
        distance = p.Length();
        if (_aimData is not { } aim) return false;
        return distance <= aim.AimDistance && AngleFromForward(p) <= aim.AimAngle * 0.5f + AngleTolerance;
    }

    /// <summary>The angle in degrees between the local forward axis and a local point (0 for a point at the origin).</summary>
    public static float AngleFromForward(Vector3 local)
    {
        float length = local.Length();
        if (length < 0.00001f) return 0f;
        float cos = Math.Clamp(local.Z / length, -1f, 1f);
        return MathF.Acos(cos) * (180f / MathF.PI);
    }

    /// <summary>A racer that explodes, finishes or respawns is never a target.</summary>
    public static bool CheckTargetConditions(ActorUser user) =>
        !user.GetActorState(ActorState.EXPLOSION) && !user.GetActorState(ActorState.FINISH) && !user.GetActorState(ActorState.RESPAWN_ON);

    /// <summary>The local choice: moves this racer's aim to <paramref name="target"/>, reports the change and raises the callbacks.</summary>
    public void SetTarget(ActorUser? target)
    {
        if (!ReferenceEquals(target, _target))
        {
            _target?.ItemAimSystem?.SetAimedAtMe(_user.UserIndex, false);
            _target = target;
            _target?.ItemAimSystem?.SetAimedAtMe(_user.UserIndex, true);
            if (_user.IsLocalSimulation && RaceBattleLink.CanSend)
            {
                // The link's kept report unless a stand-in, which may keep it, is set.
                var sender = Sender.Current;
                var report = sender is null ? RaceBattleLink.Message<NotifyAim>() : new NotifyAim();
                report.UserIndex = _user.UserIndex;
                report.TargetIndex = target?.UserIndex ?? NoTarget;
                report.ItemID = _user.ItemInventory?.CurrentTrackItem?.Id ?? 0;
                if (sender is null) RaceBattleLink.Send(report, false);
                else sender(report);
            }
            if (_isStarting) StartTrackItemAim?.Invoke();
            else UpdateTrackItemAim?.Invoke();
        }
        else if (_isStarting)
        {
            StartTrackItemAim?.Invoke();
        }

        _isStarting = false;
    }

    /// <summary>
    /// A target reported by another client for this racer: ignored when this client simulates it; 255 clears the
    /// target; an index of no racer in the race changes nothing. Nothing is sent for a mirrored target.
    /// </summary>
    public void SetTarget(byte userIndex)
    {
        if (_user.IsLocalSimulation) return;
        if (userIndex == NoTarget)
        {
            SetTarget((ActorUser?)null);
            return;
        }

        if (RaceStorage.UserDic.TryGetValue(userIndex, out var user) && EngineObject.Exists(user)) SetTarget(user);
    }

    /// <summary>Adds (once) or removes the aiming racer; the aimed-at-me callback runs in both cases.</summary>
    public void SetAimedAtMe(byte userIndex, bool isAimed)
    {
        if (!isAimed) _aimedAtMeList.Remove(userIndex);
        else if (!_aimedAtMeList.Contains(userIndex)) _aimedAtMeList.Add(userIndex);
        UpdateTrackItemAimedAtMe?.Invoke();
    }
}
