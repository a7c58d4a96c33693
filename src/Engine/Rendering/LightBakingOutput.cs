namespace Engine;

/// <summary>
/// What baking left for a light: its probe-occlusion slot, its shadow-mask channel, its bake type and mixed-lighting
/// mode (as the baking tool numbers them), and whether it was baked. Recorded; nothing reads it at draw time yet.
/// </summary>
public readonly record struct LightBakingOutput(int ProbeOcclusionLightIndex, int OcclusionMaskChannel, int LightmapBakeType, int MixedLightingMode, bool IsBaked);
