namespace Game.Race.Items;

/// <summary>An item made without a table row (tests, tools): kind and target given directly, one use.</summary>
public sealed class HeldTrackItem() : TrackItem(null, 0, 0);
