using Kiro.UI;

namespace Kiro.UI;

/// <summary>
/// A scroll view inside another: a drag along the axis this view cannot scroll goes to the
/// parent's drag handlers for the whole drag, so a vertical list inside a horizontal pager works.
/// </summary>
public class NestedScrollRect : ScrollRect
{
    public bool routeToParent;

    private GameObject? ParentTarget<T>() where T : class =>
        ExecuteEvents.GetEventHandler<T>(Transform.Parent?.GameObject);

    public override void OnInitializePotentialDrag(PointerEventData e)
    {
        var p = ParentTarget<IInitializePotentialDragHandler>();
        if (p != null) ExecuteEvents.Execute(p, e, ExecuteEvents.InitializePotentialDrag);
        base.OnInitializePotentialDrag(e);
    }

    public override void OnBeginDrag(PointerEventData e)
    {
        var d = e.Position - e.PressPosition;
        var ax = MathF.Abs(d.X);
        var ay = MathF.Abs(d.Y);
        // Only hand a drag on when something around takes it; otherwise it would simply be lost.
        var hasParent = ParentTarget<IBeginDragHandler>() != null;
        if (!Horizontal && Vertical) routeToParent = hasParent && ax > ay;
        else if (Horizontal && !Vertical) routeToParent = hasParent && ay > ax;
        else if (!Horizontal && !Vertical) routeToParent = hasParent && ax != ay;
        else routeToParent = false;

        if (routeToParent)
        {
            var p = ParentTarget<IBeginDragHandler>();
            if (p != null) ExecuteEvents.Execute(p, e, ExecuteEvents.BeginDrag);
        }
        else base.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEventData e)
    {
        if (routeToParent)
        {
            var p = ParentTarget<IDragHandler>();
            if (p != null) ExecuteEvents.Execute(p, e, ExecuteEvents.Drag);
        }
        else base.OnDrag(e);
    }

    public override void OnEndDrag(PointerEventData e)
    {
        if (routeToParent)
        {
            var p = ParentTarget<IEndDragHandler>();
            if (p != null) ExecuteEvents.Execute(p, e, ExecuteEvents.EndDrag);
            routeToParent = false;
        }
        else base.OnEndDrag(e);
    }
}
