namespace Engine;

/// <summary>Whether (and how) the network is reachable.</summary>
public interface INetworkReachability
{
    /// <summary>The current reachability.</summary>
    NetworkReachability Reachability { get; }
}
