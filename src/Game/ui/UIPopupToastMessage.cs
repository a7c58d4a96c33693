using Engine;
using Game.Core;

namespace Game.UI;

/// <summary>The two toast styles.</summary>
public enum ToastMessagePopupType
{
    Default = 0,
    Notice = 1,
}

/// <summary>
/// A toast: a short message that slides in (its appear clip plays by itself on activation) and closes by itself,
/// after its duration of scaled time or, with duration 0, when the appear clip has stopped. Main thread only.
/// </summary>
public class UIPopupToastMessage : UIPopupBase
{
    /// <summary>What a toast shows.</summary>
    public sealed class UIPopupToastMessageParam : UIPopupParameterBase
    {
        public ToastMessagePopupType PopupType { get; set; }

        public string? Message { get; set; }

        /// <summary>Seconds; 0 means until the appear animation ends.</summary>
        public float ShowDurationTime { get; set; }

        public void Clear()
        {
            PopupType = ToastMessagePopupType.Default;
            Message = null;
            ShowDurationTime = 0f;
        }
    }

    // Text keys the toast carries for its screens; no operation reads them.
    private readonly string[] _textKeys = ["Product_Coin_1", "Product_Gold_1", "ToastMsg_Max_1", "ToastMsg_Coin_Max_1", "ToastMsg_Gold_Max_1", "ToastMsg_RaceTicket_Max_1"];

    private int _timerSerial;

    /// <summary>The message label (asset).</summary>
    public Label? MessageText { get; set; }

    public virtual ToastMessagePopupType PopupType => ToastMessagePopupType.Default;

    internal IReadOnlyList<string> TextKeys => _textKeys;

    public override void Show(UIPopupParameterBase? parameter)
    {
        base.Show(parameter);
        StopTimers();
        if (parameter is UIPopupToastMessageParam param)
        {
            var sameStyle = GetType();
            var open = UIPopupManager.OpenedPopupList;
            for (int i = open.Count - 1; i >= 0; i--)
            {
                if (i >= open.Count) continue;
                var other = open[i];
                if (!ReferenceEquals(other, this) && other.GetType() == sameStyle) UIPopupManager.Hide(other);
            }
            ShowMessage(param.Message, param.ShowDurationTime);
            param.Clear();
        }
        else ShowMessage(null, 0f);
    }

    public void ShowMessage(string? message, float showDurationTime)
    {
        if (string.IsNullOrEmpty(message))
        {
            UIPopupManager.Hide(this);
            return;
        }
        if (MessageText is not null)
        {
            MessageText.Text = message;
            FitToMessage(MessageText);
        }
        CloseLater(++_timerSerial, showDurationTime).Forget();
    }

    private float _assetTextHeight = -1f;
    private float _assetBodyHeight;

    /// <summary>
    /// Fits the toast to its message: the label, and the panel it sits on, grow from the asset's size until every
    /// wrapped line shows (a short message keeps the asset's size), so a long notice is never cut.
    /// </summary>
    private void FitToMessage(Label label)
    {
        var rect = label.RectTransform;
        var body = label.Transform.Parent?.SceneObject.GetComponent<RectTransform>();
        if (_assetTextHeight < 0f)
        {
            _assetTextHeight = rect.SizeDelta.Y;
            _assetBodyHeight = body?.SizeDelta.Y ?? 0f;
        }
        rect.SizeDelta = rect.SizeDelta with { Y = _assetTextHeight };
        float height = MathF.Max(_assetTextHeight, MathF.Ceiling(label.PreferredHeight));
        rect.SizeDelta = rect.SizeDelta with { Y = height };
        if (body is not null) body.SizeDelta = body.SizeDelta with { Y = _assetBodyHeight + height - _assetTextHeight };
    }

    private async Task CloseLater(int serial, float duration)
    {
        if (duration > 0f) await Tasks.Delay(duration);
        else
        {
            await Tasks.NextFrame();
            while (serial == _timerSerial && EngineObject.Exists(this) && BaseAnimation is { } anim && EngineObject.Exists(anim) && anim.IsPlaying)
                await Tasks.NextFrame();
        }
        if (serial != _timerSerial || !EngineObject.Exists(this)) return;
        UIPopupManager.Hide(this);
    }

    public override void Hide(bool fromEscapeKey)
    {
        base.Hide(fromEscapeKey);
        StopTimers();
    }

    private void StopTimers() => _timerSerial++;
}

/// <summary>The notice-style toast.</summary>
public sealed class UIPopupToastMessageNotiStyle : UIPopupToastMessage
{
    public override ToastMessagePopupType PopupType => ToastMessagePopupType.Notice;
}
