namespace Desktop.Tests;

/// <summary>
/// The login flow of the desktop program (the plain run once a tutorial was played; <c>--login</c> here): the local servers start as their own process, the login flow downloads the
/// sample tables from them and logs in (Enter presses Start), and its end goes through the loading scene to the lobby.
/// </summary>
public class LoginFlowWindowTests
{
    [NeedsDisplayFact]
    public async Task A_plain_run_starts_the_servers_and_reaches_the_lobby_through_the_loading_scene()
    {
        var dir = Directory.CreateTempSubdirectory("desktop-login-");
        try
        {
            var path = Path.Combine(dir.FullName, "lobby.png");
            // The splash waits for the servers and takes 4 s; Enter comes well after the title shows. The SDK's consent
            // screen for a new account has tests of its own: here the servers count the terms as accepted. The picture is
            // taken once the sample login survey (held 10 s over the lobby as it arrives) has closed again.
            var (code, output) = await WindowSmokeTests.RunDesktop("--login", "--content-pace", "0", "--frames", "1600", "--hold", "Enter@600",
                "--server-args", "--no-consent", "--screenshot", path);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            Assert.Contains("local servers: web port", output);
            foreach (var e in new[] { "TableLoad_Complete", "Login_Complete", "FirstLobbySceneLoading_Start", "FirstLobbySceneLoading_Complete" })
                Assert.Contains(e, output);
            Assert.DoesNotContain("[LoadingSceneController]", output); // no failed scene change
            var image = PngImage.Read(path);
            // Inside a daily hot-time window the lobby opens with its event notice over the world page (the page dimmed
            // behind it, the notice's dark blue panel in the middle); otherwise the world HUD itself. Either way the HUD's
            // orange PLAY button stands at the right.
            bool notice = WindowSmokeTests.Count(image, 380, 900, (r, g, b) => r is > 25 and < 42 && g is > 33 and < 50 && b is > 52 and < 72, 260, 440) > 40000;
            Func<int, int, int, bool> play = notice
                ? (r, g, b) => r is > 80 and < 120 && g is > 40 and < 70 && b < 30
                : (r, g, b) => r > 200 && g is > 100 and < 180 && b < 90;
            Assert.True(WindowSmokeTests.Count(image, 1070, 1260, play, 375, 440) > 5000, $"the world HUD's PLAY button should show{(notice ? " behind the notice" : "")}");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
