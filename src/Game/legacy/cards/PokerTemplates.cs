/*
 * Builds the object trees of the plain card and the hold'em card for the UI template paths. Both
 * builders start from Card, which makes the child names that PokerCtrl looks up, and then add
 * their components to the root. The hold'em builder also adds a glow and a flip clip, which
 * TexasPukerCtrl plays forwards to show the face and backwards to show the back.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.Animations;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.Legacy;

/// <summary>Templates of the card views: "Poker" with its face and back, the hold'em card adding "Light" and the flip clip.</summary>
public static class PokerTemplates
{
    public const string PokerPath = "Prefabs/Poker/Poker";
    public const string TexasPukerPath = "Prefabs/Poker/TexasPuker";

    /// <summary>Seconds of the whole flip; the card shows its edge halfway.</summary>
    public const float FlipSeconds = 0.3f;

    /// <summary>
    /// PokerCtrl.Awake finds "Poker", "Poker/Face" and "Poker/Back" by these exact names, and the
    /// flip clip's paths use them too. After a rename the lookups give null and SetBackAndFace does
    /// nothing.
    /// </summary>
    private static GameObject Card(GameObject parent, string name)
    {
        var root = UIKit.Node(parent, name, new Vector2(PokerSprites.Width, PokerSprites.Height));
        var poker = UIKit.Node(root, "Poker", new Vector2(PokerSprites.Width, PokerSprites.Height));
        UIKit.Img(poker, "Face", new Vector2(PokerSprites.Width, PokerSprites.Height), sprite: PokerSprites.Load(PokerSprites.BlankName));
        UIKit.Img(poker, "Back", new Vector2(PokerSprites.Width, PokerSprites.Height), sprite: PokerSprites.Load(PokerSprites.BackName));
        return root;
    }

    [UITemplate(PokerPath)]
    private static GameObject BuildPoker(GameObject parent)
    {
        var root = Card(parent, "Poker");
        root.AddComponent<PokerCtrl>();
        return root;
    }

    [UITemplate(TexasPukerPath)]
    private static GameObject BuildTexasPuker(GameObject parent)
    {
        var root = Card(parent, "TexasPuker");
        var light = UIKit.Img(root, "Light", new Vector2(PokerSprites.Width + 12, PokerSprites.Height + 12), color: Palette.Gold.WithAlpha(0.5f));
        // Moves the glow ahead of "Poker" in the child order, since it was added after it.
        light.GameObject.SetAsFirstSibling();
        light.GameObject.SetActive(false);
        float half = FlipSeconds / 2;
        // The width shrinks to 0 at 0.15 s and grows back by 0.3 s. The back is switched off and
        // the face on between 0.15 and 0.151 s, while the card is edge-on, so the swap does not
        // show.
        var clip = new AnimationClip(TexasPukerCtrl.FlipClip)
            .Add("Poker", ClipProperty.ScaleX, FloatCurve.Polyline((0, 1), (half, 0), (FlipSeconds, 1)))
            .Add("Poker/Back", ClipProperty.Active, FloatCurve.Polyline((0, 1), (half, 1), (half + 0.001f, 0), (FlipSeconds, 0)))
            .Add("Poker/Face", ClipProperty.Active, FloatCurve.Polyline((0, 0), (half, 0), (half + 0.001f, 1), (FlipSeconds, 1)));
        // Added before the controller, whose ChildAwake fetches the Animation once and keeps it;
        // without it ShowFace and ShowBack do nothing.
        root.AddComponent<Animation>().AddClip(clip);
        root.AddComponent<TexasPukerCtrl>();
        return root;
    }
}
