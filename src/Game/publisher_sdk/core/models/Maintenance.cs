/*
 * Carries one maintenance window as plain data, binding each field to its wire name through
 * DataMember. Under a data contract only marked members take part, so a field added without the
 * attribute is left out of the JSON. The dates are kept as the text received, and code that
 * compares them has to parse them first.
 */
using System.Runtime.Serialization;

namespace Game.PublisherSdk.Core.Models;

/// <summary>One maintenance window of the client (or of game servers), with the texts the maintenance screen shows.</summary>
[DataContract]
public sealed class Maintenance
{
    [DataMember(Name = "id")] public string? Id;
    [DataMember(Name = "namespace")] public string? Namespace;
    [DataMember(Name = "targetClients")] public List<string>? TargetClients;
    [DataMember(Name = "startDate")] public string? StartDate;
    [DataMember(Name = "endDate")] public string? EndDate;
    [DataMember(Name = "comment")] public string? Comment;
    [DataMember(Name = "status")] public string? Status;
    [DataMember(Name = "createdAt")] public string? CreatedAt;
    [DataMember(Name = "updatedAt")] public string? UpdatedAt;
    [DataMember(Name = "externalUrl")] public string? ExternalUrl;
    [DataMember(Name = "maintenanceTypeName")] public string? MaintenanceTypeName;
    /// <summary>
    /// The wire name has a prefix the field drops: "maintenanceTitle" fills Title and
    /// "maintenanceDetail" fills Detail.
    /// </summary>
    [DataMember(Name = "maintenanceTitle")] public string? Title;
    [DataMember(Name = "maintenanceDetail")] public string? Detail;
    [DataMember(Name = "displayPeriodType")] public string? DisplayPeriodType;
    /// <summary>
    /// False also when the answer lacks the member, since a plain bool can't tell the two apart.
    /// </summary>
    [DataMember(Name = "showRemainingTime")] public bool ShowRemainingTime;
    [DataMember(Name = "displayStartDate")] public string? DisplayStartDate;
    [DataMember(Name = "displayEndDate")] public string? DisplayEndDate;
    [DataMember(Name = "currentTime")] public string? CurrentTime;
    [DataMember(Name = "gameServerIds")] public List<string>? GameServerIds;
}
