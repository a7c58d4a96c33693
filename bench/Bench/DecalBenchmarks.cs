using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Game.Race.Presentation;

namespace Bench;

/// <summary>
/// The paint time of one vehicle: two star decals painted by the CPU painter into a clear decal texture of the sample
/// car's unwrapped body, at the lobby (2048²) and race (1048²) sizes, the texture cleared first as a job does.
/// </summary>
[MemoryDiagnoser]
public class DecalBenchmarks
{
    private Mesh _body = null!;
    private Texture _star = null!;
    private Texture _lobby = null!;
    private Texture _race = null!;
    private Matrix4x4 _left, _right;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _body = Sample.RaceModelTemplates.UnwrappedBox(new Vector3(1.8f, 0.6f, 4f));
        _star = Sample.SampleDecorations.StarTexture(256);
        _lobby = new Texture(DecalManager.LOBBY_TEXTURE_SIZE, DecalManager.LOBBY_TEXTURE_SIZE);
        _race = new Texture(DecalManager.RACE_TEXTURE_SIZE, DecalManager.RACE_TEXTURE_SIZE);
        DecalManager.ResetInstance();
        var manager = DecalManager.Instance;
        _left = manager.DecalMatrix(new Vector3(-0.9f, 0f, 0.6f), new Vector3(0f, 90f, 0f), 20f, 0.3f, false, _star);
        _right = manager.DecalMatrix(new Vector3(0.9f, 0f, -0.5f), new Vector3(0f, -90f, 0f), 0f, 0.4f, true, _star);
    }

    [Benchmark]
    public int PaintLobbyVehicle() => Paint(_lobby);

    [Benchmark]
    public int PaintRaceVehicle() => Paint(_race);

    private int Paint(Texture target)
    {
        target.Fill(new Color32(255, 255, 255, 0));
        int n = DecalPainter.Paint(target, _body, _left, _star);
        n += DecalPainter.Paint(target, _body, _right, _star);
        target.Apply();
        return n;
    }
}
