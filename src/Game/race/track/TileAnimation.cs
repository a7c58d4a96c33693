using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// Animates a mesh through the tiles of a sprite sheet (left to right, then the next row down), one tile per
/// 1/<see cref="frame"/> seconds, and can turn towards the main camera about its vertical axis. Main thread only;
/// the per-frame path allocates nothing.
/// </summary>
public sealed class TileAnimation : Component
{
    public int tileX = 1;
    public int tileY = 1;
    public int maxTileCount = 10;
    public int frame = 10;
    public bool loop;
    public bool Y_Billboard = true;
    private float tileSizeX = 1f, tileSizeY = 1f;
    private Mesh? mesh;
    private Vector2[] defUV = [], newUV = [];
    private float changeTime;
    private int tileIndex;
    private float _untilNext;
    private bool _scheduled;
    private bool _initialised;

    public int TileIndex => tileIndex;
    public float ChangeTime => changeTime;

    public override void OnEnable()
    {
        tileIndex = 0;
        changeTime = 1f / frame;
        _untilNext = changeTime;
        _scheduled = true;
    }

    /// <summary>Cancels the scheduled tile change.</summary>
    public override void OnDisable() => _scheduled = false;

    public void InitVariable()
    {
        _initialised = true;
        tileSizeX = 1f / tileX;
        tileSizeY = 1f / tileY;
        mesh = GetComponent<MeshRenderer>()?.Mesh;
        if (mesh is null) return;
        var uvs = mesh.Uvs;
        defUV = new Vector2[uvs.Length];
        for (int i = 0; i < uvs.Length; i++) defUV[i] = new Vector2(uvs[i].X * tileSizeX, uvs[i].Y * tileSizeY + tileSizeY * (tileY - 1));
        newUV = new Vector2[uvs.Length];
    }

    /// <summary>The sheet offset of frame <paramref name="index"/>: (column × width, row × height).</summary>
    public static Vector2 TileOffset(int index, int tileX, int tileY) =>
        new(index % tileX * (1f / tileX), (int)(index * (1f / tileX)) * (1f / tileY));

    public override void OnFrame() => Advance(Time.DeltaTime);

    /// <summary>Moves the clock on by <paramref name="dt"/> seconds; a tile change due runs, and schedules the next one <see cref="ChangeTime"/> later.</summary>
    public void Advance(float dt)
    {
        if (!_initialised) InitVariable();
        if (!_scheduled) return;
        _untilNext -= dt;
        if (_untilNext > 0f) return;
        _scheduled = false;
        UpdateRepeat();
    }

    /// <summary>Shows the current tile, then moves to the next (stopping on the last without <see cref="loop"/>).</summary>
    public void UpdateRepeat()
    {
        var offset = TileOffset(tileIndex, tileX, tileY);
        if (mesh is not null)
        {
            for (int i = 0; i < defUV.Length; i++) newUV[i] = new Vector2(defUV[i].X + offset.X, defUV[i].Y - offset.Y);
            mesh.Uvs = newUV;
        }

        tileIndex++;
        if (tileIndex >= maxTileCount)
        {
            if (!loop) return;
            tileIndex = 0;
        }

        _untilNext = changeTime;
        _scheduled = true;
    }

    public override void OnLateFrame()
    {
        if (!Y_Billboard || Camera.Main is not { } cam) return;
        var d = cam.Transform.Position - Transform.Position;
        d.Y = 0f;
        if (d.Length() <= 0.00001f) return;
        float pitch = Transform.EulerAngles.X;
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
    }
}
