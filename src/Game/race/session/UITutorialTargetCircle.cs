using System.Numerics;
using Engine;
using Game.App;

namespace Game.Race.Session;

/// <summary>
/// The pulsing circle that points a first-time player at a control: an appear clip, an idle clip for
/// <see cref="_disAppearDelay"/> seconds, a disappear clip, then the circle removes itself; a looping circle idles
/// until it is disabled. Disabled or finished, it is destroyed unless <see cref="SetDontDestroy"/> was called.
/// Created over any interface rectangle by <see cref="Create"/>, or kept by an interface asset (the item button's
/// indicator). Main thread only.
/// </summary>
public sealed class UITutorialTargetCircle : Component
{
    public const string ObjectName = "UITutorialTargetCircle";

    private static readonly Vector2 _halfVector2 = new(0.5f, 0.5f);

    public ClipAnimation? _anim;
    public string _appearName = "Appear";
    public string _idleName = "Idle";
    public string _disAppearName = "Disappear";
    public float _disAppearDelay = 3f;

    private bool _isLoop;
    private bool _isRunningAppear;
    private bool _isRunningIdle;
    private bool _dontDestroy;
    private float _disApopearDelayElapsedTime;

    public bool IsLoop => _isLoop;
    public bool IsRunningAppear => _isRunningAppear;
    public bool IsRunningIdle => _isRunningIdle;
    public bool DontDestroy => _dontDestroy;

    /// <summary>The clip now playing, or null (diagnostics and tests).</summary>
    public string? PlayingClip =>
        _anim is null ? null : _anim.IsPlayingClip(_appearName) ? _appearName : _anim.IsPlayingClip(_idleName) ? _idleName
            : _anim.IsPlayingClip(_disAppearName) ? _disAppearName : null;

    /// <summary>
    /// Loads the circle object under <paramref name="root"/>, centres it on the root's rectangle, plays it and hands it
    /// to <paramref name="callback"/> (nothing when the template is missing).
    /// </summary>
    public static void Create(Transform root, bool isLoop, Action<UITutorialTargetCircle>? callback)
    {
        ResourceManager.LoadObject(ResourceManager.POPUP_FOLDER, ObjectName, o =>
        {
            if (o is null || !EngineObject.Exists(root)) return;
            var circle = o.GetComponent<UITutorialTargetCircle>() ?? o.AddComponent<UITutorialTargetCircle>();
            var rect = RectTransform.Of(root.SceneObject);
            var size = rect.SizeDelta;
            o.Transform.LocalPosition = new Vector3(size.X * _halfVector2.X - size.X * rect.Pivot.X, size.Y * _halfVector2.Y - size.Y * rect.Pivot.Y, 0f);
            circle.Play(isLoop);
            callback?.Invoke(circle);
        }, root, false, true);
    }

    /// <summary>The code-built interface object (<see cref="Build"/>) as the template "UI_Popup/UITutorialTargetCircle".</summary>
    public static void RegisterTemplate()
    {
        string address = ResourceManager.POPUP_FOLDER + "/" + ObjectName;
        if (Assets.HasTemplate(address)) return;
        Assets.RegisterTemplate(address, static () => Build().SceneObject);
    }

    /// <summary>
    /// A code-built circle of <paramref name="size"/> interface units: a ring image that takes no touches (so the control
    /// under it still does) with its three clips (a pop in, a pulse, a fade out). Not played yet.
    /// </summary>
    public static UITutorialTargetCircle Build(float size = 120f)
    {
        var o = new SceneObject(ObjectName);
        RectTransform.Of(o).SizeDelta = new Vector2(size, size);
        var ring = o.AddComponent<Image>();
        ring.Sprite = RingSprite();
        ring.Color = new Color(1f, 0.85f, 0.2f, 0.9f);
        ring.RaycastTarget = false;
        var anim = o.AddComponent<ClipAnimation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Scale("Appear", 0.3f, AnimationWrapMode.Once, (0f, 0.2f), (0.3f, 1f)));
        anim.AddClip(Scale("Idle", 1f, AnimationWrapMode.Loop, (0f, 1f), (0.5f, 1.15f), (1f, 1f)));
        anim.AddClip(Scale("Disappear", 0.3f, AnimationWrapMode.Once, (0f, 1f), (0.3f, 0f)));
        var circle = o.AddComponent<UITutorialTargetCircle>();
        circle._anim = anim;
        return circle;
    }

    // The ring drawn for this runtime, shared by its circles.
    private sealed class State
    {
        public Sprite? Ring;
    }

    /// <summary>A soft-edged white ring, drawn once per runtime and shared.</summary>
    private static Sprite RingSprite()
    {
        var s = RuntimeServices.Of<State>();
        if (s.Ring is not null) return s.Ring;
        const int n = 64;
        var texture = new Texture(n, n, "TutorialRing");
        float c = (n - 1) * 0.5f, outer = n * 0.5f - 1f, inner = outer - 7f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                float a = Math.Clamp(Math.Min(outer - d, d - inner), 0f, 1.5f) / 1.5f;
                texture.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255f)));
            }

        texture.Apply();
        return s.Ring = new Sprite(texture, name: "TutorialRing");
    }

    private static AnimationClip Scale(string name, float length, AnimationWrapMode mode, params (float t, float v)[] keys)
    {
        var clip = new AnimationClip(name, length, mode);
        var frames = new Keyframe[keys.Length];
        for (int i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].t, keys[i].v);
        clip.SetCurve("", AnimatedProperty.LocalScaleX, new KeyframeCurve(frames));
        clip.SetCurve("", AnimatedProperty.LocalScaleY, new KeyframeCurve(frames));
        return clip;
    }

    public override void OnCreate() => _anim ??= SceneObject.GetComponent<ClipAnimation>();

    /// <summary>Starts over: without loop the appear clip, with loop the idle clip at once.</summary>
    public void Play(bool isLoop)
    {
        _isLoop = isLoop;
        _disApopearDelayElapsedTime = 0f;
        _isRunningAppear = !isLoop;
        _isRunningIdle = isLoop;
        _anim?.Play(isLoop ? _idleName : _appearName);
    }

    public void SetDontDestroy() => _dontDestroy = true;

    public override void OnFrame()
    {
        if (_anim is { IsPlaying: true })
        {
            if (!_isRunningIdle || _isLoop) return;
            _disApopearDelayElapsedTime += Time.DeltaTime;
            if (_disApopearDelayElapsedTime < _disAppearDelay) return;
            _isRunningIdle = false;
            _anim.Play(_disAppearName);
            return;
        }

        if (_isRunningAppear)
        {
            _isRunningAppear = false;
            _isRunningIdle = true;
            _anim?.Play(_idleName);
            return;
        }

        if (!_dontDestroy) Destroy(SceneObject);
    }

    public override void OnDisable()
    {
        if (!_dontDestroy && EngineObject.Exists(SceneObject)) Destroy(SceneObject);
    }
}
