/*
 * Checks that numberShapeToNodeShape turns lines of card numbers into the grid nodes of an open
 * ticket view, using each number's column and row.
 */
using BingoHall.Game.Tests.Bingo90Play;

namespace BingoHall.Game.Tests.Cards;

public sealed class Bingo75NodeShapeTests
{
    [Fact]
    public void Card_lines_map_to_the_ticket_views_nodes_by_column_and_row()
    {
        using var s = new PlayScreen(1).Open();
        var view = s.ViewOf(s.Ctrl.AllPlane[0])!;
        Assert.NotNull(view.grid);

        var card = new BingoShape(9, 3);
        card.CreateBingoShape();
        var lines = card.bingoShape.ToList();
        // Columns run 0 to 8 and rows 0 to 2, so each of these is one step too far.
        lines.Add([new BingoNumber(9, 0), new BingoNumber(2, 3)]); // outside the 9 by 3 board

        var nodes = BingoNumberCreater.numberShapeToNodeShape(view, lines)!;
        Assert.Equal(4, nodes.Count);
        for (int v = 0; v < 3; v++)
        {
            Assert.Equal(9, nodes[v].Length);
            for (int h = 0; h < 9; h++)
            {
                var node = nodes[v][h]!;
                Assert.Same(view.grid!.GetNode(h, v), node);
                Assert.Equal((h, v), (node.horiPosIndex, node.vertPosIndex));
                Assert.Same(view, node.plane);
            }
        }
        // Numbers off the board keep their places as nulls, so a line's length does not change.
        Assert.Equal(new BingoGridNode?[] { null, null }, nodes[3]);

        Assert.Null(BingoNumberCreater.numberShapeToNodeShape(null, lines));
        Assert.Null(BingoNumberCreater.numberShapeToNodeShape(view, null));
        // An empty list gives null, not an empty result.
        Assert.Null(BingoNumberCreater.numberShapeToNodeShape(view, new List<BingoNumber[]>()));
    }
}
