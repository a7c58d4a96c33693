namespace Desktop.Tests;

/// <summary>
/// The login road of the desktop program (the plain run once a tutorial was played; <c>--login</c> here): the local servers start as their own process, the login flow downloads the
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
            // The splash waits for the servers and takes 4 s; Enter comes well after the title shows.
            var (code, output) = await WindowSmokeTests.RunDesktop(global::Desktop.Program.LoginSwitch, "--content-pace", "0", "--frames", "1000", "--hold", "Enter@600", "--screenshot", path);
            Assert.True(code == 0, $"desktop run ended with {code}:\n{output}");
            Assert.Contains("local servers: web port", output);
            foreach (var e in new[] { "TableLoad_Complete", "Login_Complete", "FirstLobbySceneLoading_Start", "FirstLobbySceneLoading_Complete" })
                Assert.Contains(e, output);
            Assert.DoesNotContain("[LoadingSceneController]", output); // no failed scene change
            var image = PngImage.Read(path);
            // Inside a daily hot-time window the lobby opens with its event notice over the world page (the page dimmed
            // behind it, the notice's blue OK button in the middle); otherwise the page itself: its white title in the
            // dark top bar, and its blue page buttons on the right.
            bool notice = WindowSmokeTests.Count(image, 565, 715, (r, g, b) => r is > 50 and < 80 && g is > 100 and < 130 && b > 190, 438, 482) > 4000;
            if (notice)
            {
                Assert.True(WindowSmokeTests.Count(image, 995, 1250, (r, g, b) => b is > 65 and < 100 && r < 35 && g is > 30 and < 60, 112, 164) > 5000, "the lobby world's page buttons should show behind the notice");
                return;
            }

            Assert.True(WindowSmokeTests.Count(image, 20, 220, (r, g, b) => r > 200 && g > 200 && b > 200, 15, 62) > 150, "the lobby world's title should show");
            Assert.True(WindowSmokeTests.Count(image, 995, 1250, (r, g, b) => b > 170 && r is > 30 and < 90 && g is > 80 and < 130, 112, 164) > 5000, "the lobby world's page buttons should show");
        }
        finally
        {
            try { dir.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
