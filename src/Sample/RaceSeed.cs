using Engine;
using Game.Core;

namespace Sample;

/// <summary>
/// The seed of a race run on this device. Every draw that decides how an offline race goes (the computer drivers'
/// choices, item boxes and what they give, spins and offsets) comes from the engine's global generator, which the
/// game's dice and shuffles draw from too, so seeding it at the race's set-up makes a race repeat: the same seed, racers and inputs give the same race. A race without a fixed
/// seed draws a fresh one, which <see cref="Current"/> names so the run can be repeated with it. Main thread.
/// </summary>
public static class RaceSeed
{
    // The runtime's last seed: a new runtime has set up no race yet.
    private sealed class State
    {
        public int? Current;
    }

    /// <summary>The seed of the race set up last; none before the first.</summary>
    public static int? Current
    {
        get => RuntimeServices.Of<State>().Current;
        private set => RuntimeServices.Of<State>().Current = value;
    }

    /// <summary>Seeds the global generator with <paramref name="seed"/>, or with a fresh seed when none is given; returns the seed used.</summary>
    public static int Begin(int? seed = null)
    {
        int used = seed ?? Random.Shared.Next();
        OrvanUtility.SeedRandom(used);
        Current = used;
        return used;
    }
}
