using Game.App;

namespace Desktop.Tests;

/// <summary>The title screen's terms and policy links on a desktop run against the local servers.</summary>
public class LoginDocumentLinksTests
{
    private static string PolicyFixtures()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var file = Path.Combine(dir.FullName, "data", "sample", "Identity", "Policies.json");
            if (File.Exists(file)) return File.ReadAllText(file);
        }
        throw new FileNotFoundException("the sample identity policies");
    }

    [Fact]
    public void Unset_links_lead_to_documents_the_local_identity_service_serves_and_set_ones_are_kept()
    {
        var local = LoginFlowScene.WithLocalDocuments(new LoginSettings(), 4321);
        var fixtures = PolicyFixtures();
        foreach (var url in new[] { local.TermsURL, local.PolicyURL })
        {
            Assert.StartsWith("http://127.0.0.1:4321/legal/", url);
            // The identity service answers "/legal/{id}" for the localized document ids of its fixtures.
            Assert.Contains($"\"id\": \"{url[(url.LastIndexOf('/') + 1)..]}\"", fixtures);
        }
        Assert.NotEqual(local.TermsURL, local.PolicyURL);

        var configured = new LoginSettings { TermsURL = "https://example.org/terms", PolicyURL = "" };
        var kept = LoginFlowScene.WithLocalDocuments(configured, 4321);
        Assert.Equal("https://example.org/terms", kept.TermsURL);
        Assert.EndsWith("/legal/loc-privacy-en", kept.PolicyURL);
        Assert.Same(configured, LoginFlowScene.WithLocalDocuments(configured, 0)); // no identity service: nothing to point at
    }
}
