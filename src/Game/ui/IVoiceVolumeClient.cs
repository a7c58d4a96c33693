namespace Game.UI;

/// <summary>A voice client that takes the microphone and speaker volumes of the settings (0 to 1). Main thread only.</summary>
public interface IVoiceVolumeClient
{
    void SetMicVolume(float volume);

    void SetChannelVolume(float volume);
}
