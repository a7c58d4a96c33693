namespace Game.App;

/// <summary>Graphics quality levels.</summary>
public enum QualityLevel
{
    Low = 0,
    Default = 1,
    High = 2,
}

/// <summary>Standard resolutions of the screen controller.</summary>
public enum ResolutionType
{
    SD = 0,
    HD = 1,
    FHD = 2,
    UHD = 3,
}
