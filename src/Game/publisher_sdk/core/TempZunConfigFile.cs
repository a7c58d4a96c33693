namespace Game.PublisherSdk.Core;

/// <summary>A plain serialisable twin of the configuration asset (nothing reads or writes it).</summary>
public sealed class TempZunConfigFile
{
    public string ActiveStage = string.Empty;
    public List<ZunConfig> Stages = [];
}
