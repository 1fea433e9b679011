/*
 * Creates a ring of icon pieces under the object when Play is called, throws them outwards and
 * lets each piece destroy itself once its own sequence ends.
 */
using System.Numerics;
using BingoHall.Game.UI;
using BingoHall.Game.Shell;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;
using BingoHall.Engine.Tweening;

namespace BingoHall.Game.Games.Lottery;

/// <summary>A burst of diamonds from the middle of its object, fading as they fly.</summary>
public sealed class LotteryCoinEffect : Component
{
    public int Count = 14;

    public void Play()
    {
        if (!GameObject.ActiveInHierarchy) return;
        var sprite = ShellSprites.Icon("Diamon");
        for (int i = 0; i < Count; i++)
        {
            var img = UIKit.Img(GameObject, "Piece", new Vector2(40, 40), Vector2.Zero, Color.White, sprite);
            img.RaycastTarget = false;
            // With 14 pieces the even spacing is about 0.449 radians; a jitter of up to 0.2 either
            // way keeps neighbours in order.
            float a = i * MathF.Tau / Count + RandomHelper.Random(-0.2f, 0.2f);
            float d = RandomHelper.Random(180f, 320f);
            var t = img.Transform;
            var to = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d * 0.6f);
            var seq = Tweens.Sequence();
            seq.Append(t.TweenAnchorPos(to, 0.9f).SetEase(Ease.OutQuad));
            seq.Join(t.TweenScale(0.5f, 0.9f));
            // Starts halfway and ends at 0.9 s together with the move, so the piece is invisible
            // when destroyed.
            seq.Insert(0.45f, img.TweenFade(0f, 0.45f));
            seq.AppendCallback(() => { if (!img.IsDestroyed) GameObject.Destroy(img.GameObject); });
        }
    }
}
