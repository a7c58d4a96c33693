/*
 * Turns the observer camera asset's JSON into a table of camera modes and defines the enums its
 * rows are written in. Parse deserializes with the shared Json options, whose two private
 * converters handle vectors and curves, then drops null rows and has each remaining row fill its
 * own missing parts. A caller therefore gets either a table whose mode rows are ready to use or
 * null. One malformed value rejects the whole asset, not just its row.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Game.Race.Cameras;

/// <summary>
/// The spectator camera modes asset ("InGameDirecting/Observer/ObserverCameraScriptableDatas"): one
/// <see cref="ObserverCameraTableData"/> per mode. Read once by the spectator camera manager; never changed at run time.
/// </summary>
public sealed class ObserverCameraScriptableDataTable
{
    /// <summary>
    /// No string enum converter is registered, so the asset stores these enums as numbers.
    /// Renumbering a member changes the meaning of existing data, while renaming one does not.
    /// </summary>
    public enum FindObjectAttachType { None = 0, PlayerVehicle = 1, Track = 2, CalculateWayPoint = 3 }

    public enum CamLookType { None = 0, Rotation = 1, LookTarget = 2, LookWayPoint = 3, TargetDir = 4 }

    public enum FollowingDirectionType { None = 0, TargetDir = 1, TrackDir = 2, FixedTopMap = 3 }

    public enum CameraTrackingType { None = 0, Fix = 1, Dynamic = 2 }

    public enum CameraTrackingSubType { None = 0, RandomOffset = 1, ProgressOverTime = 2 }

    public enum DynamicConditionType { None = 0, InstallRange = 1, DistanceFormCamera = 2, Time = 3 }

    public enum AnimationProgressingType { None = 0, Time = 1, UserPosition = 2 }

    public enum TrackingValueApplyCamera { Root = 0, RaceCamera = 1 }

    public enum CameraInstallBasePointOnTrack { None = 0, Left = 1, Right = 2 }

    /// <summary>Carried in the asset; nothing reads it.</summary>
    public sealed class RandomCameraPoolData
    {
        public int SerialNo;
        public List<int> PoolList = [];
        public int Rate;
    }

    public string Header_1 = string.Empty;
    public List<ObserverCameraTableData> CameraSettingDataList = [];
    public List<RandomCameraPoolData> RandomCameraPoolDataList = [];

    /// <summary>
    /// The row classes expose public fields, which the serializer skips by default. Without
    /// IncludeFields the rows would silently keep their initial values.
    /// </summary>
    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new Vector3JsonConverter(), new KeyframeCurveJsonConverter() },
    };

    /// <summary>Reads the asset's JSON; null (reason logged) when it is not a readable mode table.</summary>
    public static ObserverCameraScriptableDataTable? Parse(ReadOnlySpan<byte> json)
    {
        // Only the three exception types in the filter become a null result; anything else reaches
        // the caller.
        try
        {
            var table = JsonSerializer.Deserialize<ObserverCameraScriptableDataTable>(json, Json);
            if (table is null) return null;
            // A missing key keeps the empty list from the initializer, but an explicit null in the
            // JSON overwrites it.
            table.CameraSettingDataList ??= [];
            // Null rows must go before FillMissing is called on each row, as the resulting
            // NullReferenceException would not match the catch filter.
            table.CameraSettingDataList.RemoveAll(r => r is null);
            foreach (var row in table.CameraSettingDataList) row.FillMissing();
            return table;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            Log.Error($"[ObserverCameraManager] the camera mode asset could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Vectors as [x, y, z] arrays.</summary>
    private sealed class Vector3JsonConverter : JsonConverter<System.Numerics.Vector3>
    {
        public override System.Numerics.Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a vector must be an array of three numbers");
            Span<float> v = stackalloc float[3];
            int n = 0;
            // The loop ends on the closing bracket, where the serializer requires a converter to
            // leave the reader.
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                // The count is tested before the store, so [1, 2, 3, 4] throws at the fourth
                // number with n = 3 and never writes past the span. A nested array or a string
                // fails the token test.
                if (reader.TokenType != JsonTokenType.Number || n >= 3) throw new JsonException("a vector must be an array of three numbers");
                v[n++] = reader.GetSingle();
            }
            // Catches short arrays: [1, 2] leaves the loop with n = 2.
            if (n != 3) throw new JsonException("a vector must be an array of three numbers");
            return new System.Numerics.Vector3(v[0], v[1], v[2]);
        }

        public override void Write(Utf8JsonWriter writer, System.Numerics.Vector3 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteEndArray();
        }
    }

    /// <summary>Curves in the engine's curve JSON form.</summary>
    private sealed class KeyframeCurveJsonConverter : JsonConverter<KeyframeCurve>
    {
        public override KeyframeCurve Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            // ParseValue consumes the complete curve value and moves the reader to its end. The
            // element is valid only until the document is disposed on return.
            using var doc = JsonDocument.ParseValue(ref reader);
            return KeyframeCurveJson.Read(doc.RootElement);
        }

        public override void Write(Utf8JsonWriter writer, KeyframeCurve value, JsonSerializerOptions options) =>
            KeyframeCurveJson.Write(writer, value);
    }
}
