using System.Numerics;

namespace Game.Race.Session;

/// <summary>
/// The typed value bag of a race, vehicle or spectator event: every value goes into the list of its kind, and readers
/// ask for the i-th value of a kind. Each list is created by the first value of its kind; a missing list or index reads
/// as the kind's default. Main thread only; an event is made for one post and may be kept by an observer after it.
/// </summary>
public abstract class BaseEvent
{
    /// <summary>The posting script, when the poster gives one.</summary>
    public object? Script;

    public List<object?>? ValueObject;
    public List<bool>? ValueBOOL;
    public List<byte>? ValueBYTE;
    public List<int>? ValueINT;
    public List<float>? ValueFLT;
    public List<string>? Valuetring;
    public List<Vector3>? ValueV3;
    public List<DateTime>? ValueDateTime;

    /// <summary>Empties every value list, keeping the lists (a reused event takes new values).</summary>
    public virtual void ClearValues()
    {
        ValueObject?.Clear();
        ValueBOOL?.Clear();
        ValueBYTE?.Clear();
        ValueINT?.Clear();
        ValueFLT?.Clear();
        Valuetring?.Clear();
        ValueV3?.Clear();
        ValueDateTime?.Clear();
    }

    /// <summary>Stores each value in order (see <see cref="SetValue(object)"/>); a null array stores nothing.</summary>
    public void SetValue(object?[]? values)
    {
        if (values is null) return;
        foreach (var value in values) SetValue(value!);
    }

    /// <summary>
    /// Stores one value in the list of its exact run-time type: bool, byte, int, float, string, 3-vector, date-time;
    /// anything else (enumeration values, records, actors, lists) and a null go to the object list.
    /// </summary>
    public virtual void SetValue(object value)
    {
        // Type tests, not the value's type object: each of these types is sealed (a boxed enumeration is not its
        // number), so a test is exact, and an enumeration's first value does not make its type object mid-race.
        switch (value)
        {
            case bool b: SetBoolValue(b); break;
            case byte b: SetByteValue(b); break;
            case int i: SetIntValue(i); break;
            case float f: SetFloatValue(f); break;
            case string s: SetStringValue(s); break;
            case Vector3 v: SetVector3Value(v); break;
            case DateTime d: SetDateTimeValue(d); break;
            default: SetObjectValue(value); break;
        }
    }

    public void SetBoolValue(bool value) => (ValueBOOL ??= []).Add(value);
    public void SetByteValue(byte value) => (ValueBYTE ??= []).Add(value);
    public void SetIntValue(int value) => (ValueINT ??= []).Add(value);
    public void SetFloatValue(float value) => (ValueFLT ??= []).Add(value);
    public void SetStringValue(string value) => (Valuetring ??= []).Add(value);
    public void SetVector3Value(Vector3 value) => (ValueV3 ??= []).Add(value);
    public void SetDateTimeValue(DateTime value) => (ValueDateTime ??= []).Add(value);
    public void SetObjectValue(object? value) => (ValueObject ??= []).Add(value);

    public bool GetBoolValue(int index) => Get(ValueBOOL, index, false);
    public byte GetByteValue(int index) => Get(ValueBYTE, index, (byte)0);
    public int GetIntValue(int index) => Get(ValueINT, index, 0);
    public float GetFloatValue(int index) => Get(ValueFLT, index, 0f);
    public string GetStringValue(int index) => Get(Valuetring, index, string.Empty);
    public Vector3 GetVector3Value(int index) => Get(ValueV3, index, Vector3.Zero);
    public DateTime GetDateTimeValue(int index) => Get(ValueDateTime, index, DateTime.MinValue);
    public object? GetObjectValue(int index) => Get(ValueObject, index, null);

    /// <summary>The i-th value of a list, or <paramref name="fallback"/> when the list or the index is missing.</summary>
    protected static T Get<T>(List<T>? list, int index, T fallback) =>
        list is not null && index >= 0 && index < list.Count ? list[index] : fallback;
}
