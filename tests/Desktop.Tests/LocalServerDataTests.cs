namespace Desktop.Tests;

/// <summary>
/// Where the desktop's local servers keep the accounts: in the user's data folder by default, so a new player's account
/// is there at the next start; nowhere for a throwaway run or when that folder cannot be written (and the player is told).
/// </summary>
public class LocalServerDataTests
{
    [Fact]
    public void The_servers_are_told_a_folder_only_when_it_can_be_kept()
    {
        var dir = Directory.CreateTempSubdirectory("server-data-");
        try
        {
            var kept = Path.Combine(dir.FullName, "Valtorine", LocalServerProcess.DataFolderName);
            Assert.Equal(["--data", kept], LocalServerProcess.AccountArguments(true, kept, out var none));
            Assert.Null(none);
            Assert.True(Directory.Exists(kept)); // made on the way

            Assert.Empty(LocalServerProcess.AccountArguments(false, kept, out none));
            Assert.Null(none);

            // A "folder" below a plain file can never be made or written, whoever runs the test.
            var blocker = Path.Combine(dir.FullName, "not-a-folder");
            File.WriteAllText(blocker, "");
            var unwritable = Path.Combine(blocker, "data");
            Assert.Empty(LocalServerProcess.AccountArguments(true, unwritable, out var problem));
            Assert.Contains(unwritable, problem);

            Assert.Empty(LocalServerProcess.AccountArguments(true, null, out problem));
            Assert.NotNull(problem);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void The_default_folder_lies_under_the_users_data_folder()
    {
        var folder = LocalServerProcess.DefaultDataFolder("Valtorine");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) Assert.Null(folder);
        else Assert.Equal(Path.Combine(home, "Valtorine", LocalServerProcess.DataFolderName), folder);
    }

    [Fact]
    public async Task The_servers_report_the_folder_they_keep_the_accounts_in()
    {
        var dir = Directory.CreateTempSubdirectory("server-data-");
        try
        {
            using (var servers = await LocalServerProcess.StartAsync(["--data", dir.FullName], TimeSpan.FromSeconds(120)))
                Assert.Equal(dir.FullName, servers.DataFolder);
            Assert.True(File.Exists(Path.Combine(dir.FullName, "lobby.sqlite")));
        }
        finally
        {
            for (int i = 0; i < 20; i++)
            {
                try { dir.Delete(recursive: true); break; }
                catch (IOException) { await Task.Delay(100); }
            }
        }
    }
    [Fact]
    public void A_runs_own_data_folder_holds_its_local_servers_accounts()
    {
        var run = Path.Combine(Path.GetTempPath(), "client-b");
        Assert.Equal(Path.Combine(run, LocalServerProcess.DataFolderName), LocalServerProcess.AccountFolder(run, "Valtorine"));
        Assert.Equal(Path.Combine(Path.GetFullPath("client-b"), LocalServerProcess.DataFolderName), LocalServerProcess.AccountFolder("client-b", "Valtorine"));
        Assert.Equal(LocalServerProcess.DefaultDataFolder("Valtorine"), LocalServerProcess.AccountFolder(null, "Valtorine"));
    }

    [Fact]
    public async Task A_throwaway_store_is_gone_once_the_servers_are_stopped()
    {
        string? data;
        using (var servers = await LocalServerProcess.StartAsync([], TimeSpan.FromSeconds(120)))
        {
            data = servers.DataFolder;
            Assert.True(Directory.Exists(data), data);
        }
        // Asked to end, the servers remove it themselves before they go.
        Assert.False(Directory.Exists(data), data);
    }
}
