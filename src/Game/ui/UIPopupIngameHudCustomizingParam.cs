namespace Game.UI;

/// <summary>Opens the HUD layout editor on one preset slot; <see cref="CloseCallback"/> runs after it has closed.</summary>
public sealed class UIPopupIngameHudCustomizingParam : UIPopupParameterBase
{
    /// <summary>The preset slot, 0 to 2.</summary>
    public int PressetNo { get; set; }

    public Action? CloseCallback { get; set; }

    public void Clear()
    {
        PressetNo = 0;
        CloseCallback = null;
    }
}
