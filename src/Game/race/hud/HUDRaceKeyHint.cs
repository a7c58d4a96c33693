using System.Numerics;
using Engine;
using Game.Race.Actors;
using Game.Race.Session;

namespace Game.Race.Hud;

/// <summary>
/// The first tutorial's key hint: the keyboard twin's steering and brake keys stand on the control pad's buttons (a key
/// cap on the left, right and brake pads) under the captions "Steer" and "Brake"; on the joystick pad one caption with
/// the steering keys stands above the stick; during the countdown the start-boost button carries the up arrow. It shows
/// from the countdown and waits for what it asks: it stays up in the race until the player steers (or hands the car to
/// AUTO), then goes <see cref="LingerSeconds"/> later, fading over <see cref="FadeSeconds"/>; it comes back while the
/// player's car gets nowhere (less than <see cref="StuckDistance"/> along the track in <see cref="StuckSeconds"/>, at a
/// wall or turned round) without a steer, and goes again with the next one. It is built on the pad in use the first
/// time it shows, each piece in a canvas group of its own that ignores the pad's, so it shows while the pad is still
/// hidden for the countdown. Nothing outside the first tutorial. On the race HUD's root; main thread.
/// </summary>
public sealed class HUDRaceKeyHint : Component
{
    /// <summary>Seconds the hint stays after the steer it asked for.</summary>
    public const float LingerSeconds = 1f;

    public const float FadeSeconds = 0.5f;

    /// <summary>A car that covers less than <see cref="StuckDistance"/> metres of the track in this many seconds is stuck.</summary>
    public const float StuckSeconds = 3f;

    public const float StuckDistance = 15f;

    public const string SteerTextKey = "InGame_KeyHint_Steer", BrakeTextKey = "InGame_KeyHint_Brake";

    private static readonly Color CapColor = new(0.08f, 0.1f, 0.16f, 0.85f);
    private static readonly Color CaptionColor = new(0f, 0f, 0f, 0.55f);

    private readonly List<CanvasGroup> _groups = [];

    // The start button's key cap: only while the countdown runs (the button goes with it).
    private CanvasGroup? _startCap;
    private HUDRaceController? _builtOn;

    // Waiting for a steer; the race second it came (the hint goes from there); where and when the progress was sampled.
    private bool _waiting = true;
    private float _steeredAt;
    private float _sampleAt = float.NaN, _sampleDistance;

    /// <summary>The hint's opacity this frame (0 when hidden).</summary>
    public float Alpha { get; private set; }

    /// <summary>The hint asks for a steer (shown in the race until one comes).</summary>
    public bool IsWaitingForSteer => _waiting;

    /// <summary>The texts the hint shows, in building order (captions and key caps).</summary>
    public List<string> Texts { get; } = [];

    /// <summary>The first tutorial a newcomer meets is running.</summary>
    public static bool IsFirstTutorial => TutorialManager.IsTutorialActive && TutorialManager.TutorialIndex == 0;

    /// <summary>
    /// The hint's opacity in a race state after <paramref name="raceSeconds"/> of racing, for the player's car: in the
    /// countdown it shows; in the race it shows until the car is steered (or on AUTO), then lingers and fades, and
    /// shows again while the car gets nowhere without a steer.
    /// </summary>
    public float Follow(RaceManager.RaceState state, float raceSeconds, ActorUser me)
    {
        switch (state)
        {
            case RaceManager.RaceState.START_COUNT:
                _waiting = true;
                _sampleAt = float.NaN;
                return 1f;
            case RaceManager.RaceState.START:
                break;
            default:
                return 0f;
        }

        var d = me.Driving;
        bool steering = d.IsPressedLeft || d.IsPressedRight;
        bool auto = me.GetActorState(ActorState.AUTO_HANDLE_ON);
        if (_waiting)
        {
            if (!steering && !auto) return 1f;
            _waiting = false;
            _steeredAt = raceSeconds;
            _sampleAt = float.NaN;
        }

        if (!auto && Stuck(raceSeconds, d.TotalRaceDistance, steering))
        {
            _waiting = true;
            return 1f;
        }
        return Math.Clamp((_steeredAt + LingerSeconds + FadeSeconds - raceSeconds) / FadeSeconds, 0f, 1f);
    }

    // One sample each StuckSeconds: stuck when the car covered too little since the last one and is not being steered.
    private bool Stuck(float now, float distance, bool steering)
    {
        if (steering || float.IsNaN(_sampleAt) || now < _sampleAt)
        {
            (_sampleAt, _sampleDistance) = (now, distance);
            return false;
        }
        if (now - _sampleAt < StuckSeconds) return false;
        bool stuck = distance - _sampleDistance < StuckDistance;
        (_sampleAt, _sampleDistance) = (now, distance);
        return stuck;
    }

    /// <summary>How a key of the keyboard twin reads on a key cap.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.LeftControl => "Ctrl",
        _ => key.ToString(),
    };

    public override void OnFrame()
    {
        float alpha = IsFirstTutorial && RaceStorage.Me is { } me ? Follow(RaceManager.StateType, RaceManager.ElapsedTime, me) : 0f;
        if (alpha > 0f && GetComponent<HUDRace>()?.ControlPad is { } pad && !ReferenceEquals(pad, _builtOn)) Build(pad);
        if (_startCap is { } startCap && EngineObject.Exists(startCap))
        {
            bool counting = alpha > 0f && RaceManager.StateType == RaceManager.RaceState.START_COUNT;
            startCap.Alpha = counting ? 1f : 0f;
            if (startCap.SceneObject.ActiveSelf != counting) startCap.SceneObject.SetActive(counting);
        }
        if (alpha == Alpha) return;
        Alpha = alpha;
        foreach (var g in _groups)
        {
            if (!EngineObject.Exists(g)) continue;
            g.Alpha = alpha;
            g.SceneObject.SetActive(alpha > 0f);
        }
    }

    private void Build(HUDRaceController pad)
    {
        foreach (var g in _groups)
            if (EngineObject.Exists(g)) Destroy(g.SceneObject);
        _groups.Clear();
        if (_startCap is { } oldCap && EngineObject.Exists(oldCap)) Destroy(oldCap.SceneObject);
        _startCap = null;
        Texts.Clear();
        _builtOn = pad;
        // The countdown's start-boost button takes the up arrow.
        if (GetComponentInChildren<HUDRaceStartButton>(true)?.BoostBtn is { } boost)
        {
            _startCap = Group("KeyHint_StartBoost", boost.Transform, new Vector2(56f, 28f), new Vector2(0f, -36f));
            _groups.Remove(_startCap); // shown by the countdown alone
            AddBack(_startCap, CapColor);
            AddText(_startCap, KeyName(GameKeySensor.StartBoostKeyCode), 22f);
        }
        string steer = App.Localization.Text(SteerTextKey);
        if (pad.GetComponentInChildren<HUDRaceDirectionPad>() is { LeftArrow: { } left, RightArrow: { } right, DownArrow: { } down })
        {
            Cap(left.Transform, GameKeySensor.LeftKeyCode);
            Cap(right.Transform, GameKeySensor.RightKeyCode);
            Cap(down.Transform, GameKeySensor.BrakeKeyCode);
            Caption(steer, left.Transform, right.Transform);
            Caption(App.Localization.Text(BrakeTextKey), down.Transform, down.Transform);
        }
        else if (pad.GetComponentInChildren<HUDRaceJoyStickPad>() is { } stick)
        {
            Caption($"{steer}  {KeyName(GameKeySensor.LeftKeyCode)} {KeyName(GameKeySensor.RightKeyCode)}", stick.Transform, stick.Transform, inside: true);
        }
    }

    // A key cap on the lower part of a pad button.
    private void Cap(Transform button, Key key)
    {
        var group = Group("KeyHint_" + key, button, new Vector2(56f, 28f), new Vector2(0f, -30f));
        AddBack(group, CapColor);
        AddText(group, KeyName(key), 22f);
    }

    // A caption over the buttons from first to last, just above their top edge (or, inside, over the element's top part).
    private void Caption(string text, Transform first, Transform last, bool inside = false)
    {
        var a = RectOf(first);
        var b = RectOf(last);
        float x0 = a.AnchoredPosition.X - a.SizeDelta.X * 0.5f, x1 = b.AnchoredPosition.X + b.SizeDelta.X * 0.5f;
        float top = a.AnchoredPosition.Y + a.SizeDelta.Y * 0.5f;
        var position = inside ? new Vector2(0f, a.SizeDelta.Y * 0.5f - 16f) : new Vector2((x0 + x1) * 0.5f, top + 18f);
        var group = Group("KeyHint_Caption", inside ? first : first.Parent!, new Vector2(Math.Max(x1 - x0, 100f), 28f), position);
        AddBack(group, CaptionColor);
        AddText(group, text, 17f);
    }

    private CanvasGroup Group(string name, Transform parent, Vector2 size, Vector2 position)
    {
        var rect = UiFactory.CreateRect(name, parent, size, position);
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.IgnoreParentGroups = true;
        group.BlocksRaycasts = false;
        group.Alpha = Alpha;
        rect.SceneObject.SetActive(Alpha > 0f);
        _groups.Add(group);
        return group;
    }

    private static RectTransform RectOf(Transform t) => RectTransform.Of(t.SceneObject);

    private static void AddBack(CanvasGroup group, Color color)
    {
        var image = UiFactory.CreateImage("Back", group.Transform, color, RectOf(group.Transform).SizeDelta);
        image.RaycastTarget = false;
    }

    private void AddText(CanvasGroup group, string text, float size)
    {
        var label = UiFactory.CreateLabel("Text", group.Transform, text, size, TextAnchor.MiddleCenter, RectOf(group.Transform).SizeDelta);
        label.RaycastTarget = false;
        Texts.Add(text);
    }
}
