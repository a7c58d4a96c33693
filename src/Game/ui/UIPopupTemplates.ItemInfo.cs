/*
 * Hands the item info popup's template over to the progression screens' builder.
 */
using System.Numerics;
using Engine;

namespace Game.UI;

public static partial class UIPopupTemplates
{
    private static SceneObject BuildItemInfo() => Game.Lobby.Progression.ProgressionPopupTemplates.BuildItemInfoBasic();
}
