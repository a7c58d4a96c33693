namespace LocalServer.Lobby.Account;

public sealed class ShopState
{
    public int PoolId { get; set; }
    public int RenewalCount { get; set; }

    /// <summary>Product serial to how many times it was bought since the last renewal.</summary>
    public Dictionary<int, int> Purchases { get; set; } = [];
}
