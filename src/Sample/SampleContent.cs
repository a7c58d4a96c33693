namespace Sample;

/// <summary>
/// Every piece of sample content the game's start-up registers before its first scene, in one place: the sound
/// option template, the racer and lobby models with their decorations and effects, the lobby halls and the world item
/// game, the race item templates (the lobby world's item hand shows them too), the interface atlases and pictures of
/// the lobby and the race HUD, and the lobby's interface effects. Each part is idempotent; a later registration of
/// the same address replaces the earlier one.
/// </summary>
public static class SampleContent
{
    public static void RegisterAll()
    {
        SampleSounds.RegisterTemplate();
        SampleLobby3D.RegisterAll();
        TrackItemTemplates.Register();
        SampleHudAtlases.Register();
        SampleLobbyHudAtlases.Register();
        UiEffectTemplates.Register();
    }
}
