using Engine;

namespace Desktop.Tests;

/// <summary>The popup gallery drawn in the window: a message over the backdrop, the money popup, a toast, a fade half-way, the recycling lists, the currency bar and a chat list.</summary>
public class UiGalleryWindowTests
{
    private static int Distance((byte R, byte G, byte B) pixel, Color32 want) =>
        Math.Abs(pixel.R - want.R) + Math.Abs(pixel.G - want.G) + Math.Abs(pixel.B - want.B);

    private static Color32 Scaled(Color c, float k) => new((byte)MathF.Round(c.R * k * 255f), (byte)MathF.Round(c.G * k * 255f), (byte)MathF.Round(c.B * k * 255f));

    [NeedsDisplayFact]
    public async Task The_gallery_draws_its_popups_on_the_interface_canvas()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-gallery-");
        try
        {
            string Shot(string stage) => Path.Combine(dir.FullName, stage + ".png");
            var runs = new[] { ("message", 40), ("money", 40), ("toast", 40), ("fade", 60), ("lists", 40), ("currency", 75), ("chat", 75) }
                .Select(s => (s.Item1, WindowSmokeTests.RunDesktop("--ui-gallery", s.Item1, "--frames", $"{s.Item2}", "--screenshot", Shot(s.Item1))))
                .ToList();
            foreach (var (stage, run) in runs)
            {
                var (code, output) = await run;
                Assert.True(code == 0, $"the {stage} stage ended with {code}:\n{output}");
            }

            var body = (Color32)Game.UI.UIPopupTemplates.BodyColor;
            var ground = global::Desktop.UiGalleryScene.Ground;
            // The message body (560 × 300, centred) in its own colour, over the backdrop's 60 % black.
            var message = PngImage.Read(Shot("message"));
            Assert.True(Distance(message[380, 300], body) <= 12, $"a message body pixel is {message[380, 300]}, expected {body}");
            Assert.True(Distance(message[100, 100], Scaled(ground, 0.4f)) <= 12, $"the backdrop should darken the ground, found {message[100, 100]}");
            var money = PngImage.Read(Shot("money"));
            Assert.True(Distance(money[380, 300], body) <= 12, $"a money popup body pixel is {money[380, 300]}");
            // The toast at the top centre, the ground beside it untouched.
            var toast = PngImage.Read(Shot("toast"));
            Assert.True(Distance(toast[340, 60], (Color32)Game.UI.UIPopupTemplates.ToastColor.WithAlpha(1f)) <= 30, $"a toast pixel is {toast[340, 60]}");
            Assert.True(Distance(toast[100, 300], (Color32)ground) <= 12, $"the ground is {toast[100, 300]}");
            // Half-way through a 2 s fade the ground is darker, yet not black.
            var (r, g, b) = PngImage.Read(Shot("fade"))[100, 300];
            var full = (Color32)ground;
            Assert.True(g < full.G * 0.8 && g > 4, $"half-way through the fade the ground is ({r}, {g}, {b}), from {full}");
            // The card strip, scrolled to 1,200, shows day 10 (a wide purple card) at its left; the grid covers the ground.
            var lists = PngImage.Read(Shot("lists"));
            var card = (Color32)global::Desktop.UiGalleryLists.Grades[3];
            Assert.True(Distance(lists[720, 120], card) <= 12, $"a day-10 card pixel is {lists[720, 120]}, expected {card}");
            Assert.True(Distance(lists[120, 300], full) > 30, $"the grid list should cover the ground, found {lists[120, 300]}");
            // The currency bar at the top right with its soft-currency icon; the chat list's own messages in their bubble.
            var currency = PngImage.Read(Shot("currency"));
            // The coin's gold face beside its star (the drawn picture, not the stand-in square or disc).
            var coin = new Color32(255, 205, 50, 255);
            Assert.True(Distance(currency[439, 94], coin) <= 12, $"the soft-currency icon pixel is {currency[439, 94]}, expected {coin}");
            var chat = PngImage.Read(Shot("chat"));
            var mine = (Color32)Game.UI.UIChatTemplates.MyBubble.WithAlpha(1f);
            Assert.True(Distance(chat[300, 270], mine) <= 30, $"a bubble of the player's own message is {chat[300, 270]}, expected about {mine}");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
