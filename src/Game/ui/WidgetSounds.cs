using System.Numerics;
using Engine;
using Game.Core;
using Game.Race.Sound;

namespace Game.UI;

/// <summary>Plays its interface sound on every pointer click of its object.</summary>
public sealed class ButtonClickSound : Component, IPointerClickHandler
{
    private static readonly List<Button> Buttons = [];

    public UIType Type { get; set; } = UIType.ButtonClick;

    public void OnPointerClick(PointerEventData eventData) => UISound.Play(Type);

    /// <summary>
    /// Gives every button under <paramref name="root"/> (itself included, hidden ones too) the click sound, as the
    /// lobby's and the popups' buttons carry it, and every toggle its toggle sound; one that has it keeps it. Main thread.
    /// </summary>
    public static void AddToButtons(SceneObject? root)
    {
        if (root is null || !EngineObject.Exists(root)) return;
        Buttons.Clear();
        root.GetComponentsInChildren(true, Buttons);
        foreach (var button in Buttons)
            if (button.GetComponent<ButtonClickSound>() is null) button.SceneObject.AddComponent<ButtonClickSound>();
        Buttons.Clear();
        ToggleClickSound.AddToToggles(root);
    }
}

/// <summary>Plays its sound (".ogg") on every value change of the toggle on its object, whatever the value.</summary>
public sealed class ToggleClickSound : Component
{
    /// <summary>The sound the lobby's and the popups' toggles click with.</summary>
    public const string LobbyClick = "UI_Click";

    private static readonly List<Toggle> Toggles = [];

    public string ClickSound { get; set; } = string.Empty;

    public override void OnCreate() => GetComponent<Toggle>()?.OnValueChanged.AddListener(_ => SoundManager.GetInstance?.PlaySound(ClickSound, ".ogg"));

    /// <summary>
    /// Gives every toggle under <paramref name="root"/> (itself included, hidden ones too) the click sound
    /// <see cref="LobbyClick"/>; a toggle that has one keeps it. Main thread.
    /// </summary>
    public static void AddToToggles(SceneObject? root)
    {
        if (root is null || !EngineObject.Exists(root)) return;
        Toggles.Clear();
        root.GetComponentsInChildren(true, Toggles);
        foreach (var toggle in Toggles)
            if (toggle.GetComponent<ToggleClickSound>() is null) toggle.SceneObject.AddComponent<ToggleClickSound>().ClickSound = LobbyClick;
        Toggles.Clear();
    }
}

/// <summary>
/// Plays its sound (".ogg") when enabled and, with <see cref="EventType.EnableAndDisable"/>, stops it when disabled;
/// a wait-until event forgets the source once it no longer plays this sound.
/// </summary>
public sealed class ObjectEnableSound : Component
{
    public enum EventType { EnableOnly = 0, EnableAndDisable = 1 }

    private AudioSource? _audioSource;

    public string SoundName { get; set; } = string.Empty;

    public EventType EventTyps { get; set; }

    public override void OnEnable() => SoundManager.GetInstance?.PlaySound(SoundName, ".ogg", null, 0f, false, source =>
    {
        if (source is null) return;
        _audioSource = source;
        UntilEventManager.Instance?.AddUntilEvent(
            () => !EngineObject.Exists(source) || !source.IsPlaying || source.Clip is null || source.Clip.Name != SoundName,
            () => { if (EngineObject.Exists(this)) StopSound(); });
    });

    public override void OnDisable()
    {
        if (EventTyps == EventType.EnableAndDisable) StopSound();
    }

    private void StopSound()
    {
        if (_audioSource is { } s && EngineObject.Exists(s) && s.Clip?.Name == SoundName) s.Stop();
        _audioSource = null;
    }
}

/// <summary>Turns its object to face the race's main camera, about the vertical axis only when <see cref="FixYAxis"/>.</summary>
public sealed class BillboardObject : Component
{
    private Vector3 _angles;

    public bool FixYAxis { get; set; } = true;

    public override void OnCreate() => _angles = Transform.EulerAngles;

    public override void OnFrame()
    {
        if (Camera.Main is not { } camera) return;
        var t = Transform;
        if (!FixYAxis)
        {
            t.LookAt(camera.Transform.Position, Vector3.UnitY);
            return;
        }
        var dir = camera.Transform.Position - t.Position;
        dir.Y = 0f;
        dir = dir.LengthSquared() < 1e-10f ? Vector3.Zero : Vector3.Normalize(dir);
        float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        t.EulerAngles = new Vector3(_angles.X, yaw, _angles.Z);
    }
}
