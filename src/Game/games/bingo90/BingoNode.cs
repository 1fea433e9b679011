using BingoHall.Game.Games.Common;
using BingoHall.Game.ClientServerCodes;
using BingoHall.Engine.Core;

namespace BingoHall.Game.Games.Bingo90;

/// <summary>One cell of a Bingo 90 ticket.</summary>
public class BingoNode
{
    /// <summary>The owning ticket.</summary>
    public readonly BingoPanel Panel;

    /// <summary>Column 0 to 8; -1 for a cell made without a position.</summary>
    public int HoriIndex = -1;

    /// <summary>Row 0 to 2; -1 for a cell made without a position.</summary>
    public int VertIndex = -1;

    /// <summary>The view object that shows this cell at present, if any.</summary>
    public GameObject? NodeObj;

    /// <summary>Plan mark written by the number planner: 0 none, 1 key cell, 2 the cell that keeps a row open, 3 an extra called cell.</summary>
    public int KeyNodeState;

    /// <summary>1 marks a blank cell.</summary>
    public int SpecilType;

    /// <summary>1 to 90; 0 on a blank cell; -1 until numbers are made.</summary>
    public int Number = -1;

    /// <summary>The reward placed on the cell (Box or XpTool in Bingo 90), or None.</summary>
    public ItemType ItemType = ItemType.None;

    public NodeSelectState SelectState = NodeSelectState.UnSelected;

    public BingoNode(BingoPanel panel)
    {
        Panel = panel;
    }

    public BingoNode(BingoPanel panel, int hori, int vert)
    {
        Panel = panel;
        HoriIndex = hori;
        VertIndex = vert;
    }

    public bool IsBlank => SpecilType == 1;

    public static bool NoCenterAndUnSelect(BingoNode node)
    {
        if (node.HoriIndex == 2 && node.VertIndex == 2) return false;
        return node.SelectState != NodeSelectState.SelectedRight && node.SelectState != NodeSelectState.WaitSelect;
    }

    public static bool UnSelect(BingoNode node) => node.SelectState != NodeSelectState.SelectedRight;

    public static bool CreateToolsUse(BingoNode node)
    {
        if (node.HoriIndex == 2 && node.VertIndex == 2) return false;
        if (node.SelectState == NodeSelectState.SelectedRight || node.SelectState == NodeSelectState.WaitSelect) return false;
        return node.ItemType == ItemType.None;
    }

    public override string ToString() => $"({VertIndex},{HoriIndex}):{Number}";
}
