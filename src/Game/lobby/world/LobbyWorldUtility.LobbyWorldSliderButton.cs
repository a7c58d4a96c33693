using Engine;

namespace Game.Lobby.World;

public static partial class LobbyWorldUtility
{
    /// <summary>A cached content button with progress sliders and a text beside them.</summary>
    public sealed class LobbyWorldSliderButton : LobbyWorldCachedButton
    {
        public List<Slider> Sliders = [];
        public Label? SliderText;

        public override void InitializeUI(Action? onClick) => base.InitializeUI(onClick);

        public void SetSliderValue(float value)
        {
            foreach (var slider in Sliders)
                if (EngineObject.Exists(slider)) slider.Value = value;
        }
    }
}
