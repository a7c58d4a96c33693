/*
 * Compares the layer of the collider given to PlayStart with the entry's layer list and plays on
 * the first match, so a layer listed twice still starts the sound once. Anything but a collider,
 * or an empty list, is ignored.
 */
using Engine;
using Game.Race.Session;

namespace Game.Race.Track;

/// <summary>Plays when a collider of one of its layers enters the object's trigger (only the focused racer's body with TriggerOnlyMe).</summary>
public class PlayOnTriggerEnter : AmbientSoundPlayer
{
    public PlayOnTriggerEnter(AmbientSoundPlayerObject parent, PlaySoundData data)
        : this(parent, data, AmbientSoundPlayerObject.PlayType.TriggerEnter)
    {
    }

    /// <summary>
    /// Lets PlayStayInTrigger reuse this check under its own play type.
    /// </summary>
    protected PlayOnTriggerEnter(AmbientSoundPlayerObject parent, PlaySoundData data, AmbientSoundPlayerObject.PlayType type)
        : base(parent, data, type)
    {
    }

    public override void PlayStart(object? param)
    {
        if (!IsSuitable() || _playSoundData.TriggerLayerList is not { Count: > 0 } layers || param is not Collider collider) return;
        foreach (var layer in layers)
        {
            if (layer != collider.SceneObject.Layer) continue;
            if (_playSoundData.TriggerOnlyMe && !ReferenceEquals(collider.Transform, RaceStorage.FocusedUser?.VehicleBodyRoot)) return;
            // The target is stored before Play, which receives no collider itself.
            if (_playSoundData.SoundAttachedType == AmbientSoundPlayerObject.AttachedType.UseTriggerObject)
                _playSoundData.SoundAttachedTargetObject = collider.Transform;
            Play();
            return;
        }
    }
}
