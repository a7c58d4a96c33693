using Engine;
using Engine.Raylib;
using Game.Race.Items;
using Game.Race.Session;

namespace Desktop;

/// <summary>
/// The item part of the scripted test-race player: once the player's current item has been usable for a second it
/// presses the item key (left control) through the window's input for one frame, so the use takes the keyboard's own
/// road, and takes a shot a few frames later. Main thread; the boost showcase steps it in item races.
/// </summary>
public sealed class ItemShowcase
{
    private const Key ItemKey = Key.LeftControl;

    private float _usableSince = -1f;
    private bool _pressed;

    /// <summary>The last use announced (for the corner line).</summary>
    public string Last { get; private set; } = string.Empty;

    /// <summary>One frame: releases the key pressed last frame, or presses it when the current item waited long enough.</summary>
    /// <param name="shotIn">Schedules a shot (frames ahead, name).</param>
    public void Step(Action<int, string> shotIn)
    {
        var input = Input.Source as RaylibInput;
        if (_pressed)
        {
            input?.Hold(ItemKey, false);
            _pressed = false;
            return;
        }

        if (RaceStorage.Me is not { } me || me.ItemInventory.CurrentTrackItem is not { } item
            || me.ItemInventory.CurrentTrackItemState != TrackItemInventoryState.Enable)
        {
            _usableSince = -1f;
            return;
        }

        if (_usableSince < 0f) _usableSince = Time.TimeSinceStart;
        if (Time.TimeSinceStart - _usableSince < 1f || input is null) return;
        input.Hold(ItemKey, true);
        _pressed = true;
        _usableSince = -1f;
        Last = $"item key: {item.TrackItemType}";
        Log.Info($"[ItemShowcase] frame {Time.FrameCount}: item key pressed for {item.TrackItemType} (id {item.Id})");
        shotIn(12, "item-" + item.TrackItemType.ToString().ToLowerInvariant());
    }
}
