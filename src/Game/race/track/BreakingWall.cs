using Engine;
using Game.Core;
using Game.Race.Sound;

namespace Game.Race.Track;

/// <summary>
/// A wall that bursts into pieces when a vehicle body drives into its trigger box (or a gimmick effect breaks it):
/// the intact model is swapped for the pieces, which vehicles then throw away and which hide after
/// <see cref="BrokenWallDuration"/>. The track reset (registered when enabled) and a gimmick effect rebuild it.
/// Main thread only.
/// </summary>
public sealed class BreakingWall : Component
{
    public const string MISSING_PIECES = "Missing BrokenWall Object.";

    public bool PlayOnTriggerEnter = true;
    public bool UsingBreakingSound = true;
    public string BREAKING_SOUND = "Sfx_Collision_TreeExp_01";
    public SceneObject? ColliderWall;
    public SceneObject? BrokenWall;
    public bool _isBreakingAllParts;
    public float _explosionRadius = 3f;
    public float _upwardModifier = 2f;
    public float _explosionForce = 1f;
    public float _brokenWallMass = 0.1f;
    public float _brokenWallDuration = 10f;
    private readonly List<BrokenWall> _brokenWallList = [];
    private BoxCollider? _collider;

    public IReadOnlyList<BrokenWall> Pieces => _brokenWallList;
    public float BrokenWallDuration { get => _brokenWallDuration; set => _brokenWallDuration = value; }
    public bool IsBroken => ColliderWall is not null && !ColliderWall.ActiveSelf;

    public override void OnCreate()
    {
        _collider = GetComponent<BoxCollider>();
        if (_collider is not null) _collider.Enabled = true;
        FindBrokenWalls();
        ColliderWall?.SetActive(true);
        BrokenWall?.SetActive(false);
    }

    /// <summary>Registers the rebuild with the track's reset (it is not taken back).</summary>
    public override void OnEnable()
    {
        var manager = TrackManager.FindExisting();
        if (manager is not null) manager.ResetTrackObjectHandler += OnReset;
    }

    public void FindBrokenWalls()
    {
        if (BrokenWall is null)
        {
            Log.Error(MISSING_PIECES, this);
            return;
        }

        _brokenWallList.Clear();
        _brokenWallList.AddRange(BrokenWall.GetComponentsInChildren<BrokenWall>(includeInactive: true));
        foreach (var piece in _brokenWallList) piece.Initalize(_brokenWallMass);
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!PlayOnTriggerEnter || other is null || other.Layer != Var.LAYER_VEHICLE_BODY) return;
        PlayBreaking(other.SceneObject.GetComponentInParent<RigidBody>());
    }

    /// <summary>Breaks the wall; <paramref name="rigidbody"/> is the breaking vehicle's (none: the pieces show without a throw).</summary>
    public void PlayBreaking(RigidBody? rigidbody)
    {
        PlaySound();
        ColliderWall?.SetActive(false);
        BrokenWall?.SetActive(true);
        if (_collider is not null) _collider.Enabled = false;
        foreach (var piece in _brokenWallList)
        {
            piece.SetData(_explosionRadius, _upwardModifier, _explosionForce, _brokenWallDuration);
            if (_isBreakingAllParts) piece.OnExecuteCollisionAction(rigidbody);
        }
    }

    public void PlaySound()
    {
        if (!UsingBreakingSound) return;
        _soundAt = ColliderWall?.Transform;
        SoundManager.GetInstance?.PlaySound(BREAKING_SOUND, SoundManager.SOUND_EXT, null, 0f, false, _placeSound);
    }

    // The breaking sound's source goes to the wall it broke from (the wall's place when the sound was asked for).
    private Transform? _soundAt;
    private readonly Action<AudioSource?> _placeSound;

    public BreakingWall() => _placeSound = PlaceSound;

    private void PlaceSound(AudioSource? source)
    {
        if (_soundAt is { } at && source is not null) source.Transform.Position = at.Position;
    }

    /// <summary>Rebuilds the wall: the intact model and its trigger back, every piece home and at rest.</summary>
    public void OnReset()
    {
        ColliderWall?.SetActive(true);
        BrokenWall?.SetActive(false);
        if (_collider is not null) _collider.Enabled = true;
        foreach (var piece in _brokenWallList) piece.OnReset();
    }
}
