using System.Numerics;
using Engine;
using Game.App;
using Game.Protocol.Enums;
using Game.Race.Hud;
using AppPreset = Game.App.GameOptionController;

namespace Game.UI;

public sealed partial class UIPopupIngameHudCustomizing
{
    // ---- the HUD copy -------------------------------------------------------------------------------------------

    /// <summary>
    /// Makes the HUD copy a picture inside the HUD area: fully opaque, without canvases, scalers or raycasters of its
    /// own, its keyboard twin off, stretched over the area and clipped to it by a mask whose graphic is not drawn.
    /// </summary>
    private void MakeDisplayOnly()
    {
        if (HudCopy is null) return;
        HudCopy.RootCanvasGroup.Alpha = 1f;
        var root = HudCopy.SceneObject;
        foreach (var canvas in root.GetComponentsInChildren<Canvas>(includeInactive: true))
        {
            var holder = canvas.SceneObject;
            if (holder.GetComponent<GraphicRaycaster>() is { } raycaster) DestroyImmediate(raycaster);
            if (holder.GetComponent<CanvasScaler>() is { } scaler) DestroyImmediate(scaler);
            DestroyImmediate(canvas);
        }
        foreach (var sensor in root.GetComponentsInChildren<GameKeySensor>(includeInactive: true)) sensor.Enabled = false;
        if (HudArea is not null) HudArea.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        var rect = root.GetComponent<RectTransform>()!;
        rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        rect.Transform.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        var image = root.GetOrAddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        image.RaycastTarget = false;
        root.GetOrAddComponent<RectMask>().ShowMaskGraphic = false;
    }

    /// <summary>
    /// Builds the HUD copy for a layout (none: the built-in one), a race mode and a pad type: resets what is shown,
    /// brings back a pad made before or makes it (capturing its built-in layout the first time), applies the layout
    /// and shows only the elements that this editor shows in that mode.
    /// </summary>
    private void BuildHud(AppPreset.HUDCustomizingDataSet? set, RaceType mode, int controllerType)
    {
        var hud = HudCopy;
        if (hud is null) return;
        if (hud.ControlPad is not null) ResetCustomizingData(false);
        var current = hud.ControlPad;
        if (_pads.TryGetValue(controllerType, out var cached) && EngineObject.Exists(cached))
        {
            if (!ReferenceEquals(cached, current))
            {
                Park(current);
                cached.SceneObject.SetActive(true);
                hud.ControlPad = cached;
            }
            bool matches = set is not null && set.ContorllerType == controllerType && set.ContorllerModeType == mode;
            Keep(hud.ApplyCustomizingSettings(matches ? set!.ToRaceHudSet() : null));
        }
        else
        {
            if (!hud.CreateController(controllerType))
            {
                Log.Error($"CreateController Fail [_controllerType : {controllerType}]", this);
                return;
            }
            var made = hud.ControlPad!;
            _pads[controllerType] = made;
            if (current is not null && !ReferenceEquals(current, made)) Park(current);
            if (!_builtIn.ContainsKey(controllerType))
            {
                var builtIn = new AppPreset.HUDCustomizingDataSet();
                builtIn.SaveHUDCustomizingData(mode, controllerType, hud.SceneObject);
                _builtIn[controllerType] = builtIn;
            }
            Keep(hud.ApplyCustomizingSettings(set?.ToRaceHudSet()));
            MakeEditable();
        }

        foreach (var element in hud.SceneObject.GetComponentsInChildren<HudCustomizingComponent>(includeInactive: true))
            if (element.HudActivate is { } rule) element.SceneObject.SetActive(rule.ShowCustomizingPopup && rule.EqualType(mode));
    }

    private void Keep(List<HudCustomizingComponent> elements)
    {
        _elements.Clear();
        _elements.AddRange(elements);
    }

    private void Park(HUDRaceController? pad)
    {
        if (pad is null || !EngineObject.Exists(pad)) return;
        if (ParkingRoot is not null) pad.Transform.SetParent(ParkingRoot, false);
        pad.SceneObject.SetActive(false);
    }

    /// <summary>
    /// Everything under the HUD copy stops taking touches, playing particles and clips; each movable element takes
    /// touches over its whole rectangle (an invisible image when it has no picture) and reports them once to
    /// <see cref="OnSelectedHUD"/>; activation rules run their editor set-up.
    /// </summary>
    private void MakeEditable()
    {
        var root = HudCopy!.SceneObject;
        foreach (var graphic in root.GetComponentsInChildren<Graphic>(includeInactive: true)) graphic.RaycastTarget = false;
        foreach (var particles in root.GetComponentsInChildren<UiParticleSystem>(includeInactive: true)) particles.SceneObject.SetActive(false);
        foreach (var clip in root.GetComponentsInChildren<ClipAnimation>(includeInactive: true)) clip.Enabled = false;
        foreach (var element in root.GetComponentsInChildren<HudCustomizingComponent>(includeInactive: true))
        {
            Graphic? touch = element.SceneObject.GetComponent<RawImage>() as Graphic ?? element.SceneObject.GetComponent<Image>();
            touch ??= AddTransparentImage(element.SceneObject);
            touch.RaycastTarget = true;
            if (_subscribed.Add(element)) element.OnClickEvent += _onSelected;
        }
        foreach (var rule in root.GetComponentsInChildren<HudActivate>(includeInactive: true)) rule.InitializeCustomizing();
        SendScreenWideElementsBack(root);
    }

    /// <summary>
    /// An element as large as the HUD (a group spread over the whole screen) takes touches everywhere once it is
    /// touchable; it goes behind the other elements of its parent, so every smaller element stays within reach and
    /// the wide one is touched where nothing else is.
    /// </summary>
    private void SendScreenWideElementsBack(SceneObject root)
    {
        // The popup's reference screen: the HUD area is laid out over it only once the popup is drawn.
        var size = SceneObject.GetComponent<CanvasScaler>()?.ReferenceResolution ?? new Vector2(1280f, 720f);
        foreach (var element in root.GetComponentsInChildren<HudCustomizingComponent>(includeInactive: true))
        {
            element.Root.EnsureLaidOut();
            var own = element.Root.Rect.Size;
            if (own.X >= size.X - 1f && own.Y >= size.Y - 1f) element.Transform.SetAsFirstSibling();
        }
    }

    private static Image AddTransparentImage(SceneObject holder)
    {
        var image = holder.AddComponent<Image>();
        image.Color = new Color(1f, 1f, 1f, 0f);
        return image;
    }

    // ---- switching ----------------------------------------------------------------------------------------------

    /// <summary>Builds the HUD for a mode and pad, with the preset's layout of that mode only when it uses that pad.</summary>
    private void ChangeController(RaceType mode, int controllerType)
    {
        AppPreset.HudCustomizingValues.TryGetValue(PresetNo, mode, out var set);
        BuildHud(set is not null && set.ContorllerType == controllerType ? set : null, mode, controllerType);
        ModeType = mode;
        ControllerType = controllerType;
    }

    public void OnChangeModeType(int index)
    {
        if (index == (int)ModeType)
        {
            CloseDropdowns();
            return;
        }
        AskToSaveThen(() => SwitchMode((RaceType)index));
    }

    public void OnChangeControllerType(int index)
    {
        if (index == ControllerType)
        {
            CloseDropdowns();
            return;
        }
        AskToSaveThen(() => SwitchController(index));
    }

    /// <summary>With unsaved edits, asks whether to save: yes saves then goes on, no goes on without saving.</summary>
    private void AskToSaveThen(Action next)
    {
        if (!HasEditLayout)
        {
            next();
            return;
        }
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(MESSAGE_ASK_SAVE_EDIT_LAYOUT_AND_LEAVE), () =>
        {
            OnClickSaveButton();
            next();
        }, next);
    }

    private void SwitchMode(RaceType mode)
    {
        int pad = 0;
        if (AppPreset.HudCustomizingValues.TryGetValue(PresetNo, mode, out var set) && set is not null) pad = PadOf(set);
        // The pad dropdown always names the pad that is built (pad 0 when the preset has no layout for the mode).
        ControllerDropdown?.SetSelectedItem(pad);
        ModeDropdown?.SetSelectedItem((int)mode);
        CloseDropdowns();
        ResetCustomizingData(false);
        ChangeController(mode, pad);
        ClearSelection();
    }

    private void SwitchController(int controllerType)
    {
        ControllerDropdown?.SetSelectedItem(controllerType);
        CloseDropdowns();
        ResetCustomizingData(false);
        ChangeController(ModeType, controllerType);
        ClearSelection();
    }

    private void ClearSelection()
    {
        _selected = null;
        _held = MoveDirection.None;
        HasEditLayout = false;
        SelectBorder.Hide();
        DeselectBorder.Hide();
    }

    private void CloseDropdowns()
    {
        ModeDropdown?.OpenDropdown(false);
        ControllerDropdown?.OpenDropdown(false);
    }

    // ---- selecting, sizing, fading, moving ----------------------------------------------------------------------

    /// <summary>An element was touched: it becomes the selection, the sliders show its size and opacity, the frames move.</summary>
    public void OnSelectedHUD(HudCustomizingComponent element)
    {
        if (ReferenceEquals(element, _selected)) return;
        float now = Time.RealtimeSinceStartup;
        if (_selected is not null && EngineObject.Exists(_selected) && SelectBorder.Rect is { } from)
        {
            float start = DeselectBorder.Curve.Evaluate(0f);
            from.EnsureLaidOut();
            DeselectBorder.Play(from.Transform.Position, from.SizeDelta, from.Pivot, from.LocalScale, new Vector3(start), now);
        }
        _selected = element;
        element.ApplyDatasFromPrefab();
        element.Root.EnsureLaidOut();
        SizeSlider?.SetValueWithoutNotify(SliderOfScale(element.Scale));
        OpacitySlider?.SetValueWithoutNotify(element.Alpha);
        var root = element.Root;
        SelectBorder.Play(root.Transform.Position, root.Rect.Size, root.Pivot, new Vector3(SelectBorder.Curve.Evaluate(0f)), root.LocalScale, now);
        if (_sideShown) AppearController(false);
    }

    /// <summary>The size slider's position for a scale: (scale − 0.5) / 1.5, and 0 at or below 0.5.</summary>
    public static float SliderOfScale(float scale) => scale > MinScale ? (scale - MinScale) / ScaleSpan : 0f;

    /// <summary>The scale of a size slider position: 0.5 at 0 to 2.0 at 1.</summary>
    public static float ScaleOfSlider(float value) => value * ScaleSpan + MinScale;

    public void OnChangeScale(float value)
    {
        if (_selected is null) return;
        var scale = new Vector3(ScaleOfSlider(value));
        _selected.Root.LocalScale = scale;
        if (SelectBorder.Rect is { } border) border.LocalScale = scale;
        SelectBorder.Retarget(scale);
        HasEditLayout = true;
    }

    public void OnChangeOpacity(float value)
    {
        if (_selected is null) return;
        _selected.SetAlpha(value);
        HasEditLayout = true;
    }

    public void OnClickMoveUp(bool isOn) => Hold(MoveDirection.Up, isOn);

    public void OnClickMoveDown(bool isOn) => Hold(MoveDirection.Down, isOn);

    public void OnClickMoveLeft(bool isOn) => Hold(MoveDirection.Left, isOn);

    public void OnClickMoveRight(bool isOn) => Hold(MoveDirection.Right, isOn);

    private void Hold(MoveDirection direction, bool isOn)
    {
        if (isOn)
        {
            _held = direction;
            return;
        }
        _held = MoveDirection.None;
        if (_selected is null || !EngineObject.Exists(_selected)) return;
        HasEditLayout = true;
        _selected.ApplyDatasFromPrefab();
    }

    // ---- reset, save, leave, side panel -------------------------------------------------------------------------

    /// <summary>Gives every element its built-in entry for the current pad and clears the edit mark; stores nothing.</summary>
    public void ResetCustomizingData(bool showMessage)
    {
        if (_builtIn.TryGetValue(ControllerType, out var builtIn))
        {
            foreach (var element in _elements)
            {
                if (!EngineObject.Exists(element) || !builtIn.TryGetValue(element.SerialNo, out var entry)) continue;
                element.SetCustomizingData(entry!.ToRaceHudData());
            }
        }
        HasEditLayout = false;
        if (_selected is not null && EngineObject.Exists(_selected) && SelectBorder.Rect is { } border)
        {
            _selected.Root.EnsureLaidOut();
            SelectBorder.MoveTo(_selected.Root.Transform.Position);
            border.LocalScale = _selected.Root.LocalScale;
        }
        if (showMessage) UIPopupWrapper.ShowToastPopup(Localization.Text(MESSAGE_RESET_LAYOUT_DONE), ToastMessagePopupType.Notice);
    }

    /// <summary>The reset button: asks first; yes resets with a notice, no changes nothing.</summary>
    public void OnClickReset() =>
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(MESSAGE_ASK_RESET_LAYOUT), () => ResetCustomizingData(true));

    /// <summary>Captures the HUD copy into the preset for the current mode and pad, stores it and flushes the store.</summary>
    public void OnClickSaveButton()
    {
        if (HudCopy is null) return;
        var presets = AppPreset.HudCustomizingValues;
        presets.SaveData(PresetNo, ModeType, ControllerType, HudCopy.SceneObject);
        presets.SavePrefs(PresetNo, true);
        HasEditLayout = false;
        UIPopupWrapper.ShowToastPopup(Localization.Text(MESSAGE_SAVE_LAYOUT_DONE), ToastMessagePopupType.Notice);
    }

    /// <summary>The exit button: with unsaved edits asks whether to save first; then closes.</summary>
    public void OnClickExit()
    {
        if (!HasEditLayout)
        {
            EscapeClose();
            return;
        }
        UIPopupWrapper.ShowMessageYesNoButtonPopup(Localization.Text(MESSAGE_ASK_SAVE_EDIT_LAYOUT_AND_LEAVE), () =>
        {
            OnClickSaveButton();
            EscapeClose();
        }, () => EscapeClose());
    }

    /// <summary>Shows or hides the side panel with its clip (blending when one plays) and closes both dropdowns.</summary>
    public void AppearController(bool show)
    {
        _sideShown = show;
        var clip = show ? _appearClip : _disappearClip;
        if (SidePanelAnimation is { } anim && clip is not null)
        {
            if (anim.IsPlaying) anim.CrossFade(clip.Name, 0.1f);
            else anim.Play(clip.Name);
        }
        CloseDropdowns();
    }
}
