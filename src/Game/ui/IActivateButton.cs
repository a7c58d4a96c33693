namespace Game.UI;

/// <summary>A close button's activation (disabled flag and enabling); no widget of the client implements it yet.</summary>
public interface IActivateButton
{
    bool IsDisabled { get; }

    void SetEnableObject(bool enable);
}
