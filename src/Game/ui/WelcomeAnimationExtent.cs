using BingoHall.Engine.Animations;
namespace BingoHall.Game.WelcomeUI;

/// <summary>The welcome dialog's own players of an animation's default clip: forwards from the start, backwards from the end.</summary>
public static class AnimationExtent
{
    public static void OrderPlay(Animation? animation)
    {
        if (animation is null || animation.IsDestroyed || animation.State("") is null) return;
        animation.PlayForward("", 1f);
    }

    public static void ReserverPlay(Animation? animation)
    {
        if (animation is null || animation.IsDestroyed || animation.State("") is null) return;
        animation.PlayBackward("", 1f);
    }
}
