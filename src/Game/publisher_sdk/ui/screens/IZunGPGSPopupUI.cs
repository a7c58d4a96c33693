using Engine;
using Game.PublisherSdk.Core.Models;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>The popup that offers the publisher account found for the player's games platform identity.</summary>
public interface IZunGPGSPopupUI
{
    void SetHaidInfo(HaidInfoResult? info);
    void SetOnClickListener(Action<SceneObject, bool>? callback);
}
