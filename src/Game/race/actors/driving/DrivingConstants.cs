using Game.Protocol.Enums;

namespace Game.Race.Actors;

/// <summary>
/// The driving model's tuning constants by id, as floats (a value that is not finite reads 0). They come from the
/// constant table through <see cref="ActorConstants"/>; only while no table is loaded do its built-in starting values
/// answer, so a vehicle drives sensibly before any table is downloaded.
/// </summary>
public static class DrivingConstants
{

    public static float Get(ConstantType key)
    {
        float value = ActorConstants.GetFloat(key);
        return float.IsFinite(value) ? value : 0f;
    }
}
