namespace Game.PublisherSdk.Core.Models;

/// <summary>The player's decision on one localized policy version.</summary>
public sealed class AcceptLegalRequest
{
    public string? localizedPolicyVersionId;
    public string? policyVersionId;
    public string? policyId;
    public bool isAccepted;
}
