using Engine;
using Game.PublisherSdk.Core;

namespace Game.PublisherSdk.UI.Screens;

/// <summary>
/// The base of the console screens: at its start it clears the UI selection (remembering it), shows the button pictures
/// of the controller family in use on the objects "MoveIcon" and "BtnIconA" to "BtnIconY", and follows controller
/// changes: another pad family swaps the pictures, keyboard-and-mouse or touch hands the screen to its desktop twin
/// (<see cref="ChangeToPcUI"/>). The selection it found is given back when the screen closes.
/// </summary>
public abstract partial class ZunConsoleUI : Component
{
    protected SceneObject? prevSelected;
    protected Dictionary<InputControllerType, IconContainer> iconDictionary = new();
    private bool _subscribed;

    /// <summary>The screen object (the root its callbacks hand out).</summary>
    public SceneObject ScreenObject => SceneObject;

    public override void OnStart() => OnScreenStart();

    public override void OnDestroyed() => OnScreenDestroyed();

    /// <summary>The start hook; overriding screens run the base first.</summary>
    protected virtual void OnScreenStart()
    {
        var events = UiSystem.Current.Events;
        prevSelected = events.CurrentSelected;
        events.SetSelectedGameObject(null);
        iconDictionary = new Dictionary<InputControllerType, IconContainer>
        {
            [InputControllerType.XboxController] = new("Xbox_L_Stick_Default", "Xbox_Button_A_Default", "Xbox_Button_B_Default", "Xbox_Button_X_Default", "Xbox_Button_Y_Default"),
            [InputControllerType.DualSense] = new("Xbox_L_Stick_Default", "PS_Button_Cross", "PS_Button_Circle", "PS_Button_Square", "PS_Button_Triangle"),
            [InputControllerType.ProCon] = new("Xbox_L_Stick_Default", "Xbox_Button_A_Default", "Xbox_Button_B_Default", "Xbox_Button_X_Default", "Xbox_Button_Y_Default"),
        };
        if (iconDictionary.TryGetValue(ZunSDK.GetInputController().GetControllerType(), out var icons)) ApplyIcons(icons);
        ZunSDK.GetInputController().OnInputControllerChanged += UpdateController;
        _subscribed = true;
    }

    /// <summary>The destroy hook: the controller subscription ends and the selection found at the start comes back.</summary>
    protected virtual void OnScreenDestroyed()
    {
        if (_subscribed) ZunSDK.GetInputController().OnInputControllerChanged -= UpdateController;
        _subscribed = false;
        if (prevSelected is { IsAlive: true } previous && UiSystem.Current.Events.CurrentSelected is null) UiSystem.Current.Events.SetSelectedGameObject(previous);
    }

    /// <summary>Hands the screen to its desktop twin; the base keeps it open.</summary>
    protected virtual void ChangeToPcUI() { }

    public void UpdateController(InputControllerType previousType, InputControllerType currentType)
    {
        if (!iconDictionary.TryGetValue(currentType, out var icons))
        {
            ChangeToPcUI();
            return;
        }
        ApplyIcons(icons);
    }

    private void ApplyIcons(IconContainer icons)
    {
        SetButtonIcon("MoveIcon", icons.MoveIcon, 32f, 62f);
        SetButtonIcon("BtnIconA", icons.BtnIconA, 0f, 0f);
        SetButtonIcon("BtnIconB", icons.BtnIconB, 0f, 0f);
        SetButtonIcon("BtnIconX", icons.BtnIconX, 0f, 0f);
        SetButtonIcon("BtnIconY", icons.BtnIconY, 0f, 0f);
    }

    /// <summary>Shows <paramref name="sprite"/> on the first image on or below the first object named <paramref name="objectName"/>.</summary>
    public void SetButtonIcon(string objectName, Sprite? sprite, float width, float height)
    {
        if (ZunUtil.FindChildWithName(SceneObject, objectName) is not { } target) return;
        if (target.GetComponentInChildren<Image>(true) is not { } image) return;
        if (width != 0f || height != 0f) image.RectTransform.SizeDelta = new System.Numerics.Vector2(width, height);
        if (sprite is not null) image.Sprite = sprite;
    }

    /// <summary>Closes this screen (its caller's callbacks usually do it).</summary>
    protected void DestroySelf()
    {
        if (EngineObject.Exists(SceneObject)) EngineObject.Destroy(SceneObject);
    }
}
