/*
 * Carries a lobby event's type together with its arguments, which receivers read back by kind and
 * position instead of casting an object array. SetValue sends each argument through a type switch
 * into one of the typed lists, and the Get methods read those lists with a fallback for a missing
 * entry. Sender and receiver must therefore agree on the order of arguments within each kind,
 * while the order between kinds matters only to readers of Values.
 */
using System.Numerics;
using Engine;

namespace Game.Core;

/// <summary>
/// A lobby event: its type and any number of values, kept as sent and sorted by kind, so that a
/// receiver reads the first int, the second float and so on.
/// </summary>
public sealed class LobbyEvent
{
    /// <summary>
    /// The numbers run without gaps from 0 to 45, so Max equals the count of real events; a new
    /// event goes before Max, which then has to move up by one.
    /// </summary>
    public enum EventType
    {
        ChangePage = 0,
        ChangePageToPrev = 1,
        FadeOutIn = 2,
        FadeIn = 3,
        Block = 4,
        LoadDriver = 5,
        LoadVehicle = 6,
        LoadVariableDriver = 7,
        LoadVariableObject = 8,
        ClearObject = 9,
        ActivateObject = 10,
        ChangeRideDriver = 11,
        DriverAnimation = 12,
        DriverChangeCostume = 13,
        DriverResetCostume = 14,
        DriverChangeHairColor = 15,
        VehicleAnimation = 16,
        VehicleColor = 17,
        VehicleWrapping = 18,
        VehicleNumberPlate = 19,
        VehicleAccessories = 20,
        VehicleAccessory = 21,
        VehicleFlagBalloon = 22,
        VehicleEffect = 23,
        CacheVehicleDecal = 24,
        InitializeCamera = 25,
        InstallRenderTextureCamera = 26,
        CameraModelLayerMaskOn = 27,
        CameraPosition = 28,
        CameraRotation = 29,
        CameraDistance = 30,
        CameraMovement = 31,
        CameraTransform = 32,
        NotifyBadge = 33,
        OnFloorReflectionCamera = 34,
        ReloadMyWorldActor = 35,
        WorldPosition = 36,
        WorldChannelJoin = 37,
        WorldChannelLeave = 38,
        WorldChannelJoinMember = 39,
        WorldChannelLeaveMember = 40,
        WorldEmoticonChat = 41,
        WorldVehicleChange = 42,
        WorldDriverChange = 43,
        WorldResetPosition = 44,
        WorldChangeNickname = 45,
        Max = 46,
    }

    public EventType Type;
    public object? Script;
    /// <summary>
    /// The array passed to SetValue itself, not a copy, so later changes to that array show here.
    /// It stays null when values are added one at a time.
    /// </summary>
    public object?[]? Values;
    /// <summary>
    /// Each typed list stays null until the first value of its kind arrives, so code that reads a
    /// list directly must check for null; the Get methods already do.
    /// </summary>
    public List<bool>? ValueBOOL;
    public List<int>? ValueINT;
    public List<float>? ValueFLT;
    public List<Vector3>? ValueV3;
    public List<Transform>? ValueTrans;
    public List<string>? ValueString;
    public List<object?>? ValueObject;
    public List<Action>? ValueAction;

    public LobbyEvent(EventType type) => Type = type;

    public static LobbyEvent Create(EventType type) => new(type);

    /// <summary>Keeps <paramref name="values"/> as sent and sorts each element into the list of its kind.</summary>
    public void SetValue(object?[]? values)
    {
        Values = values;
        if (values == null) return;
        // The elements are typed as object, so this calls the single-value overload, and a nested
        // array goes whole into ValueObject. Sending 3, "a", 1.5f, 7 gives ValueINT 3 and 7,
        // ValueFLT 1.5 and ValueString "a", so GetIntValue(1) returns 7.
        foreach (var value in values) SetValue(value);
    }

    /// <summary>Sorts one value by its exact run-time type; every value lands in exactly one list.</summary>
    public void SetValue(object? value)
    {
        switch (value)
        {
            case null: SetObjectValue(null); break;
            case bool b: SetBoolValue(b); break;
            case int i: SetIntValue(i); break;
            case float f: SetFloatValue(f); break;
            case Vector3 v: SetVector3Value(v); break;
            // A class derived from Transform fails this test and falls through to the object list,
            // where GetTransformValue does not find it.
            case Transform t when t.GetType() == typeof(Transform): SetTranformValue(t); break;
            case string s: SetStringValue(s); break;
            case Action a when a.GetType() == typeof(Action): SetActionValue(a); break;
            // Kinds without a list of their own, such as long, double or a boxed enum, end up
            // here; an enum has to be cast to int by the sender to be read with GetIntValue.
            default: SetObjectValue(value); break;
        }
    }

    public void SetBoolValue(bool value) => (ValueBOOL ??= new()).Add(value);
    public void SetIntValue(int value) => (ValueINT ??= new()).Add(value);
    public void SetFloatValue(float value) => (ValueFLT ??= new()).Add(value);
    public void SetVector3Value(Vector3 value) => (ValueV3 ??= new()).Add(value);
    public void SetTranformValue(Transform value) => (ValueTrans ??= new()).Add(value);
    public void SetStringValue(string value) => (ValueString ??= new()).Add(value);
    public void SetActionValue(Action value) => (ValueAction ??= new()).Add(value);
    public void SetObjectValue(object? value) => (ValueObject ??= new()).Add(value);

    public bool GetBoolValue(int index) => Get(ValueBOOL, index, false);
    public int GetIntValue(int index) => Get(ValueINT, index, 0);
    public float GetFloatValue(int index) => Get(ValueFLT, index, 0f);
    public Vector3 GetVector3Value(int index) => Get(ValueV3, index, Vector3.Zero);
    public Transform? GetTransformValue(int index) =>
        ValueTrans != null && index >= 0 && index < ValueTrans.Count ? ValueTrans[index] : null;
    public string GetStringValue(int index) => Get(ValueString, index, string.Empty);
    public Action? GetActionValue(int index) =>
        ValueAction != null && index >= 0 && index < ValueAction.Count ? ValueAction[index] : null;
    /// <summary>
    /// Null is returned both for a stored null and for a missing entry; ValueObject's count tells
    /// them apart.
    /// </summary>
    public object? GetObjectValue(int index) => Get(ValueObject, index, null);

    /// <summary>
    /// A null list, a negative index and an index past the end all give the fallback, so a receiver
    /// cannot tell a missing argument from one sent with that same value.
    /// </summary>
    private static T Get<T>(List<T>? list, int index, T fallback) =>
        list != null && index >= 0 && index < list.Count ? list[index] : fallback;
}
