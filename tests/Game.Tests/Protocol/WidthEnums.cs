namespace Game.Tests.Protocol;

// Enumerations of every underlying width, for the records that check enum encodings (shared with the benchmarks).

public enum ByteWide : byte { First = 1, Second = 200 }

public enum SByteWide : sbyte { Negative = -5, Positive = 5 }

public enum ShortWide : short { Negative = -300, Positive = 300 }

public enum UShortWide : ushort { First = 0, Second = 40000 }

public enum IntWide { Negative = -70000, Positive = 70000 }

public enum UIntWide : uint { First = 0, Second = 3_000_000_000 }

public enum LongWide : long { Negative = -5_000_000_000, Positive = 5_000_000_000 }

public enum ULongWide : ulong { First = 0, Second = 10_000_000_000_000_000_000 }
