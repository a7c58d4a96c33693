namespace Game.Race.Presentation;

public sealed partial class AnimEventController
{
    /// <summary>What a clip event plays.</summary>
    public enum eEventType
    {
        None = 0,
        Effect = 1,
        Sound = 2,
        CreateObject = 3,
        RemoveObject = 4,
    }

    /// <summary>How long an object spawned by a clip event lives.</summary>
    public enum eLifeType
    {
        /// <summary>Until a <c>RemoveObject</c> event of the same resource name.</summary>
        None = 0,

        /// <summary><see cref="EventParameter.LifeTime"/> seconds of game time.</summary>
        Timer = 1,

        /// <summary>Until its clip stops playing.</summary>
        AnimationEnd = 2,
    }

    /// <summary>
    /// One clip event, also the record of the event table (the JSON form keeps the field names and writes the
    /// enumerations as numbers). Plain data; the controller owns the records it loaded.
    /// </summary>
    public sealed class EventParameter
    {
        public string ClipName = "";
        public int EventNum;

        /// <summary>Fires at <c>Frame ÷ the clip's frame rate</c> seconds.</summary>
        public int Frame;

        public eEventType EventType;

        /// <summary>Play at the owning racer's attach point <see cref="Parent"/> rather than on the object itself.</summary>
        public bool IsActor;

        public TransformContainer.PositionType Parent;
        public string ResourceName = "";
        public string ResourcePath = "";

        /// <summary>Carried through the tables; nothing reads it.</summary>
        public string VehicleEvent = "";

        public eLifeType LifeType;
        public float LifeTime;
    }
}
