using Game.Protocol.Data;
using Game.Protocol.Packet;

namespace Game.ClientState;

/// <summary>The player's blueprints of the current period and when the period ends. Main thread only.</summary>
public sealed class UserBluePrint
{
    public DateTime BluePrintEndTime { get; private set; }

    public List<BluePrint> BluePrints { get; private set; } = [];

    public void InitializeBluePrintDatas(NotifyBluePrint notify) => Initialize(notify.BluePrintEndTime, notify.BluePrint);

    public void InitializeBluePrintDatas(ResponseBluePrint response) => Initialize(response.BluePrintEndTime, response.BluePrint);

    /// <summary>Marks one blueprint's reward taken; an index outside the list is ignored and logged.</summary>
    public void UpdateRewardedBluePrint(int index)
    {
        if (index < 0 || index >= BluePrints.Count || BluePrints[index] is null)
        {
            Core.Debug.LogError($"[UserBluePrint] reward of unknown blueprint {index} was ignored");
            return;
        }
        BluePrints[index].RewardTaken = true;
    }

    private void Initialize(DateTime endTime, List<BluePrint> blueprints)
    {
        BluePrintEndTime = endTime;
        BluePrints = [.. blueprints];
    }

    internal void Reset()
    {
        BluePrintEndTime = default;
        BluePrints = [];
    }
}
