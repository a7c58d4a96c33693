namespace Game.Race.Session;

/// <summary>A leave notice held back until the loading state ends.</summary>
public readonly record struct CachedLeaveUser(byte LeaveUserIndex, int ChiefID);
