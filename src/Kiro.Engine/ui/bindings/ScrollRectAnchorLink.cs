using System.Numerics;
using Kiro.UI;

namespace Kiro;

/// <summary>
/// Scrolls the nearest scroll view above a target so that the target sits at a chosen place of
/// the viewport, over a sweep time of game time with cubic-out easing, re-aiming whenever the
/// content changes size. With no sweep time it jumps in the first late step after the call.
/// </summary>
public class ScrollRectAnchorLink : Component
{
    public ScrollRect? scrollRect;
    public RectTransform? scrollTarget;
    public Vector2 contentSize;
    public Vector2 normaliedFrom, normaliedTo;
    public float normaliedTime, normaliedTotalTime, delayTime;
    public float viewportPos;
    public bool scrollLock;
    // The sweep starts from where the view is when it begins, which for a delayed link is after the delay.
    private bool started;

    public void Link(RectTransform target, float viewportPos, float sweeptime, bool scrolllock)
    {
        scrollTarget = target;
        scrollRect = target.Transform.Parent?.GameObject.GetComponentInParent<ScrollRect>();
        this.viewportPos = viewportPos;
        normaliedTotalTime = sweeptime;
        normaliedTime = 0f;
        scrollLock = scrolllock;
        contentSize = new Vector2(-1, -1);
        started = false;
        Enabled = true;
    }

    /// <summary>A further link on the same object that starts after <paramref name="delatTime"/> seconds.</summary>
    public ScrollRectAnchorLink MultiLink(RectTransform target, float viewportPos, float delatTime, float sweeptime, bool scrolllock)
    {
        var link = GameObject.AddComponent<ScrollRectAnchorLink>();
        link.Link(target, viewportPos, sweeptime, scrolllock);
        link.delayTime = delatTime;
        return link;
    }

    /// <summary>The normalised scroll position that puts the target at <see cref="viewportPos"/>; non-scrolling axes keep theirs.</summary>
    public Vector2 Aim()
    {
        var sr = scrollRect!;
        var current = sr.NormalizedPosition;
        if (scrollTarget == null || sr.Content == null) return current;
        var content = sr.ContentBounds;
        var view = sr.ViewBounds;
        var size = scrollTarget.Size;
        var at = scrollTarget.AnchoredPosition;
        float Axis(int a, float contentLen, float viewLen, bool scrolls)
        {
            if (!scrolls || contentLen <= viewLen) return a == 0 ? current.X : current.Y;
            var s = a == 0 ? size.X : size.Y;
            var p = a == 0 ? at.X : at.Y;
            return Math.Clamp(1f - ((viewportPos * 0.5f - 0.5f) * s - p) / (contentLen - viewLen), 0f, 1f);
        }
        return new Vector2(Axis(0, content.Width, view.Width, sr.Horizontal), Axis(1, content.Height, view.Height, sr.Vertical));
    }

    protected override void LateUpdate()
    {
        if (scrollRect == null || scrollRect.IsDestroyed)
        {
            Enabled = false;
            return;
        }
        if (delayTime > 0f)
        {
            delayTime -= Time.DeltaTime;
            return;
        }
        if (!started)
        {
            started = true;
            normaliedFrom = scrollRect.NormalizedPosition;
        }
        var bounds = scrollRect.ContentBounds;
        var size = new Vector2(bounds.Width, bounds.Height);
        if (size != contentSize)
        {
            contentSize = size;
            normaliedTo = Aim();
        }
        normaliedTime += Time.DeltaTime;
        var k = normaliedTotalTime <= 0f ? 1f : MathF.Min(1f, normaliedTime / normaliedTotalTime);
        var e = Tween.EasingValue(k, Tween.Easing.CubicOut);
        scrollRect.NormalizedPosition = Vector2.Lerp(normaliedFrom, normaliedTo, e);
        if (k < 1f) return;
        Enabled = false;
        if (scrollLock) scrollRect.Enabled = false;
    }
}
