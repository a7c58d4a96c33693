using System.Numerics;
using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// The track's effects through the effect pool: the destruction of props. Main thread.
/// </summary>
public static class TrackEffects
{
    /// <summary>Folder of the gimmick hit effects, which gimmicks name without a folder.</summary>
    public const string GIMMICK_FX_PATH = "FX_InGame/Gimmick/";

    /// <summary>A prop broke: its destruction effect, without a parent, moved to where the prop is when it arrives.</summary>
    public static void ShowAt(string? path, string name, Transform prop) =>
        EffectManager.Instance.Load(path ?? string.Empty, name, null, true, e =>
        {
            if (e is not null) e.Transform.Position = prop.Position;
        });
}
