using Engine;
using Game.App;
using Game.Core;
using Game.Race.Sound;
using Game.UI;

namespace Game.Lobby.World;

/// <summary>
/// The world HUD's item button: when my car draws an item it spins a short roulette of item icons, then shows the
/// item and uses it when tapped. It registers itself as the roulette of my car's item system once my car exists and
/// again when the world rebuilds my car (lobby event 35). The parts and clip names come from the HUD template.
/// </summary>
public sealed class WorldHudItemButton : Component, IWorldRoulette
{
    public const float RouletteStep = 0.1f;

    public UIButton? _button;
    public SceneObject? _itemOn;
    public Image? _itemIcon;
    public SceneObject? _pushFX;
    public string _loopAnimName = "ItemBtn_Item_Loop";
    public Image? _rouletteIcon;
    public string _rouletteFinishAnimName = string.Empty;
    public SceneObject? _rouletteFinishFX;
    public float _rouletteTime = 1f;
    public List<Sprite> _rouletteItems = [];
    public ClipAnimation? _anim;

    private string _curAnimName = string.Empty;
    private bool _isRoulettePlaying;
    private bool _registering;
    private bool _listening;
    private bool _tappable;
    private Action? _endCallback;
    private float _elapsed;
    private float _nextStep;
    private int _index;
    private bool _waitFinishClip;
    private Action<Sprite?>? _onIcon;
    private Action? _onClick;
    private float _flashLeft;

    /// <summary>How long the push and finish flashes show, seconds.</summary>
    public const float FlashTime = 0.3f;

    public bool IsTappable => _tappable;

    public bool IsItemShown => _itemOn?.ActiveSelf ?? false;

    public string CurrentAnimName => _curAnimName;

    public override void OnStart()
    {
        SetUp();
        RegistCallback();
    }

    /// <summary>The template's parts bound and hidden (the first frame does it when the template did not).</summary>
    public void SetUp()
    {
        if (_listening) return;
        _listening = true;
        _onClick ??= OnClickButton;
        if (_button is not null)
        {
            _button.ButtonUpHandler -= _onClick;
            _button.ButtonUpHandler += _onClick;
        }

        SetTappable(false);
        _pushFX?.SetActive(false);
        _itemOn?.SetActive(false);
        _rouletteIcon?.SceneObject.SetActive(false);
        _rouletteFinishFX?.SetActive(false);
        if (_anim is not null)
        {
            _anim.Enabled = true;
            _anim.PlayAutomatically = false;
            _anim.Stop();
        }

        _isRoulettePlaying = false;
        LobbyNotify.AddObserver(this, OnLobbyEvent);
    }

    public override void OnDestroyed()
    {
        if (_listening) LobbyNotify.RemoveObserver(this);
    }

    private void OnLobbyEvent(object? o)
    {
        if (o is not LobbyNotify { Event.Type: LobbyEvent.EventType.ReloadMyWorldActor }) return;
        RegistCallback();
        HideItem();
    }

    /// <summary>Registers as my car's roulette now or, while my car does not exist yet, on a later frame.</summary>
    public void RegistCallback()
    {
        _registering = true;
        TryRegister();
    }

    private void TryRegister()
    {
        if (!_registering || LobbyWorldManager.GetInstance?.World?.Me is not { ItemSystem: { } system }) return;
        _registering = false;
        system.SetItemRoulette(this);
    }

    private static WorldItemSystem? MySystem => LobbyWorldManager.GetInstance?.World?.Me?.ItemSystem;

    public void OnClickButton()
    {
        if (MySystem is not { } system || !system.CanUseItem()) return;
        Flash(_pushFX);

        system.UseWorldItem();
        HideItem();
    }

    private void SetTappable(bool on)
    {
        _tappable = on;
        if (_button is not null) _button.Interactable = on;
    }

    // A one-shot flash: shown (restarted) now, hidden again after FlashTime.
    private void Flash(SceneObject? fx)
    {
        if (fx is null) return;
        fx.SetActive(false);
        fx.SetActive(true);
        _flashLeft = FlashTime;
    }

    public void HideItem()
    {
        SetTappable(false);
        _itemOn?.SetActive(false);
    }

    public void ShowItem()
    {
        SetTappable(true);
        _itemOn?.SetActive(true);
    }

    public bool IsRoulettePlaying() => _isRoulettePlaying;

    public void StartRoulette(WorldItem item, Action endCallback)
    {
        HideItem();
        if (item.IconName.Length > 0)
        {
            _onIcon ??= OnIcon;
            ResourceManager.LoadSprite(ResourceManager.AtlasType.IconTrackItem, item.IconName, _onIcon);
        }

        _endCallback = endCallback;
        _isRoulettePlaying = true;
        _waitFinishClip = false;
        _elapsed = 0f;
        _index = 0;
        _nextStep = 0f;
        UISound.Play(UIType.ItemAcquisitionFinished);
        _rouletteIcon?.SceneObject.SetActive(true);
    }

    private void OnIcon(Sprite? sprite)
    {
        if (sprite is not null && _itemIcon is not null) _itemIcon.Sprite = sprite;
    }

    public void PlayAnimation(string? name, string? next = null)
    {
        if (string.IsNullOrEmpty(name) || _anim is null) return;
        _curAnimName = name;
        if (_anim.GetClip(name) is not null) _anim.Play(name);
        if (!string.IsNullOrEmpty(next) && _anim.GetClip(next) is not null) _anim.PlayQueued(next);
    }

    public void StopAnimation()
    {
        _curAnimName = string.Empty;
        _anim?.Stop();
    }

    public override void OnFrame() => Step(Time.DeltaTime);

    /// <summary>One frame of the roulette (the frame hook passes the scaled frame time).</summary>
    public void Step(float dt)
    {
        TryRegister();
        if (_flashLeft > 0f && (_flashLeft -= dt) <= 0f)
        {
            _pushFX?.SetActive(false);
            _rouletteFinishFX?.SetActive(false);
        }

        if (!_isRoulettePlaying) return;
        if (_waitFinishClip)
        {
            if (_anim is not null && _anim.IsPlaying) return;
            StopAnimation();
            PlayAnimation(_loopAnimName);
            _waitFinishClip = false;
            var end = _endCallback;
            _endCallback = null;
            end?.Invoke();
            _isRoulettePlaying = false;
            return;
        }

        _nextStep -= dt;
        if (_nextStep > 0f) return;
        if (_elapsed < _rouletteTime)
        {
            if (_rouletteItems.Count > 0 && _rouletteIcon is not null) _rouletteIcon.Sprite = _rouletteItems[_index];
            _elapsed += RouletteStep;
            _index = _rouletteItems.Count == 0 ? 0 : (_index + 1) % _rouletteItems.Count;
            _nextStep += RouletteStep;
            return;
        }

        _rouletteIcon?.SceneObject.SetActive(false);
        ShowItem();
        PlayAnimation(_rouletteFinishAnimName);
        Flash(_rouletteFinishFX);

        _waitFinishClip = true;
    }
}
