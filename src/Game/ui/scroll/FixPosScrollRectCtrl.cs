/*
 * Brings a looping list to rest with one item on a fixed point, and routes drags between scroll
 * views and their handlers. The end of a drag starts a per-frame wait; once the list is slow
 * enough, the wait picks the nearest item and JumpToItem starts a second per-frame step that moves
 * the list. Both steps share fixPosState and stop when it no longer holds their own value, so a
 * new drag cancels either. Other code must fill scrollItems before the wait runs, or no snap
 * follows.
 */
using System.Numerics;
using BingoHall.Game.Foundation;
using BingoHall.Game.ClientServerLib;
using BingoHall.Engine.Core;
using BingoHall.Engine.UI;

namespace BingoHall.Game.UI;

/// <summary>
/// Snaps a looping list after a drag: once the list has slowed down, the item of <see cref="scrollItems"/>
/// nearest <see cref="fixCenter"/> is brought to rest on it, faster the nearer it already is.
/// </summary>
public sealed class FixPosScrollRectCtrl : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public enum FixPosState { None = 0, WaitFixPos = 1, FixPosing = 2 }

    public LoopDynamicScrollRect? scrollRect;
    /// <summary>
    /// Measured in the scroll rect's local space, as PosInList returns it; keep Z at 0, because
    /// item positions have Z 0 and a difference would enter the distances and the offset.
    /// </summary>
    public Vector3 fixCenter;
    public float fixPosMaxUseTime = 1f;
    /// <summary>
    /// Sets both the distance from which a snap takes its full time and the speed below which the
    /// wait ends.
    /// </summary>
    public float itemHalfLength = 100f;
    private RectTransform? _selectItem;
    private readonly List<RectTransform> _scrollItems = new();
    public Action? FixUpdate;
    public Action<RectTransform>? OnFixFinish;
    public FixPosState fixPosState;
    public Vector3 fixPosStart, fixPosTarget, fixLastPos;
    public float fixPosUseTime;

    public RectTransform? selectItem => _selectItem;

    public List<RectTransform> scrollItems => _scrollItems;

    public void OnBeginDrag(PointerEventData e)
    {
        scrollRect?.OnBeginDrag(e);
        fixPosState = FixPosState.None;
    }

    public void OnDrag(PointerEventData e)
    {
        scrollRect?.OnDrag(e);
        fixPosState = FixPosState.None;
    }

    public void OnEndDrag(PointerEventData e)
    {
        scrollRect?.OnEndDrag(e);
        // Set before scheduling, since WaitSlowDown gives up in any other state.
        fixPosState = FixPosState.WaitFixPos;
        SchudleManger.Instance.PerFrame(WaitSlowDown);
    }

    private bool WaitSlowDown(float passTime, int callTimes)
    {
        if (fixPosState != FixPosState.WaitFixPos || scrollRect is null || _scrollItems.Count == 0 || IsDestroyed) return false;
        // Compares squares, so the speed limit is itemHalfLength times the root of the frame time:
        // with 100 and a frame of 0.01 s, 10 units per second.
        if (scrollRect.velocity.LengthSquared() <= itemHalfLength * itemHalfLength * Time.DeltaTime)
        {
            var nearest = NearestItem();
            if (nearest is not null) JumpToItem(nearest, fixPosMaxUseTime);
            return false;
        }
        return true;
    }

    /// <summary>The item nearest the fixed point, the earlier one on a tie.</summary>
    internal RectTransform? NearestItem() =>
        CollectionsHelper.Max(_scrollItems, (best, _, candidate) =>
            Vector3.DistanceSquared(PosInList(candidate), fixCenter) < Vector3.DistanceSquared(PosInList(best), fixCenter));

    private Vector3 PosInList(RectTransform item)
    {
        var space = scrollRect?.Transform ?? Transform;
        space.WorldToLocal(item.Position, out var local);
        return new Vector3(local, 0);
    }

    /// <summary>Brings the target to rest on the fixed point within useTime scaled by how far it has to go.</summary>
    public void JumpToItem(RectTransform target, float useTime)
    {
        if (scrollRect is null || !_scrollItems.Contains(target)) return;
        _selectItem = target;
        // Stops the remaining inertia, which would otherwise move the list alongside the snap.
        scrollRect.velocity = Vector3.Zero;
        var offset = fixCenter - PosInList(target);
        // Time grows with the square of the distance: with itemHalfLength 100 and useTime 1, an
        // offset of 50 takes 0.25 s, and 100 or more takes 1 s.
        fixPosUseTime = useTime * Math.Clamp(offset.LengthSquared() / (itemHalfLength * itemHalfLength), 0, 1);
        var content = scrollRect.content ?? scrollRect.Transform;
        fixPosStart = fixLastPos = new Vector3(content.LocalPivotPosition, 0);
        fixPosTarget = fixPosStart + offset;
        fixPosState = FixPosState.FixPosing;
        SchudleManger.Instance.PerFrame(Snap);
    }

    private bool Snap(float passTime, int callTimes)
    {
        if (fixPosState != FixPosState.FixPosing || scrollRect is null || IsDestroyed) return false;
        var p = CorvexExtention.AccelerateMoveLerp(fixPosStart, fixPosTarget, fixPosUseTime, passTime);
        // The list is moved by the change since the previous step, so fixLastPos must be updated
        // after each move.
        scrollRect.DoMoveItems(p - fixLastPos);
        fixLastPos = p;
        FixUpdate?.Invoke();
        // A target already on the point has a use time of 0, so its first step is also its last
        // and still raises OnFixFinish.
        if (passTime >= fixPosUseTime)
        {
            if (_selectItem is not null) OnFixFinish?.Invoke(_selectItem);
            return false;
        }
        return true;
    }

    protected override void OnCloned(Component source, CloneContext context)
    {
        // Drops the source's callbacks, so a clone's snaps don't notify the source's subscribers.
        FixUpdate = null;
        OnFixFinish = null;
    }
}

/// <summary>Passes drags that land on another object on to a snap controller.</summary>
public sealed class FixPosScrollRectEventBloack : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public FixPosScrollRectCtrl? fixPosScrollRectCtrl;

    public void OnBeginDrag(PointerEventData e) => fixPosScrollRectCtrl?.OnBeginDrag(e);

    public void OnDrag(PointerEventData e) => fixPosScrollRectCtrl?.OnDrag(e);

    public void OnEndDrag(PointerEventData e) => fixPosScrollRectCtrl?.OnEndDrag(e);
}

/// <summary>A scroll view that hands its drags to other handlers and scrolls only when they call it back.</summary>
public class ExecuteParentScroll : ScrollRect
{
    public IBeginDragHandler? beginHandler;
    public IDragHandler? dragHandler;
    public IEndDragHandler? endDragHander;

    /// <summary>
    /// Without a handler the drag is dropped and the view doesn't scroll.
    /// </summary>
    public override void OnBeginDrag(PointerEventData e) => beginHandler?.OnBeginDrag(e);

    public override void OnDrag(PointerEventData e) => dragHandler?.OnDrag(e);

    public override void OnEndDrag(PointerEventData e) => endDragHander?.OnEndDrag(e);

    /// <summary>
    /// Handlers scroll the view through the RealDrag methods; calling OnBeginDrag instead would
    /// send the event straight back to the handler.
    /// </summary>
    public void RealDragBegin(PointerEventData e) => base.OnBeginDrag(e);

    public void RealDrag(PointerEventData e) => base.OnDrag(e);

    public void RealDragEnd(PointerEventData e) => base.OnEndDrag(e);
}
