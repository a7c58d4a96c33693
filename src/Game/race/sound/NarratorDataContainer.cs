using System.Text.Json.Serialization;

namespace Game.Race.Sound;

/// <summary>The narrator data asset ("Sounds/NarratorData"): the lines the narrator may speak, by moment and option.</summary>
public sealed class NarratorDataContainer
{
    public const string DATA_NAME = "NarratorData";

    /// <summary>Whether a new line interrupts, waits or is dropped.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<PlayType>))]
    public enum PlayType
    {
        Force = 0,
        Reserve = 1,
        ForceWithPriority = 2,
    }

    /// <summary>The moments of a race that have a line.</summary>
    [JsonConverter(typeof(JsonStringEnumConverter<NarratorType>))]
    public enum NarratorType
    {
        ThemePreview = 0,
        WeatherPreview = 1,
        StartCount3 = 2,
        StartCount2 = 3,
        StartCount1 = 4,
        Start = 5,
        StartDelay = 6,
        AttackSuccess = 7,
        Defence = 8,
        ItemHit = 9,
        EnemyExplosion = 10,
        MyExplosion = 11,
        NoDamage = 12,
        TakeLeader = 13,
        LoseLeader = 14,
        LapCount1 = 15,
        LapCount2 = 16,
        LapCount3 = 17,
        LapCount4 = 18,
        LapCount5 = 19,
        LapCount6 = 20,
        LapCount7 = 21,
        LapCount8 = 22,
        LapCount9 = 23,
        LapCount10 = 24,
        LapDelay = 25,
        FinalLap = 26,
        Goal200m = 27,
        GoalIn = 28,
        Retire = 29,
    }

    /// <summary>One line: its moment and option, how it competes with the current line, and its sound keys (one is picked per play).</summary>
    public sealed class NarratorData
    {
        public NarratorType narratorType;
        public PlayType playType;

        /// <summary>Lower is more important; from 100 up the line cannot be stopped.</summary>
        public int priority;

        /// <summary>Seconds: a Reserve line waits only when the current line has less than this left (0 always waits).</summary>
        public float timeOut;

        /// <summary>Seconds after the line's end before it may play again.</summary>
        public float coolTime;

        public int options;
        public List<string> soundName = [string.Empty];
        public bool visibleItem = true;
    }

    public List<NarratorData> NarratorList = [];
    public bool visibleList;
}
