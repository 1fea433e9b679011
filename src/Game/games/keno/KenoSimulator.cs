using System.Numerics;

namespace BingoHall.Game.Games.Keno;

/// <summary>Plays many keno draws against one card's pay row to measure the paytable's return. Each call works on its own
/// generator (seeded, so runs repeat), so calls may run in parallel.</summary>
public static class KenoSimulator
{
    /// <summary>Total credits paid over <paramref name="rounds"/> draws of 20 balls from 80 to a card of <paramref name="picks"/>
    /// marks, one credit staked per round; <paramref name="payByHits"/>[h] is the pay for h hits.</summary>
    public static long Play(int picks, int[] payByHits, long rounds, ulong seed)
    {
        ArgumentNullException.ThrowIfNull(payByHits);
        var hits = PlayHits(picks, rounds, seed);
        long paid = 0;
        for (int h = 0; h < hits.Length && h < payByHits.Length; h++) paid += hits[h] * payByHits[h];
        return paid;
    }

    /// <summary>How many of <paramref name="rounds"/> draws hit 0, 1, ... <paramref name="picks"/> of the card's marks.</summary>
    public static long[] PlayHits(int picks, long rounds, ulong seed)
    {
        if (picks < 0 || picks > KenoOdds.Balls) throw new ArgumentOutOfRangeException(nameof(picks));
        var rng = new SplitMix(seed);
        // The marks are numbers 0 to picks − 1: every set of marks has the same odds against a uniform draw.
        ulong markLo = picks >= 64 ? ulong.MaxValue : (1UL << picks) - 1;
        ulong markHi = picks > 64 ? (1UL << (picks - 64)) - 1 : 0;
        var counts = new long[Math.Min(picks, KenoOdds.Drawn) + 1];
        for (long r = 0; r < rounds; r++)
        {
            ulong lo = 0, hi = 0;
            int drawn = 0;
            while (drawn < KenoOdds.Drawn)
            {
                int n = rng.Below80();
                if (n < 64)
                {
                    ulong bit = 1UL << n;
                    if ((lo & bit) != 0) continue;
                    lo |= bit;
                }
                else
                {
                    ulong bit = 1UL << (n - 64);
                    if ((hi & bit) != 0) continue;
                    hi |= bit;
                }
                drawn++;
            }
            int hits = BitOperations.PopCount(lo & markLo) + BitOperations.PopCount(hi & markHi);
            counts[hits]++;
        }
        return counts;
    }

    /// <summary>The measured return (credits paid per credit staked) over <paramref name="rounds"/> draws, split into
    /// <paramref name="chunks"/> seeded pieces run in parallel.</summary>
    public static double MeasureReturn(int picks, int[] payByHits, long rounds, int seed, int chunks = 16)
    {
        ArgumentNullException.ThrowIfNull(payByHits);
        if (rounds <= 0) return 0;
        var hits = MeasureHits(picks, rounds, seed, chunks);
        double paid = 0;
        for (int h = 0; h < hits.Length && h < payByHits.Length; h++) paid += (double)hits[h] * payByHits[h];
        return paid / rounds;
    }

    /// <summary>The hit-count histogram of <paramref name="rounds"/> draws, split into <paramref name="chunks"/> seeded pieces run in parallel.</summary>
    public static long[] MeasureHits(int picks, long rounds, int seed, int chunks = 16)
    {
        var total = new long[Math.Clamp(picks, 0, KenoOdds.Drawn) + 1];
        if (rounds <= 0) return total;
        chunks = (int)Math.Clamp(chunks, 1, rounds);
        long per = rounds / chunks, rest = rounds % chunks;
        Parallel.For(0, chunks, i =>
        {
            long n = per + (i < rest ? 1 : 0);
            ulong s = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + (ulong)i * 0xD1B54A32D192ED03UL + (ulong)picks;
            var part = PlayHits(picks, n, s);
            lock (total)
                for (int h = 0; h < part.Length; h++) total[h] += part[h];
        });
        return total;
    }

    /// <summary>SplitMix64: small, fast and good enough to sample draws.</summary>
    struct SplitMix(ulong state)
    {
        ulong s = state;

        ulong Next()
        {
            ulong z = s += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>Uniform in 0..79 (the top 32 bits scaled; the bias is below 2^-25).</summary>
        public int Below80() => (int)(((Next() >> 32) * 80UL) >> 32);
    }
}
