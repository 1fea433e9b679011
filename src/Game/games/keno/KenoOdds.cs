namespace BingoHall.Game.Games.Keno;

/// <summary>Exact odds of a keno draw: <see cref="Drawn"/> distinct balls out of <see cref="Balls"/>.</summary>
public static class KenoOdds
{
    public const int Balls = 80;
    public const int Drawn = 20;

    /// <summary>The binomial coefficient n over k as a double (0 outside 0 ≤ k ≤ n).</summary>
    public static double Choose(int n, int k)
    {
        if (k < 0 || n < 0 || k > n) return 0;
        if (k > n - k) k = n - k;
        double r = 1;
        for (int i = 1; i <= k; i++) r = r * (n - k + i) / i;
        return r;
    }

    /// <summary>The chance that exactly <paramref name="hits"/> of <paramref name="picks"/> marked numbers are among the drawn balls (hypergeometric).</summary>
    public static double HitProbability(int picks, int hits)
    {
        if (picks < 0 || picks > Balls || hits < 0 || hits > picks || hits > Drawn) return 0;
        return Choose(picks, hits) * Choose(Balls - picks, Drawn - hits) / Choose(Balls, Drawn);
    }

    /// <summary>Expected pay per credit staked on one card of <paramref name="picks"/> marks; <paramref name="pay"/> gives the credits for a hit count.</summary>
    public static double ExpectedReturn(int picks, Func<int, int> pay)
    {
        double sum = 0;
        for (int h = 0; h <= Math.Min(picks, Drawn); h++) sum += HitProbability(picks, h) * pay(h);
        return sum;
    }
}
