namespace Game.UI;

/// <summary>The base of every popup parameter; each popup declares its own subclass. Main thread only.</summary>
public class UIPopupParameterBase
{
    /// <summary>Opens popup <typeparamref name="T"/> with this object as its parameter.</summary>
    public void Show<T>(Action<T?>? callback = null) where T : UIPopupBase => UIPopupManager.Show(this, callback);
}
