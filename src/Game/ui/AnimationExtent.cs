using BingoHall.Engine.Animations;
namespace BingoHall.Game.UI;

/// <summary>Plays a clip of an animation forwards or backwards; "" names the default clip.</summary>
public static class AnimationExtent
{
    public static void OrderPlay(Animation? animation, string clipName = "", float speed = 1f)
    {
        if (animation is null || animation.IsDestroyed || animation.State(clipName ?? "") is null) return;
        animation.PlayForward(clipName ?? "", speed);
    }

    /// <summary>Plays the clip backwards from its end (a dialog's close).</summary>
    public static void ReserverPlay(Animation? animation, string clipName = "", float speed = 1f)
    {
        if (animation is null || animation.IsDestroyed || animation.State(clipName ?? "") is null) return;
        animation.PlayBackward(clipName ?? "", speed);
    }

    public static void MyStop(Animation? animation, bool isRest) => MyStop(animation, "", isRest);

    /// <summary>Stops the clip; with <paramref name="isRest"/> it first shows the clip's first frame.</summary>
    public static void MyStop(Animation? animation, string clipName = "", bool isRest = false)
    {
        if (animation is null || animation.IsDestroyed) return;
        clipName ??= "";
        if (animation.State(clipName) is null) return;
        if (isRest) animation.Sample(clipName, 0f);
        if (clipName.Length == 0) animation.Stop();
        else animation.Stop(clipName);
    }
}
