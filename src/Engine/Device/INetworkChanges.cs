namespace Engine;

/// <summary>Tells when the machine's network changed (an address came or went, the network's availability changed); raised on any thread.</summary>
public interface INetworkChanges
{
    event Action? Changed;
}
