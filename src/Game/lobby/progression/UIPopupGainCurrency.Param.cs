using System.Numerics;
using Game.App;
using Game.Lobby.Shell;
using Game.Protocol.Enums;
using Game.Race.Session;
using Game.UI;

namespace Game.Lobby.Progression;

public sealed partial class UIPopupGainCurrency
{
    /// <summary>Where the currency springs out, the bar it flies into and the amounts per money type (in the order added).</summary>
    public sealed class UIPopupGainCurrencyParam : UIPopupParameterBase
    {
        private List<KeyValuePair<MoneyType, int>>? _gainCurrencyValue;

        public Vector3 ReceiveOriginPoint { get; set; }

        public UICurrency? UICurrency { get; set; }

        public IReadOnlyList<KeyValuePair<MoneyType, int>>? GainCurrencyValue => _gainCurrencyValue;

        /// <summary>Adds to the money type's amount (a new type starts at 0 and keeps its place after the earlier ones).</summary>
        public void AddCurrency(MoneyType moneyType, int value)
        {
            _gainCurrencyValue ??= [];
            for (int i = 0; i < _gainCurrencyValue.Count; i++)
            {
                if (_gainCurrencyValue[i].Key != moneyType) continue;
                _gainCurrencyValue[i] = new(moneyType, _gainCurrencyValue[i].Value + value);
                return;
            }
            _gainCurrencyValue.Add(new(moneyType, value));
        }

        /// <summary>In the lobby scene, the currency bar of the lobby-world page when it is the current page; else nothing is set.</summary>
        public void SetLobbyWorldCurrency()
        {
            if (SceneManager.CurrentSceneType != SceneType.Lobby) return;
            if (GameManager.SceneHud is not HUDLobby { CurPage.PageView: UILobbyWorldPageView view }) return;
            UICurrency = view.GetComponentInChildren<UICurrency>();
        }

        public void Clear()
        {
            UICurrency = null;
            _gainCurrencyValue?.Clear();
        }
    }

    /// <summary>How much currency one icon of a money type stands for.</summary>
    public sealed record CreateCountRateValue(MoneyType MoneyType, int RateValue);

    /// <summary>The phase of one flying icon.</summary>
    public enum State { None = 0, MoveCreatePos = 1, MoveTargetPos = 2 }
}
