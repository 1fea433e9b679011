using System.Numerics;

namespace BingoHall.Game.Tests.LotteryScreens;

/// <summary>
/// The texts of the scratch screens keep clear of what is drawn around them, measured with the window's metrics of
/// DejaVu Sans: a ball's number and words stay inside its rim with room to spare, and the level pictures' sparkles
/// stay off the level buttons' texts.
/// </summary>
public sealed class TextFitTests : IDisposable
{
    /// <summary>Room every text keeps from the inside of a ball's rim and from a sparkle.</summary>
    const float Margin = 4;

    readonly LotteryScreen _s = new();

    public TextFitTests() => TextMetrics.Current = DejaVuMetrics.Instance;

    public void Dispose() => _s.Dispose();

    /// <summary>The world boxes of a label's lines as it lays them out (the label's own alignment, each line centred).</summary>
    static IEnumerable<(string line, Rect box)> LineBoxes(Label label)
    {
        var r = label.Transform.WorldRect;
        float s = r.Width / label.Transform.Size.X;
        float lineHeight = TextMetrics.Current.LineHeight(label.RenderedSize) * label.LineSpacing * s;
        float total = lineHeight * label.LineCount;
        float top = ((int)label.Alignment / 3) switch { 0 => r.YMax, 1 => r.Center.Y + total / 2, _ => r.Y + total };
        for (int i = 0; i < label.LineCount; i++)
        {
            var line = label.GetLine(i).ToString();
            float w = TextMetrics.Current.MeasureText(line, label.RenderedSize, label.Bold) * s;
            yield return (line, new Rect(r.Center.X - w / 2, top - (i + 1) * lineHeight, w, lineHeight));
        }
    }

    static Label LabelOf(RectTransform parent, string path) => parent.Find(path)!.GameObject.GetComponent<Label>()!;

    // Modes 1 and 2 show the number in words on their balls; mode 4's balls are too small and show the number alone.
    [Theory]
    [InlineData(1, 29)]
    [InlineData(2, 49)]
    public void Every_number_and_its_words_fit_inside_the_ball_with_a_margin(int level, int top)
    {
        _s.OpenLevel(level);
        _s.Host.Layout();
        var card = (LotteryMatchContentUICtrl)LotteryGameMainUICtrl.GMCC!;
        Assert.Equal(top, card.numberCreateParm!.NumberMax);
        var ball = card.winNumberItems[0];
        var disc = ball.WorldRect;
        float s = disc.Width / ball.Size.X;
        float inside = disc.Width / 2 - LotteryContentPlayTemplate.BallRim * s - Margin * s;
        var number = LabelOf(ball, "Number");
        var words = LabelOf(ball, "NumberEnglish");
        for (int n = 1; n <= top; n++)
        {
            number.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            words.Text = NumberEnglish.Get(n).ToUpperInvariant();
            Assert.True(words.RenderedSize >= 14, $"{words.Text}: drawn at {words.RenderedSize}");
            Assert.True(words.LineCount <= 2, $"{words.Text}: {words.LineCount} lines");
            for (int i = 0; i < words.LineCount - 1; i++)
                Assert.True(words.GetLine(i).EndsWith("-"), $"{words.Text} is cut inside a word: '{words.GetLine(i)}'");
            foreach (var (line, box) in LineBoxes(number).Concat(LineBoxes(words)))
                foreach (var corner in new[] { box.Min, box.Max, new Vector2(box.X, box.YMax), new Vector2(box.XMax, box.Y) })
                    Assert.True(Vector2.Distance(corner, disc.Center) <= inside,
                        $"'{line}' of {n} comes {Vector2.Distance(corner, disc.Center) / s - ball.Size.X / 2 + LotteryContentPlayTemplate.BallRim:0.0} units from the ball's rim");
        }
    }

    [Fact]
    public void The_largest_prize_of_a_bonus_row_item_fits_inside_its_cell_clear_of_its_icon_at_every_level()
    {
        _s.OpenLevel(4);
        _s.Host.Layout();
        var card = (LotteryMatchContentUICtrl)LotteryGameMainUICtrl.GMCC!;
        var item = card.bounsItems[0];
        var cell = item.WorldRect;
        float s = cell.Width / item.Size.X;
        var inside = new Rect(cell.X + Margin * s, cell.Y + Margin * s, cell.Width - 2 * Margin * s, cell.Height - 2 * Margin * s);
        var icon = item.Find("DoubleIcon")!.WorldRect;
        var prize = LabelOf(item, "RwardsCount");
        var rows = TableDataMannager.Instance.GetTableRowDatas<LotteryGameLevelConfig>()!.Where(r => r.PlayType == 4).ToList();
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // The lucky icon pays up to 999 bets, any other up to the level's top bet times.
            prize.Text = ((long)Math.Max(LotteryMatchCard.BounsItemMax, row.MaxBetTime) * row.BetCount).ToMoneyStr();
            Assert.True(prize.RenderedSize >= 14, $"level {row.Level}: {prize.Text} drawn at {prize.RenderedSize}");
            Assert.Equal(1, prize.LineCount);
            var (_, box) = LineBoxes(prize).Single();
            Assert.True(inside.Contains(box.Min) && inside.Contains(box.Max), $"level {row.Level}: {prize.Text} ({box}) reaches the edge of its cell ({cell})");
            Assert.False(box.Overlaps(icon), $"level {row.Level}: {prize.Text} runs over the icon");
        }
    }

    [Fact]
    public void The_level_pictures_sparkles_keep_off_every_text_of_the_level_buttons()
    {
        var list = _s.OpenMap();
        _s.Host.Layout();
        Assert.Equal(list.configs.Count, list.pages.Sum(p => p.ChildCount));
        foreach (var page in list.pages)
            for (int i = 0; i < page.ChildCount; i++)
            {
                var item = page.GetChild(i);
                int level = item.GetData<int>(list, LotteryLevelSelectUICtrl.LevelKey);
                var picture = item.Find("Background")!.GameObject.GetComponent<Image>()!;
                var r = picture.Transform.WorldRect;
                var region = picture.Sprite!.Region;
                float s = r.Width / region.Width;
                var texts = new[] { LabelOf(item, "Title"), LabelOf(item, "Mode"), LabelOf(item, "Jackpot/JackpotText") }
                    .SelectMany(LineBoxes).ToList();
                texts.Add(("the price's pill", item.Find("Jackpot")!.WorldRect));
                Assert.Contains(texts, t => t.line.Length > 0 && t.line == LotteryLevelSelectUICtrl.ModeName(LotteryScreen.Row(level).PlayType));
                foreach (var (centre, radius) in LotterySprites.LevelSparkles(level))
                {
                    var c = new Vector2(r.X + centre.X * s, r.YMax - centre.Y * s);
                    float half = (radius + Margin) * s;
                    var sparkle = new Rect(c.X - half, c.Y - half, 2 * half, 2 * half);
                    Assert.True(r.Contains(c), $"level {level}: a sparkle off the picture");
                    foreach (var (line, box) in texts)
                        Assert.False(sparkle.Overlaps(box), $"level {level}: a sparkle at {centre} over '{line}'");
                }
            }
    }
}

/// <summary>
/// The window's text metrics of DejaVu Sans: the renderer measures with the font's glyph advances at 60 pixels (as
/// the font file gives them, regular and bold), scaled to the size asked. The characters of number words, money and
/// the scratch screens' captions are listed; any other counts as 0.6 of the size.
/// </summary>
sealed class DejaVuMetrics : ITextMeasurer
{
    public static readonly DejaVuMetrics Instance = new();

    const string Chars = " -0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz,+\u00b7\u00d7";

    static readonly byte[] Regular =
    [
        16, 18, 32, 32, 32, 32, 32, 32, 32, 32, 32, 32,
        35, 35, 35, 39, 32, 29, 39, 38, 15, 15, 33, 28, 44, 38, 40, 31, 40, 35, 32, 31, 37, 35, 50, 35, 31, 35,
        31, 32, 28, 32, 31, 18, 32, 32, 14, 14, 29, 14, 50, 32, 31, 32, 32, 21, 26, 20, 32, 30, 42, 30, 30, 27,
        16, 43, 16, 43,
    ];

    static readonly byte[] Bold =
    [
        17, 21, 35, 35, 35, 35, 35, 35, 35, 35, 35, 35,
        39, 39, 37, 42, 35, 35, 42, 43, 19, 19, 39, 32, 51, 43, 43, 37, 43, 39, 37, 35, 41, 39, 56, 39, 37, 37,
        34, 36, 30, 36, 34, 22, 36, 36, 17, 17, 34, 17, 53, 36, 35, 36, 36, 25, 30, 24, 36, 33, 47, 33, 33, 30,
        19, 43, 19, 43,
    ];

    public float MeasureText(ReadOnlySpan<char> text, float size, bool bold)
    {
        var advances = bold ? Bold : Regular;
        float w = 0;
        foreach (char ch in text)
        {
            int i = Chars.IndexOf(ch);
            w += i >= 0 ? advances[i] : 36;
        }
        return w * size / 60f;
    }

    public float LineHeight(float size) => size * 1.17f;
}
