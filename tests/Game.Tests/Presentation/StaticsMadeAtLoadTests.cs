using System.Reflection;

namespace Game.Tests.Presentation;

/// <summary>
/// Classes whose statics a race frame reads only in a rare case (an effect or item pool's first miss) declare a static
/// constructor, so that the runtime makes their statics with the class's first use at the race's load. Without one the
/// class is marked to have them made at the first read of a static, which was a drift effect's first pool miss
/// mid-race (24 B in that frame).
/// </summary>
public sealed class StaticsMadeAtLoadTests
{
    public static TheoryData<Type> MadeAtLoad => new()
    {
        typeof(Game.Race.Presentation.EffectManager),
        typeof(Game.Race.Items.TrackItemObjectPool),
    };

    [Theory]
    [MemberData(nameof(MadeAtLoad))]
    public void Statics_are_made_with_the_first_use_of_the_class_not_at_a_rare_read_in_a_frame(Type type)
    {
        Assert.False(type.Attributes.HasFlag(TypeAttributes.BeforeFieldInit), $"{type.Name} has its statics made at the first read of one");
        Assert.NotNull(type.TypeInitializer);
    }
}
