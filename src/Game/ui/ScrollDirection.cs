namespace Game.UI;

/// <summary>The axis a <see cref="RecyclingScrollList"/> scrolls along.</summary>
public enum ScrollDirection { Vertical = 0, Horizontal = 1 }
