using Engine;
using Game.Race.Actors;
using Game.Protocol.Enums;

namespace Game.Race.Track;

/// <summary>Tells a racer driving through which recorded racing line to follow from here on (any collider of the racer counts).</summary>
public sealed class RecordLineTrigger : Component
{
    public bool useDataTableConfig = true;
    public RecordLineType recordLineType = RecordLineType.None;

    public override void OnTriggerEnter(Collider other)
    {
        var racer = other?.SceneObject.GetComponentInParent<ActorUser>();
        if (racer is not null) OnExecute(racer);
    }

    public void OnExecute(ActorUser racer)
    {
        if (racer.TrackData is null) return;
        // A racer without a difficulty row keeps the zone's own line.
        racer.TrackData.RecordLineType = useDataTableConfig && racer.AITable is not null ? racer.AITable.RecordLineType : recordLineType;
    }
}
