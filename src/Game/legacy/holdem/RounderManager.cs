namespace BingoHall.Game.Legacy;

/// <summary>
/// Turn rotation of a hold'em betting round. A betting round starts at a seat, gives that seat the turn
/// first and ends when the turn reaches the start seat a second time, or when a whole pass finds nobody
/// who can act.
/// </summary>
public class RounderManager
{
    public int NowRounderTimes { get; private set; } = 1;
    public int NowPlayerIndex { get; private set; }

    /// <summary>Called when a betting round ends: (betting round, whether the turn came back to the start seat).</summary>
    public Action<int, bool>? OnRounderOver;

    /// <summary>Called just before a player is given the turn.</summary>
    public Action<int, IPlayer>? OnDoRounder;

    public int starIndex;
    public int toStartTime;
    public List<IPlayer?> RounderPlayers = new();

    private int IndexOf(IPlayer? player)
    {
        if (player == null) return 0;
        int at = RounderPlayers.FindIndex(p => p != null && p.ID == player.ID);
        return at < 0 ? 0 : at;
    }

    public void StartRounder(IPlayer? player)
    {
        NowRounderTimes = 1;
        NowPlayerIndex = starIndex = IndexOf(player);
        toStartTime = 0;
    }

    public void StartNextRounder(IPlayer? player)
    {
        if (player == null) return;
        NowRounderTimes++;
        NowPlayerIndex = starIndex = IndexOf(player);
        toStartTime = 0;
    }

    /// <summary>For a player who has just raised: the betting round ends when the turn comes back to them.</summary>
    public void ResetStartIndex(IPlayer? player)
    {
        if (player == null) return;
        starIndex = IndexOf(player);
        toStartTime = 1;
    }

    public void JumpToPlayer(IPlayer? player, bool resetStart)
    {
        if (player == null) return;
        NowPlayerIndex = IndexOf(player);
        if (resetStart) starIndex = NowPlayerIndex;
    }

    /// <summary>Gives the turn to the next seat that can act, or ends the betting round.</summary>
    public void DoRounder()
    {
        int count = RounderPlayers.Count;
        if (count > 0)
        {
            // Seats may have been removed since the indexes were set.
            if (NowPlayerIndex >= count) NowPlayerIndex = 0;
            if (starIndex >= count) starIndex = 0;
        }

        if (NowPlayerIndex == starIndex)
        {
            toStartTime++;
            if (toStartTime >= 2 && OnRounderOver != null)
            {
                toStartTime = 0;
                OnRounderOver(NowRounderTimes, true);
                return;
            }
        }

        // At most one full pass over the seats.
        for (int steps = 0; steps < count; steps++)
        {
            var player = RounderPlayers[NowPlayerIndex];
            if (player != null && player.CanOpration())
            {
                OnDoRounder?.Invoke(NowPlayerIndex, player);
                player.TurnOpration();
                Advance(count);
                return;
            }
            Advance(count);
            if (NowPlayerIndex == starIndex) break;
        }

        toStartTime++;
        if (toStartTime < 2) return;
        if (OnRounderOver != null)
        {
            toStartTime = 0;
            OnRounderOver(NowRounderTimes, false);
        }
    }

    private void Advance(int count)
    {
        NowPlayerIndex++;
        if (NowPlayerIndex >= count) NowPlayerIndex = 0;
    }

    public void AddPlayer(IPlayer player) => RounderPlayers.Add(player);

    /// <summary>
    /// Removes that seat. The turn and start indexes keep pointing at the same players; when the start seat
    /// goes, the seat after it becomes the start, and if the turn stands there the arrival still counts.
    /// </summary>
    public void RemovePlayer(IPlayer player)
    {
        int at = RounderPlayers.IndexOf(player);
        if (at < 0) return;
        bool wasStart = at == starIndex;
        RounderPlayers.RemoveAt(at);
        int count = RounderPlayers.Count;
        NowPlayerIndex = Shift(NowPlayerIndex, at, count);
        starIndex = Shift(starIndex, at, count);
        if (wasStart && NowPlayerIndex == starIndex) toStartTime = 0;
    }

    private static int Shift(int index, int removed, int count)
    {
        if (removed < index) index--;
        return index >= count ? 0 : index;
    }

    public void ClearnPlayer()
    {
        RounderPlayers.Clear();
        NowPlayerIndex = 0;
        starIndex = 0;
    }

    public void RestAllPlayer()
    {
        foreach (var p in RounderPlayers) p?.DoRest();
    }
}
