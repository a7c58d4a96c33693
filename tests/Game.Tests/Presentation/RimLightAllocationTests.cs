/*
 * Measures the heap allocation of a car's first rim light. One car is lit beforehand to warm up
 * the shared code, and a second, untouched car is lit inside the measured window.
 */
using Game.Tests.Actors;

namespace Game.Tests.Presentation;

/// <summary>The rim light's glow is written into room its renderers made while the vehicle loaded.</summary>
[Collection(EngineCollection.Name)]
public sealed class RimLightAllocationTests
{
    [Fact]
    public void A_vehicle_first_rim_light_allocates_nothing()
    {
        using var fx = new ActorFixture();
        fx.BuildPlayer().VehicleController!.vehicleModel!.ChangeRimLight(0.5f);
        var model = fx.BuildRival().VehicleController!.vehicleModel!;
        Assert.Contains(model.Renderers, r => r.SharedMaterial?.HasProperty(Race.Presentation.VehicleModel.EFFECT_INTENSITY) == true);
        // The delegate and its closure are created here, before the measurement starts, so they do
        // not count.
        Action window = () =>
        {
            model.ChangeRimLight(0.5f);
            model.ChangeRimLight(0f);
        };
        Assert.Equal(0, SteadyState.AllocatedBytes(window));
        // The entry stays in the property block after the light has gone back to 0.
        Assert.Contains(model.Renderers, r => r.PropertyBlock?.Count == 1);
    }
}
