/*
 * Builds the tutorial overlay's object tree and registers that builder under TemplatePath, which
 * must happen before the template is asked for. Build hands the catcher, frame, ring and pointer
 * to TutorialNavigatorViewController, which later places the pointer and shows either frame or
 * ring. Frame, ring and arrow hang under the one pointer node, so moving that node moves them
 * together.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>
/// The tutorial pointer's template ("Prefabs/Menu/Navigator"): an invisible catcher over the whole
/// screen, and the pointer: a bobbing arrow above a frame round a control, or above a ring round a hex.
/// </summary>
public static class NavigatorLayout
{
    public const string TemplatePath = MenuTemplates.Path + GameMainViewController.NavigatorScreen;

    private static readonly Color Glow = UIColor.Rgb(0xffd24a);

    public static void Register() => Assets.RegisterTemplate(TemplatePath, Build);

    public static GameObject Build()
    {
        var root = MenuKit.Node("Navigator", null).Stretch();
        var catcher = root.GameObject.AddComponent<ForceRaycaster>();
        var vc = root.GameObject.AddComponent<TutorialNavigatorViewController>(n =>
        {
            n.viewStyle = ViewStyle.Modeless;
            n.acceptBack = false;
            // Defaults the script's arguments may override: a 200 by 60 control gets a 218 by 78
            // pointer, 9 units clear on each side.
            n.sizeFit = true;
            n.sizeOffset = new Vector2(18, 18);
        });
        vc.catcher = catcher;

        // Waits 400 units outside its anchor corner until SetArrowTargetPos has a target to place
        // it by.
        var pointer = MenuKit.Node("Pointer", root.Transform).Place(Vector2.Zero, new Vector2(-400, -400), Vector2.Zero, new Vector2(0.5f, 0.5f));
        // the frame round a control: four glowing bars along the pointer's edges
        var frame = MenuKit.Node("Frame", pointer.Transform).Stretch();
        Bar(frame.Transform, "Top", new Vector2(0, 1), new Vector2(1, 1));
        Bar(frame.Transform, "Bottom", new Vector2(0, 0), new Vector2(1, 0));
        Bar(frame.Transform, "Left", new Vector2(0, 0), new Vector2(0, 1));
        Bar(frame.Transform, "Right", new Vector2(1, 0), new Vector2(1, 1));
        Pulse(frame.GameObject);
        vc.frame = frame.GameObject;

        // the ring round a hex
        var ring = MenuKit.Node("Ring", pointer.Transform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 110));
        var circle = MenuKit.Label(ring.Transform, "Circle", "\u25CB", 104, TextAnchor.MiddleCenter, Glow);
        circle.RaycastTarget = false;
        circle.Wrap = false;
        circle.RectTransform.Stretch();
        circle.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.1f, 0.06f, 0, 0.8f); o.EffectDistance = new Vector2(1.5f, 1.5f); });
        Pulse(ring.GameObject);
        // The frame starts visible instead; SetArrowTargetPos swaps the two when the target is a
        // hex.
        ring.GameObject.SetActive(false);
        vc.ring = ring;

        // the arrow hangs over the top edge of the pointer and bobs towards it
        var holder = MenuKit.Node("ArrowHolder", pointer.Transform).Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(60, 56), new Vector2(0.5f, 0));
        var arrow = MenuKit.Label(holder.Transform, "Arrow", "\u25BC", 46, TextAnchor.MiddleCenter, Glow);
        arrow.RaycastTarget = false;
        arrow.Wrap = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 4), new Vector2(60, 56), new Vector2(0.5f, 0));
        arrow.GameObject.AddComponent<Outline>(o => { o.EffectColor = new Color(0.1f, 0.06f, 0, 0.9f); o.EffectDistance = new Vector2(2, 2); });
        arrow.GameObject.AddComponent<TweenPosition>(t =>
        {
            // Equals the arrow's placed offset, so the start does not jump. With "tweenParam" the
            // controller overwrites from and to on the TweenPosition it finds under the pointer,
            // so a second one there could take them instead.
            t.from = new Vector3(0, 4, 0);
            t.to = new Vector3(0, 20, 0);
            t.duration = 0.45f;
            t.style = Tween.Style.PingPongLoop;
            t.easing = Tween.Easing.CubicOut;
        });
        vc.navigatorObject = pointer.GameObject;
        return root.GameObject;
    }

    private const float BarWidth = 5;

    /// <summary>
    /// Between stretched anchors SizeDelta adds to the anchored span: round a 218 by 78 pointer the
    /// Top bar is 223 by 5 and the Left bar 5 by 83.
    /// </summary>
    private static void Bar(Transform frame, string name, Vector2 from, Vector2 to)
    {
        var bar = MenuKit.Node(name, frame);
        bar.AnchorMin = from;
        bar.AnchorMax = to;
        bar.Pivot = new Vector2(0.5f, 0.5f);
        bar.AnchoredPosition = Vector2.Zero;
        bar.SizeDelta = new Vector2(BarWidth, BarWidth); // a bar overlaps its neighbours at the corners
        bar.GameObject.AddComponent<Image>(i =>
        {
            i.Color = Glow;
            i.CornerRadius = BarWidth / 2;
            i.RaycastTarget = false;
        });
    }

    /// <summary>
    /// Goes on the frame and the ring rather than the pointer, so the arrow keeps its size.
    /// </summary>
    private static void Pulse(GameObject go) =>
        go.AddComponent<TweenScale>(t =>
        {
            t.from = Vector3.One;
            t.to = new Vector3(1.08f, 1.08f, 1);
            t.duration = 0.45f;
            t.style = Tween.Style.PingPongLoop;
        });
}
