/*
 * Checks that SeededRandom gives the same draws as a System.Random with the same seed, and that
 * its state can be copied into another generator, which then carries on in step.
 */
using Kessi.Platform;

namespace Kessi.Platform.Tests;

public sealed class SeededRandomTests
{
    /// <summary>
    /// int.MinValue is an edge of its own: it has no positive int to match it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(-7)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void Draws_as_a_seeded_system_random_does(int seed)
    {
        // the game's plays were made with System.Random: its hashes hold only if every draw is the same
        var mine = new SeededRandom(seed);
        var theirs = new Random(seed);
        for (int i = 0; i < 200_000; i++)
        {
            // The kinds of draw take turns on one pair of generators, so a draw that uses up too
            // much or too little of the sequence upsets the ones after it. The last range is wider
            // than int.MaxValue, which System.Random draws in a different way.
            switch (i % 4)
            {
                case 0: Assert.Equal(theirs.NextDouble(), mine.NextDouble()); break;
                case 1: Assert.Equal(theirs.Next(0, 7), mine.Next(0, 7)); break;
                case 2: Assert.Equal(theirs.Next(-1000, 1_000_000), mine.Next(-1000, 1_000_000)); break;
                default: Assert.Equal(theirs.Next(int.MinValue, int.MaxValue), mine.Next(int.MinValue, int.MaxValue)); break;
            }
        }
    }

    [Fact]
    public void A_copied_state_carries_on_with_the_same_draws()
    {
        var a = new SeededRandom(42);
        for (int i = 0; i < 1000; i++) a.NextDouble();
        var state = new int[SeededRandom.StateLength];
        a.CopyState(state);
        // Another seed, so equal draws can only come from the copied state.
        var b = new SeededRandom(0);
        b.SetState(state);
        for (int i = 0; i < 1000; i++) Assert.Equal(a.Next(0, 1 << 20), b.Next(0, 1 << 20));
        // With 99 in this entry IsState refuses the array, and SetState throws.
        state[56] = 99;
        Assert.False(SeededRandom.IsState(state));
        Assert.Throws<ArgumentException>(() => b.SetState(state));
    }
}
