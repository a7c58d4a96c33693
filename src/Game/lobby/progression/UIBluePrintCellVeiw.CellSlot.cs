using Engine;
using Game.Race.Sound;

namespace Game.Lobby.Progression;

public sealed partial class UIBluePrintCellVeiw
{
    /// <summary>One piece of the picture: its earned and unearned looks and the flash that plays when it is earned.</summary>
    public sealed class CellSlot
    {
        public SceneObject? _slotRoot;
        public SceneObject? _disabledRoot;
        public SceneObject? _enabledRoot;
        public Image? _disabledImage;
        public Image? _enabledImage;
        public SceneObject? _openFx;

        public bool IsEnabled => _enabledRoot is { } root && EngineObject.Exists(root) && root.ActiveSelf;

        public bool IsFxShown => _openFx is { } fx && EngineObject.Exists(fx) && fx.ActiveSelf;

        public void Initialize() => SetFx(false);

        public void SetEnable(bool enable)
        {
            if (_enabledRoot is { } on && EngineObject.Exists(on)) on.SetActive(enable);
            if (_disabledRoot is { } off && EngineObject.Exists(off)) off.SetActive(!enable);
            SetFx(false);
        }

        public void PlayOpenDirection()
        {
            if (_openFx is { } fx && EngineObject.Exists(fx))
            {
                fx.SetActive(true);
                if (fx.GetComponent<ClipAnimation>() is { } clip) clip.Play();
            }
            UISound.Play(UIType.BluePrintActive);
        }

        /// <summary>Puts a loaded picture into the earned or the unearned image; a missing picture leaves the image as it was.</summary>
        public void SetSprite(Sprite? sprite, bool targetEnable)
        {
            if (sprite is null) return;
            var image = targetEnable ? _enabledImage : _disabledImage;
            if (image is null || !EngineObject.Exists(image)) return;
            image.Sprite = sprite;
            image.Color = Color.White;
        }

        private void SetFx(bool shown)
        {
            if (_openFx is { } fx && EngineObject.Exists(fx)) fx.SetActive(shown);
        }
    }
}
