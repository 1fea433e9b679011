using BingoHall.Game.ClientServerLib;

namespace BingoHall.Game.Legacy;

/// <summary>Progress of one puzzle: a byte per piece, 0 not yet placed, 1 placed.</summary>
public class PuzzleDeatil
{
    public bool IsReward;
    public bool IsFinish;
    public int GetCount;
    public List<byte> Detail = new();

    public PuzzleDeatil() { }

    public PuzzleDeatil(int pieceCount)
    {
        for (int i = 0; i < pieceCount; i++) Detail.Add(0);
    }

    /// <summary>Up to <paramref name="count"/> indexes of pieces not yet placed: all in order, or a random choice.</summary>
    public List<int> RandomGetUnUsePos(int count)
    {
        var free = new List<int>();
        for (int i = 0; i < Detail.Count; i++) if (Detail[i] == 0) free.Add(i);
        if (count >= free.Count) return free;
        RandomHelper.RandomConfuse(free, 0);
        return free.GetRange(0, Math.Max(0, count));
    }

    /// <summary>Marks the given pieces as placed; indexes outside the puzzle are ignored.</summary>
    public void SetIsUsed(List<int>? posIndexs)
    {
        if (posIndexs == null || posIndexs.Count == 0) return;
        foreach (int i in posIndexs)
            if (i >= 0 && i < Detail.Count) Detail[i] = 1;
    }
}
