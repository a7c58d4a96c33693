using Engine;
using Game.Core;

namespace Game.Tests.Core;

[Collection(EngineCollection.Name)]
public sealed class GameLayerMatrixTests : IDisposable
{
    public GameLayerMatrixTests() => GameLayerMatrix.Apply();

    // Each test runs in a run of its own: what it sets up goes with it.

    private readonly Engine.EngineRuntime _runtime = Engine.EngineRuntime.CreateHeadless();


    public void Dispose() => _runtime.Dispose();

    [Theory]
    // vehicle bodies drive on the track and hit its solids, never each other
    [InlineData(15, 17, true)]
    [InlineData(15, 19, true)]
    [InlineData(15, 20, true)]
    [InlineData(15, 0, true)]
    [InlineData(15, 25, true)]
    [InlineData(15, 15, false)]
    [InlineData(15, 14, false)]
    // the road-only layer meets the road alone
    [InlineData(22, 17, true)]
    [InlineData(22, 19, false)]
    [InlineData(22, 15, false)]
    // sensors and part renderers meet nothing; explosion debris (on the parts layer) lands on the road alone
    [InlineData(13, 17, false)]
    [InlineData(16, 0, false)]
    [InlineData(16, 15, false)]
    [InlineData(16, 19, false)]
    [InlineData(16, 17, true)]
    // pairs without vehicles keep the default
    [InlineData(17, 20, true)]
    [InlineData(0, 0, true)]
    public void Solid_contacts(int a, int b, bool meets)
    {
        Assert.Equal(!meets, Physics.GetIgnoreLayerCollision(a, b));
        Assert.Equal(!meets, Physics.GetIgnoreLayerCollision(b, a));
    }

    [Theory]
    // outer boxes see each other; zones, props and traps see only the inner box
    [InlineData(14, 14, true)]
    [InlineData(14, 21, false)]
    [InlineData(14, 20, false)]
    [InlineData(15, 21, true)]
    [InlineData(15, 20, true)]
    [InlineData(15, 15, false)]
    [InlineData(22, 17, true)]
    [InlineData(22, 21, false)]
    [InlineData(21, 0, true)]
    public void Trigger_overlaps(int a, int b, bool meets)
    {
        Assert.Equal(!meets, Physics.GetIgnoreLayerTrigger(a, b));
        Assert.Equal(!meets, Physics.GetIgnoreLayerTrigger(b, a));
    }
}
