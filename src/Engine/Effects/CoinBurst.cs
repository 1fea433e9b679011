using System.Numerics;
using BingoHall.Engine.Core;
using BingoHall.Engine.Platform;
using BingoHall.Engine.Rendering;
using BingoHall.Engine.Tweening;
using BingoHall.Engine.UI;

namespace BingoHall.Engine.Effects;

/// <summary>
/// A burst of sprites that pop out around a point and then fly, one after another, along a gentle
/// curve to a target (coins to a counter). Made of tweened images under a layer; each copy is destroyed
/// when it lands. The returned sequence drives the whole burst.
/// </summary>
public static class CoinBurst
{
    public sealed class Settings
    {
        public int Count { get; set; } = 8;
        public float Size { get; set; } = 48;
        /// <summary>Radius of the pop-out around the start.</summary>
        public float Spread { get; set; } = 90;
        public float PopTime { get; set; } = 0.25f;
        public float FlyTime { get; set; } = 0.6f;
        /// <summary>Seconds between two sprites' departures.</summary>
        public float Interval { get; set; } = 0.06f;
        /// <summary>How far the curve bows out sideways, in canvas units.</summary>
        public float Arc { get; set; } = 140;
        public float EndScale { get; set; } = 0.6f;
    }

    /// <summary>
    /// Flies <paramref name="settings"/>.Count copies of the sprite from <paramref name="worldFrom"/> to
    /// <paramref name="worldTo"/> (canvas points) under <paramref name="layer"/>. <paramref name="onLand"/>
    /// runs with each sprite's index as it arrives, <paramref name="onFinished"/> after the last.
    /// </summary>
    public static Sequence Play(GameObject layer, Sprite? sprite, Vector2 worldFrom, Vector2 worldTo,
        Settings? settings = null, Action<int>? onLand = null, Action? onFinished = null)
    {
        settings ??= new Settings();
        var burst = Tweens.Sequence();
        int count = Math.Max(1, settings.Count);
        for (int i = 0; i < count; i++)
        {
            int index = i;
            var go = new GameObject("BurstCoin" + i, layer);
            var img = go.AddComponent<Image>();
            img.Sprite = sprite;
            img.RaycastTarget = false;
            if (sprite is null) { img.Color = Palette.Gold; img.CornerRadius = settings.Size / 2; }
            var rt = go.Transform;
            rt.SizeDelta = new Vector2(settings.Size);
            rt.Position = worldFrom;
            rt.LocalScale = Vector2.Zero;

            float angle = EngineRandom.Range(0f, MathF.PI * 2);
            float radius = settings.Spread * (0.4f + 0.6f * EngineRandom.Value);
            var popTo = worldFrom + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var dir = worldTo - popTo;
            var side = dir.LengthSquared() > 1e-3f ? Vector2.Normalize(new Vector2(-dir.Y, dir.X)) : Vector2.UnitY;
            if ((index & 1) == 1) side = -side;
            var control = (popTo + worldTo) / 2 + side * settings.Arc * (0.5f + 0.5f * EngineRandom.Value);

            var one = Tweens.Sequence()
                .Append(rt.TweenMove(popTo, settings.PopTime).SetEase(Ease.OutQuad))
                .Join(rt.TweenScale(1f, settings.PopTime).SetEase(Ease.OutBack))
                .Append(Tweens.Value(0f, 1f, settings.FlyTime, t =>
                {
                    if (rt.IsDestroyed) return;
                    float u = 1 - t;
                    rt.Position = u * u * popTo + 2 * u * t * control + t * t * worldTo;
                }).SetEase(Ease.InQuad).SetTarget(rt))
                .Join(rt.TweenScale(settings.EndScale, settings.FlyTime).SetEase(Ease.InQuad))
                .AppendCallback(() =>
                {
                    GameObject.Destroy(go);
                    onLand?.Invoke(index);
                });
            burst.Insert(i * settings.Interval, one);
        }
        if (onFinished is not null) burst.AppendCallback(onFinished);
        return burst;
    }
}
