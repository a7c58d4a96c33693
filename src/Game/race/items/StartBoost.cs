/*
 * Looks up the start boost's table rows once, in Initialize, then picks one by grade for both the
 * local and the synced start. Until Initialize has run, neither start does anything, because every
 * lookup gives null. Running, stopping and clearing are left to inherited methods.
 */
using System.Numerics;
using Game.DataTables;
using Game.Protocol.Enums;
using Game.Race.Actors;
using Game.Race.Presentation;

namespace Game.Race.Items;

/// <summary>The start boost: fired by the racer's start state with the countdown's start grade (1 to 3), one row per grade.</summary>
public sealed class StartBoost : BoostSystem.BoostBase
{
    /// <summary>
    /// Indexed directly by grade, so slot 0 stays null and is never read.
    /// </summary>
    private readonly RaceBoostDataTable?[] _boostTables = new RaceBoostDataTable?[4];

    public override BoostType BoostType => BoostType.START_BOOST;
    protected override VehicleFXController.FXType Effect => BoostEffects.StartBoost;
    protected override int SpoilerBit => BoostEffects.SpoilerStart;
    protected override int DriverVariant => 1;

    public override void Initialize(ActorUser user, BoostSystem system)
    {
        base.Initialize(user, system);
        for (int level = 1; level <= 3; level++) _boostTables[level] = Row(BoostType.START_BOOST, level);
    }

    /// <summary>
    /// A grade outside 1 to 3, such as 0 or 4, gives null rather than an index error, and both
    /// start methods then return early.
    /// </summary>
    private RaceBoostDataTable? RowOf(byte level) => level is >= 1 and <= 3 ? _boostTables[level] : null;

    public override void Start(object[] args)
    {
        byte level = LevelOf(args);
        if (RowOf(level) is not { } row) return;
        StartLocal(row, level);
    }

    public override void StartForSync(byte boostLevel, Vector3 direction)
    {
        if (RowOf(boostLevel) is not { } row) return;
        StartRemote(row, direction);
    }

    /// <summary>
    /// Both gauge values start equal, at the row's UsingTime, or at 0 when there is no row.
    /// </summary>
    protected override void SetUpGauge() => _totalGauge = _usedGauge = _data?.UsingTime ?? 0f;

    protected override void ResetGauge() => _totalGauge = _usedGauge = 0f;

    public override void Stop() => StopRun();

    public override void Clear() => StopBoost();
}
