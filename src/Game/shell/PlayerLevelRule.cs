using BingoHall.Game.Data;

namespace BingoHall.Game.Shell;

/// <summary>
/// The Bingo 90 level rule, kept here because the top bar shows it on every screen: the experience steps a level needs
/// (3, 5 and 10 for levels 1 to 3, then 15), the progress towards the next level (not clamped: a record holding more steps,
/// as keno's own rule of 100 steps a level leaves it, gives more than 1 and the top bar's slider sits full), and Bingo 90's
/// level-up once the steps reach the need. Keno levels by its own rule.
/// </summary>
public static class PlayerLevelRule
{
    static readonly int[] s_needs = { 3, 5, 10 };

    /// <summary>The steps every level above the listed ones needs.</summary>
    public const int HigherLevelNeed = 15;

    /// <summary>Experience steps level <paramref name="level"/> needs for the next level; a level below 1 counts as 1.</summary>
    public static int NeedSteps(int level)
    {
        level = Math.Max(1, level);
        return level <= s_needs.Length ? s_needs[level - 1] : HigherLevelNeed;
    }

    /// <summary>Steps over the level's need (above 1 for a record holding more than the need).</summary>
    public static float Progress(int level, int steps) => (float)steps / NeedSteps(level);

    /// <summary>The player's progress towards the next level, as the top bar's level bar shows it.</summary>
    public static float NowProgress
    {
        get
        {
            var gd = PlayerDataBase<PlayerGD>.r;
            return Progress(gd.PlayerLevel, gd.NowXpCount);
        }
    }

    /// <summary>The progress the player's record shows after <paramref name="steps"/> more steps, at most a full bar.</summary>
    public static float ProgressAfter(int steps)
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        return Math.Min(1f, Progress(gd.PlayerLevel, gd.NowXpCount + steps));
    }

    /// <summary>
    /// When the player's steps reach the level's need: the level rises by one, the steps start again from 0 (saved), and
    /// the answer is true with the new level. Otherwise nothing changes.
    /// </summary>
    public static bool TryLevelUp(out int newLevel)
    {
        var gd = PlayerDataBase<PlayerGD>.r;
        newLevel = gd.PlayerLevel;
        if (gd.NowXpCount < NeedSteps(gd.PlayerLevel)) return false;
        var w = PlayerDataBase<PlayerGD>.w;
        w.NowXpCount = 0;
        w.PlayerLevel += 1;
        newLevel = w.PlayerLevel;
        return true;
    }
}
