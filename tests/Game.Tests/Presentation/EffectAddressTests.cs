/*
 * Puts folder and name pairs through EffectManager.IsCatalogueKey and through the loader's own
 * join and path check, so the two have to give the same answer. A second test measures that the
 * check allocates nothing.
 */
using Game.App;
using Game.Race.Presentation;

namespace Game.Tests.Presentation;

/// <summary>Effect addresses: folder and name must make a relative content address, tested without allocating.</summary>
public sealed class EffectAddressTests
{
    [Theory]
    [InlineData("FX_InGame/SkidMark", "FX_SkidMark", true)]
    [InlineData("FX_InGame/Vehicle/", "FX_Boost_1", true)] // the loader makes the doubled slash one
    [InlineData("FX_InGame", "", false)]
    [InlineData("", "FX_SkidMark", false)]
    [InlineData("/FX_InGame", "FX_SkidMark", false)]
    [InlineData("FX_InGame/..", "Secrets", false)]
    [InlineData("FX_InGame", "./FX", false)]
    [InlineData("FX_InGame///", "FX", false)]
    [InlineData("FX_InGame\\Vehicle", "FX", false)]
    [InlineData("C:", "FX", false)]
    [InlineData("FX_InGame", "FX\0", false)]
    [InlineData("  ", "", false)]
    public void A_folder_and_name_are_a_content_address_as_the_loader_combines_them(string path, string name, bool safe)
    {
        Assert.Equal(safe, EffectManager.IsCatalogueKey(path, name));
        Assert.Equal(safe, Engine.ContentCatalog.IsSafeRelativePath(AddressableAssetLoader.CombinePath(path, name)));
    }

    [Fact]
    public void Testing_an_effect_address_allocates_nothing()
    {
        // Warm-up calls, so that one-time costs such as compiling fall outside the measured
        // window.
        for (int i = 0; i < 3; i++) EffectManager.IsCatalogueKey("FX_InGame/Vehicle", "FX_VehicleDrift" + i);
        string name = "FX_VehicleDrift1";
        bool safe = false;
        // Covers an accepted and a refused pair. The second half runs only if the first is true,
        // so a true result below proves that both were tested.
        Action window = () => safe = EffectManager.IsCatalogueKey("FX_InGame/Vehicle", name) && !EffectManager.IsCatalogueKey("FX_InGame/..", name);
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        Assert.True(safe);
    }
}
