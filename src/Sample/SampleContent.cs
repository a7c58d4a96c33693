namespace Sample;

/// <summary>
/// Every piece of sample content the game's start-up registers before its first scene, in one place: the sound option
/// template, the racer and lobby models with their decorations and effects, the lobby halls and the world item game,
/// the race item templates (the lobby world's item hand shows them too), the interface atlases and pictures of the
/// lobby and the race HUD, the generated tracks' thumbnails, and the lobby's interface effects. Each part is
/// idempotent; a later registration of the same address replaces the earlier one.
/// </summary>
public static class SampleContent
{
    /// <param name="paintAhead">Paint the pictures on worker threads while the rest registers (false: each part paints its own in place).</param>
    public static void RegisterAll(bool paintAhead = true)
    {
        foreach (var part in Parts(paintAhead)) part();
    }

    /// <summary>
    /// The registration in its parts, in order, for a start that spreads them over frames (each part takes a good share
    /// of the whole); run one after the other they are <see cref="RegisterAll"/>.
    /// </summary>
    public static IReadOnlyList<Action> Parts(bool paintAhead = true) =>
    [
        () =>
        {
            // The driver's animation controller is read on a worker thread meanwhile (the lobby's first driver waits for it).
            if (paintAhead) Task.Run(DriverFigure.Controller);
            // The pictures are painted on worker threads meanwhile; each part takes its own where it registered it.
            if (paintAhead) PaintAhead.Start(SampleItemPictures.Paint, SampleDressing.PaintIcons, SampleGarageIcons.Paint, SampleDriverPortraits.Paint,
                SampleDecorations.PaintDecals, SampleIconAtlases.Paint, SampleLeagueIcons.Paint, SampleRaceIcons.Paint, SampleHudAtlases.Paint,
                SampleCurrencyIcons.Paint);
            SampleSounds.RegisterTemplate();
            SampleLobby3D.RegisterAll();
        },
        () =>
        {
            TrackItemTemplates.Register();
            SampleTrackThumbnails.Register();
            SampleHudAtlases.Register();
            SampleLobbyHudAtlases.Register();
            UiEffectTemplates.Register();
        },
    ];
}
