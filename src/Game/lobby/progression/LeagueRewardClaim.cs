using Game.ClientState;
using Game.Protocol;
using Game.Protocol.Packet;
using LobbyS2C = Game.Protocol.LobbyS2C;

namespace Game.Lobby.Progression;

/// <summary>
/// The one league point reward claim in flight. Every claim answer shares one code, so the league cells and reward
/// markers claim through here one at a time: while a claim waits, every claim button is off
/// (<see cref="PendingChanged"/>) and further claims are refused. Main thread.
/// </summary>
public static class LeagueRewardClaim
{
    private sealed class State
    {
        public bool IsPending;
        public Action<bool>? PendingChanged;
    }

    private static State S => Engine.RuntimeServices.Of<State>();

    public static bool IsPending { get => S.IsPending; private set => S.IsPending = value; }

    /// <summary>Raised with the new pending state when a claim starts or ends.</summary>
    public static event Action<bool>? PendingChanged { add => S.PendingChanged += value; remove => S.PendingChanged -= value; }

    /// <summary>Sends the claim of <paramref name="rewardSN"/>; false (nothing sent) while another waits or when nothing could be sent.</summary>
    public static bool Claim(int rewardSN, Action<ResponseCode> answered)
    {
        if (IsPending) return false;
        var wrapper = ClientRequest.Wrapper;
        if (wrapper is null) return false;
        SetPending(true);
        wrapper.RegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD, answer =>
        {
            SetPending(false);
            answered((answer as ResponseLeaguePointReward)?.ResponseCode ?? ResponseCode.InvalidRequest);
        }, answer =>
        {
            SetPending(false);
            answered((answer as ResponseLeaguePointReward)?.ResponseCode ?? ResponseCode.InvalidRequest);
        });
        if (ClientRequest.Send(new RequestLeaguePointReward { LeaguePointRewardSN = rewardSN }, false)) return true;
        wrapper.UnRegisterResponseCallBack(LobbyS2C.ProtocolCode.RESPONSE_LEAGUE_POINT_REWARD);
        SetPending(false);
        return false;
    }

    private static void SetPending(bool pending)
    {
        if (IsPending == pending) return;
        IsPending = pending;
        S.PendingChanged?.Invoke(pending);
    }

    /// <summary>The failure popup of a claim: the code's name, no title.</summary>
    public static void ShowFailure(ResponseCode code) => Game.UI.UIPopupWrapper.ShowMessageOneButtonPopup(code.ToString());
}
