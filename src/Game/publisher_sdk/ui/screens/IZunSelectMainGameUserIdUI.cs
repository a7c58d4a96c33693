using Engine;
using Game.PublisherSdk.Core;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The screen on which a player whose publisher account holds several game users picks the one to play.</summary>
public interface IZunSelectMainGameUserIdUI
{
    /// <summary>Lists the users of <paramref name="result"/> and wires the controls; both callbacks get the screen object.</summary>
    void Init(MultipleGameUserResult result, Action<SelectMainGameUserIdParam, SceneObject>? onSelect, Action<SceneObject>? onCancel);
}
