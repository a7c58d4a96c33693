using Engine;

namespace Game.UI;

/// <summary>
/// A button that reports being held: <see cref="OnHold"/> with true when a pointer presses it and with false when
/// that pointer is released (or the button is disabled while held). Main thread only.
/// </summary>
public sealed class UIHoldButton : UiElement, IPointerDownHandler, IPointerUpHandler
{
    private int? _pointer;

    public Action<bool>? OnHold { get; set; }

    public bool IsHeld => _pointer is not null;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_pointer is not null) return;
        _pointer = eventData.PointerId;
        OnHold?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_pointer != eventData.PointerId) return;
        Release();
    }

    public override void OnDisable() => Release();

    /// <summary>Presses (true) or releases (false) as a pointer would.</summary>
    public void Hold(bool held)
    {
        if (held == IsHeld) return;
        if (held)
        {
            _pointer = -1;
            OnHold?.Invoke(true);
        }
        else Release();
    }

    private void Release()
    {
        if (_pointer is null) return;
        _pointer = null;
        OnHold?.Invoke(false);
    }
}
