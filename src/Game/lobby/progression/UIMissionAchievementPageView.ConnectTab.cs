/*
 * Runs the connect-reward tab as a local one-second count seeded from the Mission data. Enter, the
 * reset callback held between Enter and Exit, and a successful claim all go through ResetUI, which
 * reads the seconds, starts the count, sets the reward icon and redraws. The count moves
 * _elapsedSeconds towards _rewardSeconds, and the claim check, the button groups and the page's
 * receive-all state all compare these two fields. Starting a count cancels the one before it, so
 * the newest run owns _cancelToken.
 */
using System.Globalization;
using Engine;
using Game.App;
using Game.App.Analytice;
using Game.ClientState;
using Game.DataTables;
using Game.Protocol.Packet;
using Game.UI;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

public sealed partial class UIMissionAchievementPageView
{
    /// <summary>
    /// The connect-reward tab: the time left to the next reward (hours, minutes, seconds), a progress slider, the
    /// reward icon and a claim button. The count runs once a second while the tab is shown. A total of 0 seconds or
    /// less (the next reward time has passed) is a full slider and a claimable reward.
    /// </summary>
    public sealed class ConnectTabView : BaseTabView
    {
        public enum CachedObjectKey { Receivable = 0, Unreached = 1 }

        public Label? _remainTime_H;
        public Label? _remainTime_M;
        public Label? _remainTime_S;
        public RewardItemIconBasic? _itemIcon;
        public ClipAnimation? _itemIconAnim;
        public Slider? _slider;
        public Button? _receivableBtn;
        public UIObjectActivation? _receivableActivation;
        public SceneObject? _receivableGroup;
        public SceneObject? _unreachedGroup;
        public string _sendRewardTextKey = "Connect_Reward_Received";
        public string _failReceivedTextKey = "Connect_Reward_Failed";
        /// <summary>
        /// ReadSeconds clamps both second fields to zero or more; between reads only the running
        /// count moves _elapsedSeconds, so Mission is not asked every second.
        /// </summary>
        private int _rewardSeconds;
        private int _elapsedSeconds;
        private CancellationTokenSource? _cancelToken;

        public ConnectTabView() => _tabType = TabType.Connect;

        public int RewardSeconds => _rewardSeconds;
        public int ElapsedSeconds => _elapsedSeconds;
        public bool IsCounting => _cancelToken is not null;

        public bool IsReceiveAll
        {
            get
            {
                // The page asks this for its red dot while another tab is current; no count keeps
                // the fields fresh then, so they are read anew. A shown tab answers from its own
                // count, in step with the timer.
                if (!IsShown) ReadSeconds();
                return _elapsedSeconds >= _rewardSeconds;
            }
        }

        public override void Initialize(UIMissionAchievementPageView parent)
        {
            base.Initialize(parent);
            _receivableBtn?.OnClick.AddListener(OnClickClaim);
        }

        public override void Enter()
        {
            base.Enter();
            ThirdPartyManager.Instance.RequestAnalyticeFunnelEvent(EventFunnelType.Achievement_TimeReward_Enter);
            var mission = UserData.Instance.Mission;
            mission.CheckConnectAdReset();
            ResetUI();
            // Removing the callback before adding it keeps a second Enter without an Exit from
            // registering it twice.
            mission.UnregistConnectRewardResetCallback(ResetConnectReward);
            mission.RegistConnectRewardResetCallback(ResetConnectReward);
        }

        public override void Exit()
        {
            base.Exit();
            UserData.Instance.Mission.UnregistConnectRewardResetCallback(ResetConnectReward);
        }

        public void ResetConnectReward() => ResetUI();

        public void ResetUI()
        {
            SetProgress();
            SetConnectRewardPool();
            UpdateView();
        }

        private void ReadSeconds()
        {
            var (total, elapsed) = UserData.Instance.Mission.GetConnectRewardSec();
            _rewardSeconds = Math.Max(0, total);
            _elapsedSeconds = Math.Max(0, elapsed);
        }

        public void SetProgress()
        {
            // The read must come first: the count runs at once up to its first wait, and with 600
            // of 600 seconds elapsed it finishes inside this call without waiting.
            ReadSeconds();
            UpdateSecondsAsync().Forget();
        }

        public async Task UpdateSecondsAsync()
        {
            // Two live runs would both add to _elapsedSeconds and the timer would run at double
            // speed, so the earlier one is cancelled first.
            _cancelToken?.Cancel();
            var source = new CancellationTokenSource();
            _cancelToken = source;
            try
            {
                while (_elapsedSeconds < _rewardSeconds)
                {
                    SetElapsedTime();
                    await Tasks.Delay(1f, false, source.Token);
                    _elapsedSeconds++;
                }
                // Mission may report more elapsed than the total; 700 of 600 is cut to 600 here.
                _elapsedSeconds = _rewardSeconds;
                SetElapsedTime();
                // The loop redraws only the digits and the slider, so the switch to the claimable
                // state has to be made once it ends.
                UpdateView();
            }
            catch (OperationCanceledException)
            {
            }
            finally
            {
                // A cancelled run may end after its successor has stored a source, and must not
                // clear that one. Clearing its own before disposal keeps OnTaskCancel from
                // cancelling a disposed source.
                if (ReferenceEquals(_cancelToken, source)) _cancelToken = null;
                source.Dispose();
            }
        }

        public void SetElapsedTime()
        {
            var (h, m, s) = RemainParts(_rewardSeconds - _elapsedSeconds);
            if (_remainTime_H is not null) _remainTime_H.Text = h;
            if (_remainTime_M is not null) _remainTime_M.Text = m;
            if (_remainTime_S is not null) _remainTime_S.Text = s;
            // A total of zero gives a full slider instead of a division by zero; 150 of 600
            // seconds gives 0.25.
            _slider?.SetValueWithoutNotify(_rewardSeconds <= 0 ? 1f : Math.Clamp((float)_elapsedSeconds / _rewardSeconds, 0f, 1f));
        }

        /// <summary>Whole hours with at least two digits, then the minutes and seconds within the hour.</summary>
        public static (string H, string M, string S) RemainParts(int seconds)
        {
            seconds = Math.Max(0, seconds);
            // 3725 seconds give "01", "02", "05": 3725 / 3600 = 1, 62 % 60 = 2 and 3725 % 60 = 5.
            // Hours do not wrap into days, so 360000 seconds give "100".
            return ((seconds / 3600).ToString("00", CultureInfo.InvariantCulture),
                (seconds / 60 % 60).ToString("00", CultureInfo.InvariantCulture),
                (seconds % 60).ToString("00", CultureInfo.InvariantCulture));
        }

        public void SetConnectRewardPool()
        {
            var row = ClientTables.Row<ConnectRewardPoolDataTable>(UserData.Instance.Mission.ConnectRewardPoonSN);
            if (row is null)
            {
                UIPopupWrapper.ShowMessageOneButtonPopup("Not found ConnectRewardData.");
                // Only the icon is skipped; ResetUI still goes on to redraw the claim state.
                return;
            }
            _itemIcon?.SetItem(row.RewardItemID, row.RewardCount);
        }

        public void UpdateView()
        {
            // Calls back into the page, which reads IsReceiveAll when this tab is the current one,
            // so the seconds must be up to date before this runs.
            _parent?.CheckEnableReceiveAll();
            bool ready = _elapsedSeconds >= _rewardSeconds;
            _receivableGroup?.SetActive(ready);
            _unreachedGroup?.SetActive(!ready);
            _receivableActivation?.OnEnabledObject(ready);
            // Acts only when the clip's state differs from the wanted one, so a repeated redraw
            // does not restart a playing clip.
            if (_itemIconAnim is null || _itemIconAnim.IsPlaying == ready) return;
            if (ready) _itemIconAnim.Play();
            else _itemIconAnim.Stop();
        }

        public void OnClickClaim()
        {
            // The page's receive-all button also ends up here, so the check covers both ways of
            // claiming.
            if (_elapsedSeconds < _rewardSeconds) return;
            // The handlers are registered before the request goes out, so they are in place when
            // the reply arrives.
            ClientRequest.Wrapper?.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_CONNECT_REWARD, ResponseSuccess, ResponseFailed);
            ClientRequest.Send(new RequestConnectReward { IsAD = false }, false);
        }

        public void ResponseSuccess(object? response)
        {
            UIPopupWrapper.ShowToastPopup(Localization.Text(_sendRewardTextKey), ToastMessagePopupType.Notice);
            // Reads the seconds again and starts a new count towards the next reward.
            ResetUI();
        }

        public void ResponseFailed(object? code) =>
            UIPopupWrapper.ShowToastPopup(Localization.Text(_failReceivedTextKey), ToastMessagePopupType.Notice);

        public override void OnTaskCancel() => _cancelToken?.Cancel();
    }
}
