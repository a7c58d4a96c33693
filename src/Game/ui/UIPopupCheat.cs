using Engine;

namespace Game.UI;

/// <summary>A developer popup with no behaviour of its own; its fields are authoring data.</summary>
public sealed class UIPopupCheat : UIPopupBase
{
    public ScrollRect? ScrollRect { get; set; }

    public Transform? ItemRoot { get; set; }

    public SceneObject? CheatItemObj { get; set; }

    public Button? OkBtn { get; set; }

    public UIObjectActivation? OkActivation { get; set; }
}
