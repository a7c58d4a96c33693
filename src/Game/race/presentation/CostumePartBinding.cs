using Engine;

namespace Game.Race.Presentation;

/// <summary>
/// What a costume part authored on its own skeleton needs to follow a figure: for each of its mesh pieces the name of
/// the bone it hangs on, and the name of its root bone. Re-binding moves each piece under the figure's bone of that
/// name, keeping its local pose. Main thread.
/// </summary>
public sealed class CostumePartBinding : Component
{
    public string? RootBoneName { get; set; }

    /// <summary>Mesh pieces of the part and the bone names they follow, in order.</summary>
    public List<(SceneObject Piece, string BoneName)> Pieces { get; } = [];

    /// <summary>The figure bones the pieces were last bound to (null where no bone of that name exists).</summary>
    public Transform?[] Bones { get; internal set; } = [];

    public Transform? RootBone { get; internal set; }
}
