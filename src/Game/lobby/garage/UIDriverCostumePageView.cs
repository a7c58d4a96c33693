using Game.Protocol.Enums;

namespace Game.Lobby.Garage;

/// <summary>The costume page's panel: tops, bottoms and shoes of the selected driver. Main thread.</summary>
public sealed class UIDriverCostumePageView : UIDriverDressPageView
{
    /// <summary>The categories: <c>Top</c> 0, <c>Bottom</c> 1, <c>Shoes</c> 2.</summary>
    public enum EType
    {
        Top = 0,
        Bottom = 1,
        Shoes = 2,
    }

    private static readonly CostumeType[] _categories = [CostumeType.Top, CostumeType.Bottom, CostumeType.Shoes];

    public override CostumeType[] Categories => _categories;
}
