using Engine;
using Game.App;
using Game.Lobby.Shell;
using static Sample.IconPainter;

namespace Sample;

/// <summary>
/// The lobby world HUD's code-built sample sprites: white shapes that the HUD tints, registered as the atlases
/// <c>PageLobby</c> (button discs and pills, the page, voice, chat, map, play and driving icons, the red dot) and
/// <c>IconMinimap</c> (my car's arrow, the other cars' dot, the zone tile, the guide circle and arrow, the map
/// frame), under the names <see cref="UILobbyWorldPageViewTemplate"/> asks for, then the currency pictures
/// (<see cref="SampleCurrencyIcons"/>), the league badges (<see cref="SampleLeagueIcons"/>), the race mode and vehicle type icons (<see cref="SampleRaceIcons"/>), the track weather pictures (<see cref="SampleWeatherIcons"/>), the driver portraits (<see cref="SampleDriverPortraits"/>) and the remaining item pictures (<see cref="SampleItemPictures"/>). The two lobby atlases are drawn
/// pixel by pixel when first asked for, and registering them again keeps them; the pictures after them are drawn
/// at registration, and registering twice replaces them.
/// </summary>
public static class SampleLobbyHudAtlases
{
    public const int Size = 64;

    private static readonly Color32 W = new(255, 255, 255, 255);

    /// <summary>The minimap icon of the sample tracks, whose prefab names all start "Track_".</summary>
    public const string TrackIcon = "Track";

    public static void Register()
    {
        // Drawn when the lobby first shows them, once (the lobby registers them again each time it is built).
        SpriteAtlases.RegisterLazy(nameof(ResourceManager.AtlasType.PageLobby), BuildPageLobby);
        SpriteAtlases.RegisterLazy(nameof(ResourceManager.AtlasType.IconMinimap), BuildMinimap);
        SampleCurrencyIcons.Register();
        SampleLeagueIcons.Register();
        SampleRaceIcons.Register();
        SampleWeatherIcons.Register();
        SampleDriverPortraits.Register();
        SampleItemPictures.Register();
    }

    private static SpriteAtlas BuildPageLobby()
    {
        var hud = new List<SpriteSource>
        {
            new(UILobbyWorldPageViewTemplate.SpriteDisc, Paint("disc", p => p.Disc(32f, 32f, 31f, W))),
            new(UILobbyWorldPageViewTemplate.SpritePill, Paint("pill", p => p.RoundRect(0f, 0f, 64f, 64f, 20f, W)), new System.Numerics.Vector4(22f, 22f, 22f, 22f)),
            new(UILobbyWorldPageViewTemplate.SpriteRing, Paint("ring", p => p.Ring(32f, 32f, 26f, 31f, W))),
            new(UILobbyWorldPageViewTemplate.IconMenu, Paint("menu", p => p.RoundRect(14f, 40f, 50f, 47f, 3f, W).RoundRect(14f, 28f, 50f, 35f, 3f, W).RoundRect(14f, 16f, 50f, 23f, 3f, W))),
            new(UILobbyWorldPageViewTemplate.IconFriends, Paint("friends", p => p.Disc(24f, 40f, 8f, W).Ellipse(24f, 18f, 14f, 10f, W).Disc(42f, 42f, 7f, W).Ellipse(44f, 22f, 11f, 9f, W))),
            new(UILobbyWorldPageViewTemplate.IconMail, Paint("mail", p => p.RoundRect(10f, 16f, 54f, 48f, 4f, W).Line(12f, 46f, 32f, 30f, 4f, Clear).Line(52f, 46f, 32f, 30f, 4f, Clear))),
            new(UILobbyWorldPageViewTemplate.IconGarage, Paint("garage", p => p.Polygon(W, 8f, 30f, 32f, 52f, 56f, 30f).Rect(14f, 12f, 50f, 32f, W).Rect(22f, 12f, 42f, 26f, Clear).Rect(24f, 14f, 40f, 16f, W).Rect(24f, 19f, 40f, 21f, W))),
            new(UILobbyWorldPageViewTemplate.IconMission, Paint("mission", p => p.RoundRect(14f, 8f, 50f, 54f, 5f, W).Line(22f, 30f, 29f, 22f, 5f, Clear).Line(29f, 22f, 43f, 40f, 5f, Clear))),
            new(UILobbyWorldPageViewTemplate.IconPlay, Paint("play", p => p.Polygon(W, 20f, 12f, 20f, 52f, 52f, 32f))),
            new(UILobbyWorldPageViewTemplate.IconTimeAttack, Paint("stopwatch", p => p.Ring(32f, 28f, 16f, 22f, W).Rect(28f, 50f, 36f, 58f, W).Line(32f, 28f, 32f, 42f, 4f, W).Line(32f, 28f, 41f, 24f, 4f, W))),
            new(UILobbyWorldPageViewTemplate.IconSpeakerOn, Paint("speaker", p => Arc(Arc(Speaker(p), 30f, 32f, 12f, 16f, W), 30f, 32f, 21f, 25f, W))),
            new(UILobbyWorldPageViewTemplate.IconSpeakerOff, Paint("speaker_off", p => Speaker(p).Line(40f, 24f, 54f, 40f, 4f, W).Line(40f, 40f, 54f, 24f, 4f, W))),
            new(UILobbyWorldPageViewTemplate.IconMicOn, Paint("mic", p => Mic(p))),
            new(UILobbyWorldPageViewTemplate.IconMicOff, Paint("mic_off", p => Mic(p).Line(12f, 54f, 52f, 10f, 5f, W))),
            new(UILobbyWorldPageViewTemplate.IconEmoticon, Paint("emoticon", p => p.Disc(32f, 32f, 26f, W).Disc(23f, 39f, 4f, Clear).Disc(41f, 39f, 4f, Clear).Fill(Clear, (x, y) => Between(x, y, 32f, 32f, 12f, 16f) && y < 30f))),
            new(UILobbyWorldPageViewTemplate.IconChat, Paint("chat", p => p.Ellipse(32f, 36f, 24f, 18f, W).Polygon(W, 16f, 26f, 12f, 8f, 30f, 22f).Disc(22f, 36f, 3.5f, Clear).Disc(32f, 36f, 3.5f, Clear).Disc(42f, 36f, 3.5f, Clear))),
            new(UILobbyWorldPageViewTemplate.IconMap, Paint("map", p => p.Polygon(W, 8f, 14f, 8f, 50f, 22f, 56f, 22f, 20f).Polygon(W, 26f, 20f, 26f, 56f, 38f, 50f, 38f, 14f).Polygon(W, 42f, 14f, 42f, 50f, 56f, 56f, 56f, 20f))),
            new(UILobbyWorldPageViewTemplate.IconLeft, Paint("left", p => p.Polygon(W, 14f, 32f, 42f, 54f, 42f, 10f))),
            new(UILobbyWorldPageViewTemplate.IconRight, Paint("right", p => p.Polygon(W, 50f, 32f, 22f, 54f, 22f, 10f))),
            new(UILobbyWorldPageViewTemplate.IconAccel, Paint("accel", p => p.Polygon(W, 32f, 58f, 54f, 34f, 42f, 34f, 42f, 8f, 22f, 8f, 22f, 34f, 10f, 34f))),
            new(UILobbyWorldPageViewTemplate.IconBrake, Paint("brake", p => p.Polygon(W, 32f, 6f, 54f, 30f, 42f, 30f, 42f, 56f, 22f, 56f, 22f, 30f, 10f, 30f))),
            new(UILobbyWorldPageViewTemplate.IconItemSlot, Paint("item_slot", ItemSlot)),
            new(UILobbyWorldPageViewTemplate.IconStar, Paint("star", p => p.Polygon(W, 32f, 60f, 39f, 41f, 60f, 41f, 43f, 28f, 50f, 6f, 32f, 19f, 14f, 6f, 21f, 28f, 4f, 41f, 25f, 41f))),
        };
        return SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.PageLobby), hud, 512);
    }

    private static SpriteAtlas BuildMinimap()
    {
        var map = new List<SpriteSource>
        {
            new(UILobbyWorldPageViewTemplate.MinimapMe, Paint("me", p => p.Polygon(W, 32f, 60f, 54f, 8f, 32f, 20f, 10f, 8f))),
            new(UILobbyWorldPageViewTemplate.MinimapOther, Paint("other", p => p.Disc(32f, 32f, 28f, W))),
            new(UILobbyWorldPageViewTemplate.MinimapZone, Paint("zone", p => p.RoundRect(4f, 4f, 60f, 60f, 12f, W))),
            new(UILobbyWorldPageViewTemplate.MinimapCircle, Paint("circle", p => p.Ring(32f, 32f, 22f, 30f, W))),
            new(UILobbyWorldPageViewTemplate.MinimapArrow, Paint("arrow", p => p.Polygon(W, 32f, 62f, 58f, 30f, 40f, 30f, 40f, 4f, 24f, 4f, 24f, 30f, 6f, 30f))),
            // The track cards' corner icon, named by a track's prefab name up to its last "_" ("Track_Sample",
            // "Track_Oval"): a loop of road.
            new(TrackIcon, Paint("track", p => p.Ring(32f, 32f, 15f, 26f, W))),
        };
        return SpriteAtlas.Pack(nameof(ResourceManager.AtlasType.IconMinimap), map, 256);
    }

    /// <summary>The right half of a ring (sound waves).</summary>
    private static IconPainter Arc(IconPainter p, float cx, float cy, float inner, float outer, Color32 color) =>
        p.Fill(color, (x, y) => x > cx + 4f && Between(x, y, cx, cy, inner, outer));

    private static bool Between(float x, float y, float cx, float cy, float inner, float outer)
    {
        float d = (x - cx) * (x - cx) + (y - cy) * (y - cy);
        return d >= inner * inner && d <= outer * outer;
    }

    /// <summary>The empty item slot: an item box seen corner on, its faces outlined, with a question mark on the front.</summary>
    private static IconPainter ItemSlot(IconPainter p) =>
        p.Polygon(W, 32f, 60f, 58f, 47f, 58f, 17f, 32f, 4f, 6f, 17f, 6f, 47f)
            .Polygon(Clear, 32f, 55f, 52f, 45f, 32f, 36f, 12f, 45f).Polygon(Clear, 10f, 41f, 29f, 32f, 29f, 9f, 10f, 19f).Polygon(Clear, 35f, 32f, 54f, 41f, 54f, 19f, 35f, 9f)
            .Fill(W, (x, y) => Between(x, y, 19.5f, 27f, 3f, 5.5f) && (y > 26f || x > 20f)).Rect(18f, 17f, 21f, 22f, W).Disc(19.5f, 13.5f, 1.8f, W);

    private static IconPainter Speaker(IconPainter p) => p.Rect(10f, 24f, 22f, 40f, W).Polygon(W, 20f, 24f, 34f, 12f, 34f, 52f, 20f, 40f);

    private static IconPainter Mic(IconPainter p) =>
        p.Fill(W, (x, y) => y < 34f && Between(x, y, 32f, 34f, 13f, 17f)).RoundRect(24f, 26f, 40f, 56f, 8f, W).Rect(30f, 10f, 34f, 18f, W).Rect(22f, 8f, 42f, 11f, W);

    private static Texture Paint(string name, Func<IconPainter, IconPainter> draw) => IconPainter.Paint("lobby_" + name, Size, draw);
}
