using Game.Protocol.Data;

namespace Game.Race.Session;

/// <summary>One race participant's loading progress while the race scene loads (percent, never going back).</summary>
public sealed class UserLoadingInfo(BattleUserInfo userInfo)
{
    public BattleUserInfo UserInfo { get; } = userInfo;

    public float Progress { get; private set; }

    public int Latency { get; private set; }

    public Action<float, int>? UpdateNetworkLoadingProgress;

    public void SetLoadingData(float progress, int latency)
    {
        Latency = latency;
        if (float.IsFinite(progress)) Progress = MathF.Max(progress, Progress);
        UpdateNetworkLoadingProgress?.Invoke(Progress, latency);
    }
}
