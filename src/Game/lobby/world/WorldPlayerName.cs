using System.Numerics;
using System.Text;
using Engine;

namespace Game.Lobby.World;

/// <summary>
/// The tag over a car of the lobby world: the nickname (shrinking with distance; never shown over my own car), an
/// emoticon that pops up, and a bubble with the player's last chat line, which also hides beyond a culling distance.
/// Tags hide when their car leaves the screen. The world makes one per car from a template. Main thread.
/// </summary>
public sealed class WorldPlayerName : Component
{
    public const float MyHeight = 2f;
    public const string Ellipsis = "...";

    public SceneObject? _root;
    public Label? _textName;
    public RectTransform? _parentTransform;
    public SceneObject? _emoticonRoot;
    public Image? _emoticonIcon;
    public float _height = 2.6f;
    public float _distanceMin = 12f;
    public float _reductionRate = 0.5f;
    public SceneObject? _chatRoot;
    public float _chatShowTime = 5f;
    public Label? _chatText;
    public float _chatDistanceMin = 10f;
    public float _chatCullingDistance = 40f;
    public float _chatReductionRate = 0.5f;
    public int _maxChatLineLength = 16;
    public int _maxChatLength = 48;

    private ActorWorld? _target;
    private Camera? _cam;
    private float _chatTime;
    private bool _emoticonUp;
    private readonly StringBuilder _chatBuilder = new();

    /// <summary>Makes a copy of this template under a parent (the engine's copy starts labels and pictures fresh).</summary>
    public Func<Transform?, WorldPlayerName>? MakeCopy { get; set; }

    public float Distance { get; set; }

    public bool InScreen { get; set; }

    public ActorWorld? Target => _target;

    public long AccountSN => _target?.UserInfo?.No ?? 0;

    /// <summary>The emoticon number shown last (0 before any).</summary>
    public int Emoticon { get; private set; }

    public string ChatLine => _chatText?.Text ?? string.Empty;

    public bool IsChatShown => _chatRoot is { ActiveSelf: true };

    public bool IsNameShown => _root is { ActiveSelf: true };

    public void Initialize(ActorWorld target, Camera? cam)
    {
        _target = target;
        _cam = cam;
        _emoticonRoot?.SetActive(false);
        _chatRoot?.SetActive(false);
        SetNickname(target.UserInfo?.NickName ?? string.Empty);
        if (!target.IsMe) return;
        _height = MyHeight;
        _root?.SetActive(false);
    }

    public void SetNickname(string text)
    {
        if (_textName is not null) _textName.Text = text ?? string.Empty;
    }

    /// <summary>Shows or hides the name part of another player's tag; my own tag's name part stays hidden.</summary>
    public void SetActive(bool active)
    {
        if (_target is null || _target.IsMe || _root is null) return;
        if (_root.ActiveSelf != active) _root.SetActive(active);
    }

    public override void OnFrame()
    {
        if (_target is null || !Exists(_target) || _cam is null || !Exists(_cam)) return;
        UpdateName();
        UpdateChat(Time.DeltaTime);
        UpdateEmoticon();
    }

    private float _scale;

    private void UpdateName()
    {
        var anchor = _target!.Transform.Position + new Vector3(0f, _height, 0f);
        var v = _cam!.WorldToViewportPoint(anchor);
        Distance = v.Length();
        _scale = Scale(_distanceMin, Distance, _reductionRate);
        InScreen = v.X > 0f && v.X < 1f && v.Y > 0f && v.Y < 1f && v.Z > 0f;
        bool visible = InScreen && _scale > 0f;
        SetActive(visible);
        if (!visible) return;
        if (_parentTransform is { } parent)
        {
            var ps = parent.Transform.LossyScale;
            var pp = parent.Transform.Position;
            Transform.Position = new Vector3((v.X - 0.5f) * parent.Width * ps.X + pp.X, (v.Y - 0.5f) * parent.Height * ps.Y + pp.Y, pp.Z);
        }
        if (_root is not null) _root.Transform.LocalScale = new Vector3(_scale);
    }

    /// <summary>
    /// The emoticon stays up until its clip ends; its car leaving the screen ends it too (off screen the tag is not
    /// moved, so the emoticon would hang where the car left the screen).
    /// </summary>
    private void UpdateEmoticon()
    {
        if (_emoticonRoot is null || !_emoticonUp) return;
        if (InScreen && _emoticonClip is not null && Exists(_emoticonClip) && _emoticonClip.IsPlaying) return;
        _emoticonUp = false;
        _emoticonRoot.SetActive(false);
    }

    /// <summary>1 up to the minimum distance, then down towards 1 − rate far away.</summary>
    public static float Scale(float distanceMin, float distance, float rate)
    {
        float k = distance > 0f ? Math.Clamp(distanceMin / distance, 0f, 1f) : 0f;
        return 1f + (k - 1f) * Math.Clamp(rate, 0f, 1f);
    }

    private void UpdateChat(float dt)
    {
        if (_chatRoot is null) return;
        _chatTime -= dt;
        if (_chatTime < 0f)
        {
            if (_chatRoot.ActiveSelf) _chatRoot.SetActive(false);
            return;
        }
        float scale = Scale(_chatDistanceMin, Distance, _chatReductionRate);
        bool show = InScreen && Distance < _chatCullingDistance && scale > 0f;
        if (_chatRoot.ActiveSelf != show) _chatRoot.SetActive(show);
        if (show) _chatRoot.Transform.LocalScale = new Vector3(scale);
    }

    /// <summary>The line cut to the longest shown, in lines of the line length, "..." after a cut.</summary>
    public void SetChatText(string text)
    {
        var line = FormatChat(text ?? string.Empty, _maxChatLength, _maxChatLineLength, _chatBuilder);
        if (_chatText is not null) _chatText.Text = line;
        _chatTime = _chatShowTime;
    }

    public static string FormatChat(string text, int maxLength, int lineLength, StringBuilder? builder = null)
    {
        var sb = builder ?? new StringBuilder();
        sb.Clear();
        bool cut = maxLength >= 0 && text.Length > maxLength;
        var shown = cut ? text.AsSpan(0, maxLength) : text.AsSpan();
        int step = Math.Max(1, lineLength);
        for (int i = 0; i < shown.Length; i += step)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(shown.Slice(i, Math.Min(step, shown.Length - i)));
        }
        if (cut) sb.Append(Ellipsis);
        return sb.ToString();
    }

    /// <summary>
    /// Pops the emoticon up anew once its picture is there (numbers 1 to 3 have their own, any other the happy face;
    /// no picture, nothing): the part restarts and plays its clip, and hides when the clip ends.
    /// </summary>
    public void ShowEmoticon(int number)
    {
        Emoticon = number;
        if (_emoticonRoot is null) return;
        Game.UI.UIUtility.LoadEmoticonIcon(number, sprite =>
        {
            // A later emoticon's picture wins; a tag gone in between takes none.
            if (sprite is null || Emoticon != number || !Exists(this) || _emoticonRoot is not { } root || !Exists(root)) return;
            if (_emoticonIcon is { } icon && Exists(icon))
            {
                icon.Sprite = sprite;
                icon.Color = Color.White;
            }
            root.SetActive(false);
            root.SetActive(true);
            _emoticonClip = root.GetComponent<ClipAnimation>();
            _emoticonUp = true;
            _emoticonClip?.Play();
        });
    }

    private ClipAnimation? _emoticonClip;
}
