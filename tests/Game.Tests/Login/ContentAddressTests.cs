/*
 * Checks how ContentAddress.TryBuild joins an endpoint and a folder path into one address, and
 * which inputs it refuses with null.
 */
using Game.App;

namespace Game.Tests.Login;

public sealed class ContentAddressTests
{
    /// <summary>
    /// The loopback address gets http and the host names https. Outer slashes of the path are
    /// trimmed and one is put at the end, while letter case and a given port, even 443, stay as
    /// written. The refused rows each bring one part where it does not belong, or a port such as 0
    /// or 70000.
    /// </summary>
    [Theory]
    [InlineData("127.0.0.1:5123", "tables", "http://127.0.0.1:5123/tables/")]
    [InlineData("cdn.example", "/tables/r1/", "https://cdn.example/tables/r1/")]
    [InlineData("CDN.example:443", "t", "https://CDN.example:443/t/")]
    [InlineData("tables.example.org:8443", "r2", "https://tables.example.org:8443/r2/")]
    [InlineData("127.0.0.1", "../../etc", null)]
    [InlineData("127.0.0.1", "a\\b", null)]
    [InlineData("127.0.0.1", "http://x/y", null)]
    [InlineData("127.0.0.1", "t?x=1", null)]
    [InlineData("127.0.0.1", "t#f", null)]
    [InlineData("127.0.0.1", "", null)]
    [InlineData("127.0.0.1", "a//b", null)]
    [InlineData("https://127.0.0.1", "t", null)]
    [InlineData("user@127.0.0.1", "t", null)]
    [InlineData("127.0.0.1/x", "t", null)]
    [InlineData("127.0.0.1:0", "t", null)]
    [InlineData("127.0.0.1:70000", "t", null)]
    [InlineData("127.0.0.1:", "t", null)]
    [InlineData("", "t", null)]
    public void The_table_folder_address_keeps_each_part_of_the_answer_in_its_place(string endpoint, string dataPath, string? expected)
    {
        var address = ContentAddress.TryBuild(endpoint, dataPath, out var problem);
        Assert.Equal(expected, address);
        // The problem text is filled exactly when no address is returned.
        Assert.Equal(expected is null, problem.Length > 0);
    }
}
