/*
 * Runs card views on a headless host and checks which child objects they show, which sprite they
 * carry and how the flip clip moves them. Each test gets its own host, then the templates are
 * built, and a view is instantiated by path and stepped once before use. Faces come from
 * PokerSprites, but the views made from templates return no picture, so a small subclass supplies
 * them. The last tests look at the drawn pixels directly.
 */
namespace BingoHall.Game.Tests.Cards;

/// <summary>The card views over their templates, and the card pictures drawn in code.</summary>
public sealed class CardViewTests : IDisposable
{
    /// <summary>
    /// The field initializer runs before the constructor body, so the host exists by the time the
    /// templates are built.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public CardViewTests() => new GameBuilder().Templates();

    public void Dispose() => _host.Dispose();

    /// <summary>A card view that shows the drawn faces, as a subclass supplying pictures would.</summary>
    private sealed class DrawnPokerCtrl : PokerCtrl
    {
        /// <summary>
        /// Counters rather than flags, so a hook that runs twice is noticed.
        /// </summary>
        public int awakes, starts;
        protected override void ChildAwake() => awakes++;
        protected override void ChildStart() => starts++;
        public override Sprite? GetPokerSprite(int puker) => PokerSprites.Face(puker);
    }

    private T Make<T>(string path) where T : Component
    {
        var go = Assets.Instantiate(path);
        Assert.NotNull(go);
        _host.Step();
        return go!.GetComponent<T>()!;
    }

    private static Image Child(Component c, string path) => c.Transform.Find(path)!.GameObject.GetComponent<Image>()!;

    [Fact]
    public void A_card_finds_its_parts_turns_over_and_takes_its_number()
    {
        var card = Make<PokerCtrl>(PokerTemplates.PokerPath);
        // Both numbers are -1 until a card is set, a value no card has.
        Assert.Equal((-1, -1), (card.id, card.pukerNumber));
        Assert.Same(card.Transform.Find("Poker"), card.poker);
        var face = Child(card, "Poker/Face");
        var back = Child(card, "Poker/Back");

        card.SetBackAndFace(true);
        Assert.Equal((false, true), (face.GameObject.ActiveSelf, back.GameObject.ActiveSelf));
        card.SetBackAndFace(false);
        Assert.Equal((true, false), (face.GameObject.ActiveSelf, back.GameObject.ActiveSelf));

        // The second argument decides whether the number is taken: true stores 72, while the later
        // call with false leaves 72 in place of 53.
        card.SetPuker(72, true);
        Assert.Equal(72, card.pukerNumber);
        Assert.Null(face.Sprite); // the plain view has no pictures of its own
        card.SetPuker(53, false);
        Assert.Equal(72, card.pukerNumber);
    }

    [Fact]
    public void A_subclass_gets_its_hooks_once_and_shows_the_drawn_faces()
    {
        // Built by hand because the subclass has no template. The children need the names Poker,
        // Face and Back and are added before the component, so they can be found whenever its
        // hooks run.
        var go = new GameObject("Card");
        var poker = new GameObject("Poker", go);
        new GameObject("Face", poker).AddComponent<Image>();
        new GameObject("Back", poker).AddComponent<Image>();
        var card = go.AddComponent<DrawnPokerCtrl>();
        _host.Step(3);
        Assert.Equal((1, 1), (card.awakes, card.starts));
        card.SetPuker(133, true);
        Assert.Same(Assets.LoadSprite("Textures/Poker/133"), Child(card, "Poker/Face").Sprite);
    }

    [Fact]
    public void A_holdem_card_flips_both_ways_with_its_clip()
    {
        var card = Make<TexasPukerCtrl>(PokerTemplates.TexasPukerPath);
        var face = Child(card, "Poker/Face");
        var back = Child(card, "Poker/Back");
        card.SetBackAndFace(true);

        card.ShowFace(1f);
        // A quarter of the way through, the card is narrowed but the sides have not been swapped
        // yet, so the back still shows.
        _host.AdvanceSeconds(PokerTemplates.FlipSeconds / 4);
        Assert.InRange(card.poker!.LocalScale.X, 0.01f, 0.99f); // mid-turn
        Assert.True(back.GameObject.ActiveSelf);
        _host.AdvanceSeconds(PokerTemplates.FlipSeconds);
        Assert.Equal((true, false), (face.GameObject.ActiveSelf, back.GameObject.ActiveSelf));
        Assert.Equal(1f, card.poker.LocalScale.X, 3);

        card.ShowBack(2f);
        // The argument acts as a speed: at 2 the clip is over in half of FlipSeconds, and the
        // extra 0.1 second is a margin for the last frames.
        _host.AdvanceSeconds(PokerTemplates.FlipSeconds / 2 + 0.1f);
        Assert.Equal((false, true), (face.GameObject.ActiveSelf, back.GameObject.ActiveSelf));
        Assert.Equal(1f, card.poker.LocalScale.X, 3);
    }

    [Fact]
    public void A_holdem_card_lights_selects_and_changes_its_back()
    {
        var card = Make<TexasPukerCtrl>(PokerTemplates.TexasPukerPath);
        var light = card.Transform.Find("Light")!.GameObject;
        Assert.False(light.ActiveSelf);
        card.ShowLight(true);
        Assert.True(light.ActiveSelf);
        card.ShowLight(false);
        Assert.False(light.ActiveSelf);

        Assert.False(card.selected);
        card.SetSelect(true);
        Assert.True(card.selected);

        var other = PokerSprites.Face(152);
        card.ChangeBackSprite(other);
        Assert.Same(other, Child(card, "Poker/Back").Sprite);
        // The new back must not leak onto the face, which stays without a sprite because this view
        // supplies no pictures either.
        card.SetPuker(152, true);
        Assert.Null(Child(card, "Poker/Face").Sprite);
    }

    public static IEnumerable<object[]> AllFaces()
    {
        // The cast to int matters: the card is boxed as an object and later unboxed with (int),
        // which would throw on a boxed byte.
        foreach (var c in PokerTools.CreatePokersList()) yield return [(int)c];
        foreach (var c in new[] { 141, 142, 143, 144, 152, 161, 162, 163, 164 }) yield return [c];
    }

    [Fact]
    public void Every_card_has_its_own_face_and_other_names_have_none()
    {
        var faces = AllFaces().Select(o => PokerSprites.Face((int)o[0])).ToList();
        Assert.All(faces, f => Assert.NotNull(f));
        Assert.All(faces, f => Assert.Equal((PokerSprites.Width, PokerSprites.Height), (f!.Texture.Width, f.Texture.Height)));
        // Textures are compared by pixel content. There are 61 faces, 52 from the deck and 9
        // extra, and 57 different pictures.
        Assert.Equal(faces.Count, faces.Select(f => Convert.ToBase64String(f!.Texture.Pixels.ToArray())).Distinct().Count() + 4); // 14x are drawn as the 1x aces
        foreach (var name in new[] { "0", "15", "10", "155", "175", "abc", "-11", "" })
            Assert.Null(PokerSprites.Load(name));
        Assert.NotNull(PokerSprites.Load(PokerSprites.BackName));
        Assert.Same(PokerSprites.Face(72), Assets.LoadSprite("Textures/Poker/72")); // by name, cached
    }

    [Theory]
    [InlineData(11, true)]  // suit 1: diamonds
    [InlineData(73, true)]  // suit 3: hearts
    [InlineData(72, false)] // suit 2: clubs
    [InlineData(134, false)] // suit 4: spades
    public void Red_and_black_suits(int card, bool red)
    {
        var t = PokerSprites.Face(card)!.Texture;
        var px = t.Pixels;
        // Pixels are stored row by row with four bytes each, so the row times the width plus the
        // column is multiplied by 4; px[i] is red and px[i + 1] is green.
        int i = ((PokerSprites.Height / 2 + 6) * t.Width + PokerSprites.Width / 2) * 4; // centre of the big pip
        bool isRed = px[i] > 150 && px[i + 1] < 80;
        bool isDark = px[i] < 60 && px[i + 1] < 60;
        // Both flags are checked because a light background pixel is neither red nor dark and
        // would pass one check alone.
        Assert.Equal(red, isRed);
        Assert.Equal(!red, isDark);
    }
}
