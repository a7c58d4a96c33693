namespace Game.Race.Track;

/// <summary>The part of the race HUD the tracker switches: the wrong-way sign.</summary>
public interface IRaceHud
{
    void SetActiveReverse(bool value);
}
