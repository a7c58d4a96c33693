using System.Numerics;
using Engine;

namespace Game.Race.Track;

/// <summary>
/// Puts a scene's baked lighting back on its renderers and lights: at creation and again after every scene load while
/// enabled (a scene loaded on top resets what the renderers had). Main thread only; subscribes on enable, unsubscribes
/// on disable.
/// </summary>
public sealed class LightmapTool : Component
{
    public MeshData[] _meshDataArray = [];
    public LightData[] _lightDataArray = [];

    public override void OnCreate() => SetLightmapData();

    public override void OnEnable() => SceneSystem.SceneLoaded += OnSceneLoaded;

    public override void OnDisable() => SceneSystem.SceneLoaded -= OnSceneLoaded;

    private void OnSceneLoaded(Scene scene, LoadMode mode) => SetLightmapData();

    /// <summary>Applies every entry: a mesh entry without a renderer is skipped; a light entry must name a light.</summary>
    public void SetLightmapData()
    {
        foreach (var data in _meshDataArray)
        {
            if (data?.Renderer is not { IsAlive: true } renderer) continue;
            renderer.LightmapIndex = data.LightmapIndex;
            renderer.LightmapScaleOffset = data.LightmapScaleOffset;
        }

        foreach (var data in _lightDataArray)
            data.Light!.BakingOutput = new LightBakingOutput(0, 0, data.LightmapBaketype, data.MixedLightingMode, data.IsBaked);
    }

    /// <summary>One renderer's place in the baked light maps.</summary>
    public sealed class MeshData
    {
        public MeshRenderer? Renderer;
        public float ScaleInLightmap = 1f;
        public int LightmapIndex = -1;
        public Vector4 LightmapScaleOffset = new(1f, 1f, 0f, 0f);
    }

    /// <summary>How one light was baked.</summary>
    public record struct LightData(DirectionalLight? Light, bool IsBaked, int LightmapBaketype, int MixedLightingMode);
}
