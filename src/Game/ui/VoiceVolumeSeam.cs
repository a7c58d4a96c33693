using Engine;
using Game.App;
using Game.Race.Hud;

namespace Game.UI;

/// <summary>
/// Routes the microphone and speaker volume options to the voice service: <see cref="Install"/> makes the options
/// hand both volumes to the installed voice client when it takes volumes (<see cref="IVoiceVolumeClient"/>, such as
/// <see cref="ScriptedVoiceChannel"/>); the null client of a build without voice chat takes nothing. Main thread only.
/// </summary>
public static class VoiceVolumeSeam
{
    public static void Install() => GameOptionController.VoiceVolumeSink = Apply;

    public static void Apply(GameOptionController.OptionType type, float volume)
    {
        if (VivoxManager.Client is not IVoiceVolumeClient client) return;
        if (type == GameOptionController.OptionType.MicVolume) client.SetMicVolume(volume);
        else if (type == GameOptionController.OptionType.SpeakerVolume) client.SetChannelVolume(volume);
        else Log.Warning($"[Voice] {type} is not a voice volume.");
    }
}
