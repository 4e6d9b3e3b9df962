namespace Kessi.Platform;

/// <summary>
/// The game's random source: the subtractive generator a seeded <see cref="System.Random"/> uses,
/// draw for draw, with its state readable and settable, so a replay can start where a game stood.
/// </summary>
public sealed class SeededRandom
{
    public const int StateLength = 58;
    readonly int[] seeds = new int[56];
    int inext, inextp;

    public SeededRandom(int seed)
    {
        int subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        int mj = 161803398 - subtraction;
        seeds[55] = mj;
        int mk = 1, ii = 0;
        for (int i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            seeds[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = seeds[ii];
        }
        for (int k = 1; k < 5; k++)
            for (int i = 1; i < 56; i++)
            {
                int n = i + 30;
                if (n >= 55) n -= 55;
                seeds[i] -= seeds[1 + n];
                if (seeds[i] < 0) seeds[i] += int.MaxValue;
            }
        inext = 0;
        inextp = 21;
    }

    int InternalSample()
    {
        int a = inext, b = inextp;
        if (++a >= 56) a = 1;
        if (++b >= 56) b = 1;
        int v = seeds[a] - seeds[b];
        if (v == int.MaxValue) v--;
        if (v < 0) v += int.MaxValue;
        seeds[a] = v;
        inext = a;
        inextp = b;
        return v;
    }

    double Sample() => InternalSample() * (1.0 / int.MaxValue);

    double LargeRangeSample()
    {
        int result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    public double NextDouble() => Sample();

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max)
    {
        if (min > max) throw new ArgumentOutOfRangeException(nameof(min));
        long range = (long)max - min;
        return range <= int.MaxValue ? (int)(Sample() * range) + min : (int)((long)(LargeRangeSample() * range) + min);
    }

    /// <summary>The whole state: the 56 table entries, then the two indexes.</summary>
    public void CopyState(Span<int> into)
    {
        seeds.CopyTo(into);
        into[56] = inext;
        into[57] = inextp;
    }

    /// <summary>Whether <paramref name="state"/> is one this generator can be in (a replay file is outside input).</summary>
    public static bool IsState(ReadOnlySpan<int> state)
    {
        if (state.Length != StateLength) return false;
        for (int i = 0; i < 56; i++) if (state[i] < 0) return false;
        return state[56] is >= 0 and < 56 && state[57] is >= 0 and < 56;
    }

    public void SetState(ReadOnlySpan<int> state)
    {
        if (!IsState(state)) throw new ArgumentException("not a state of the generator", nameof(state));
        state[..56].CopyTo(seeds);
        inext = state[56];
        inextp = state[57];
    }
}
