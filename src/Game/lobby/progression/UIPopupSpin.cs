using Game.UI;

namespace Game.Lobby.Progression;

/// <summary>
/// The spin-wheel popup shown before an entry won from a spin. Stand-in for the spin popup of the shop screens until
/// they are built: it shows nothing of the wheel and calls its parameter's callback at once with its sorting order,
/// then closes. Main thread only.
/// </summary>
public sealed class UIPopupSpin : UIPopupBase
{
    /// <summary>The one parameter every spin shares.</summary>
    public static UIPopupSpinParam SharedParam { get; } = new();

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        var param = parameter as UIPopupSpinParam;
        var callback = param?.Callback;
        closeImpl(true);
        callback?.Invoke(SortingOrder);
    }
}

/// <summary>The won entry of a spin and the callback run when its spin has ended (with the spin popup's sorting order).</summary>
public sealed class UIPopupSpinParam : UIPopupParameterBase
{
    public UIPopupGainItem.RewardItemData? RewardItemData { get; set; }

    public Action<int>? Callback { get; set; }

    /// <summary>The goods information the spin was bought through, when a shop opened it.</summary>
    public UIPopupParameterBase? GoodsInfoParam { get; set; }

    public void ClearData(bool clearGoodsInfoParam)
    {
        RewardItemData = null;
        Callback = null;
        if (clearGoodsInfoParam) GoodsInfoParam = null;
    }
}
