using Engine;
using Game.App;
using Game.Core;
using Game.Race.Actors;
using Sample;

namespace Game.Tests.Content;

/// <summary>
/// The sample decorations look like what they are called: the star decal is a five-pointed star with straight edges,
/// and every wrapping, the shop's flame wrapping among them, skins the car with a two-coloured pattern rather than a
/// plain colour.
/// </summary>
[Collection(EngineCollection.Name)]
public sealed class SampleDecorationPictureTests : IDisposable
{
    public SampleDecorationPictureTests()
    {
        Assets.Reset();
    }

    public void Dispose()
    {
        Assets.Reset();
    }

    [Theory]
    [InlineData(256)]
    [InlineData(96)]
    public void The_star_decal_is_a_five_pointed_star_with_sharp_points_and_notches(int size)
    {
        var star = SampleDecorations.StarTexture(size);
        float c = size / 2f;
        Color32 At(float angleDegrees, float radius)
        {
            float a = angleDegrees * MathF.PI / 180f;
            int x = (int)(c + radius * size * MathF.Cos(a)), y = (int)(c + radius * size * MathF.Sin(a));
            return star.Pixels[y * size + x];
        }

        for (int arm = 0; arm < 5; arm++)
        {
            float tip = 90f + arm * 72f;
            // Near each point the star is still painted; half-way round to the next point, at the same distance, it
            // is clear: a point, not a petal.
            Assert.True(At(tip, 0.36f).A == 255, $"arm {arm}: no point at {tip}°");
            Assert.True(At(tip + 36f, 0.3f).A == 0, $"arm {arm}: painted between the points at {tip + 36f}°");
            Assert.True(At(tip + 36f, 0.12f).A == 255, $"arm {arm}: the middle is not filled at {tip + 36f}°");
        }

        // Straight edges: the painted area is the ten-cornered star's (5 R r sin 36°), within a few per cent.
        float outer = 0.48f * size, inner = 0.2f * size;
        float area = 5f * outer * inner * MathF.Sin(MathF.PI / 5f);
        int painted = star.Pixels.Count(p => p.A > 0);
        Assert.InRange(painted, area * 0.95f, area * 1.05f);
    }

    [Fact]
    public void Every_wrapping_skins_the_car_with_two_colours_in_a_pattern_the_flame_wrap_too()
    {
        SampleDressing.RegisterAll();
        Assert.Contains(SampleDressing.Wraps, w => w.Resource == SampleDecorations.CometWrapping);
        foreach (var (resource, prefab, a, b, _, _) in SampleDressing.Wraps)
        {
            var material = Assets.Load<Material>(AddressableAssetLoader.CombinePath(Var.VEHICLE_WRAP_PATH(prefab), resource));
            Assert.NotNull(material);
            var texture = Assert.IsType<Texture>(material!.MainTexture);
            int first = texture.Pixels.Count(p => p.Equals(a)), second = texture.Pixels.Count(p => p.Equals(b));
            Assert.Equal(texture.Pixels.Length, first + second);
            Assert.True(first > texture.Pixels.Length / 5 && second > texture.Pixels.Length / 5, $"{resource}: {first} and {second} of {texture.Pixels.Length}");
        }
    }
}
