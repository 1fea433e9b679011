namespace BingoHall.Game.Games.Common;

/// <summary>State of a card cell; shared by the bingo tickets, the keno cards and the scratch-card bingo cards.</summary>
public enum NodeSelectState
{
    UnSelected = 0,
    SelectedRight = 1,
    SelectedError = 2,
    WaitSelect = 3,
}
