/*
 * Checks how pointer input finds its target and which events that target gets, from UI hit testing
 * through clicks, drags, long presses and locks to hits on world objects. Most tests start from
 * the two overlapping panels of TwoPanels and attach EventLog or DragLog, whose Events list is
 * compared in order. After the tree changes, a layout or a frame has to run before hits are
 * tested, because positions come from the layout. Pointer calls only set the device state, and the
 * events follow in the next frame.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

public class EventSystemTests
{
    // Screen points are pixels with y up, like pointer positions.
    private static (Canvas canvas, RectTransform back, RectTransform front) TwoPanels()
    {
        // The back panel covers 100 to 300 on both axes, and the front one covers 150 to 250 and
        // lies on top as the later sibling. So (160,160) is on both, (110,110) on back only and
        // (50,50) on neither.
        var canvas = UIKit.Start();
        var back = UIKit.Node("back", canvas, Vector2.Zero, new(100, 100), new(200, 200));
        // With a zero pivot the given position is the lower left corner, which keeps the sums in
        // these tests simple.
        back.Pivot = Vector2.Zero;
        back.Add<Image>();
        var front = UIKit.Node("front", canvas, Vector2.Zero, new(150, 150), new(100, 100));
        front.Pivot = Vector2.Zero;
        front.Add<Image>();
        UIKit.Layout();
        return (canvas, back, front);
    }

    [Fact]
    public void RaycastFindsTopmostHonouringGroupsMasksAndTargets()
    {
        var (_, back, front) = TwoPanels();
        Assert.Equal("front", UIRoot.Raycast(new(160, 160))?.Name);
        Assert.Equal("back", UIRoot.Raycast(new(110, 110))?.Name);
        Assert.Null(UIRoot.Raycast(new(50, 50)));

        // A group that doesn't block raycasts makes the panel transparent to the pointer, so the
        // hit goes to the panel beneath.
        front.Add<CanvasGroup>().BlocksRaycasts = false;
        UIKit.Layout();
        Assert.Equal("back", UIRoot.Raycast(new(160, 160))?.Name);

        // A child sticking out of a masked parent is hit only inside the mask.
        var child = UIKit.Node("child", back, Vector2.Zero, new(150, 0), new(100, 50));
        child.Pivot = Vector2.Zero;
        child.Add<Image>();
        back.Add<Mask>();
        front.GameObject.SetActive(false);
        UIKit.Layout();
        // The child covers x 250 to 350 and the mask ends at 300: x 260 is in both, while 320 is
        // on the child but cut off.
        Assert.Equal("child", UIRoot.Raycast(new(260, 110))?.Name);
        Assert.Null(UIRoot.Raycast(new(320, 110)));

        // With the flag off the image no longer catches the pointer, and the masked parent behind
        // it is hit.
        child.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        UIKit.Layout();
        Assert.Equal("back", UIRoot.Raycast(new(260, 110))?.Name);
    }

    private static (Vector2 min, Vector2 max) Bounds(IEnumerable<UIQuad> quads)
    {
        // Starting from the opposite extremes lets the first corner replace both. Without any
        // quads the result keeps min above max.
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var q in quads)
            foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 }) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        return (min, max);
    }

    [Fact]
    public void RotatedElementsDrawAndCatchTouchesTurnedAboutTheirPivot()
    {
        var canvas = UIKit.Start();
        var bar = UIKit.Node("bar", canvas, Vector2.Zero, new(400, 100), new(200, 20));
        bar.Pivot = Vector2.Zero;
        bar.Add<Image>();
        var tip = UIKit.Node("tip", bar, Vector2.Zero, new(180, 0), new(20, 20));
        tip.Pivot = Vector2.Zero;
        tip.Add<Image>();
        bar.Transform.LocalEulerAngles = new(0, 0, 90); // a quarter turn counter-clockwise: the bar stands up
        UIKit.Layout();

        var (min, max) = Bounds(canvas.Mesh.Quads);
        // The far corner (200,20) turns into (-20,200) about the pivot (400,100) and lands on
        // (380,300).
        Assert.Equal(380, min.X, 2); Assert.Equal(400, max.X, 2);
        Assert.Equal(100, min.Y, 2); Assert.Equal(300, max.Y, 2);
        Assert.Equal("bar", UIRoot.Raycast(new(390, 150))?.Name);
        // The tip sits at 180 to 200 along the bar, which is y 280 to 300 once the bar stands up.
        Assert.Equal("tip", UIRoot.Raycast(new(390, 290))?.Name); // the child turns with its parent
        Assert.Null(UIRoot.Raycast(new(500, 110)));                 // where the bar lay unturned

        // The turn acts before the parent's scale: a child turned inside a stretched parent stays a rectangle
        // stretched along the screen's x.
        bar.Transform.LocalEulerAngles = Vector3.Zero;
        bar.Transform.LocalScale = new(2, 1, 1);
        tip.Transform.LocalEulerAngles = new(0, 0, 90);
        tip.SizeDelta = new(10, 40);
        UIKit.Layout();
        // tip pivot at 400 + 180×2; its 40 tall side now lies along x, doubled; its 10 wide side along y
        Assert.Equal("tip", UIRoot.Raycast(new(760 - 70, 105))?.Name);
        // The tip covers x 680 to 760 and y 100 to 110, so y 105 hits it. At 115 the point is
        // above the tip but still on the bar, which reaches 120.
        Assert.Equal("bar", UIRoot.Raycast(new(760 - 70, 115))?.Name);
    }

    [Fact]
    public void LaterCanvasWithHigherSortingOrderIsHitFirst()
    {
        var (canvas, _, _) = TwoPanels();
        var go = new GameObject("Overlay");
        go.AddComponent<RectTransform>();
        var top = go.AddComponent<Canvas>();
        top.SortingOrder = 10;
        var cover = UIKit.Node("cover", top, Vector2.Zero, Vector2.Zero, new(1280, 720));
        cover.Pivot = Vector2.Zero;
        // This catches the pointer without an Image on the element.
        cover.Add<RaycastTarget>();
        // The first canvas is raised as well, so the test compares 10 with 5 and not with a
        // default.
        canvas.SortingOrder = 5;
        UIKit.Layout();
        Assert.Equal("cover", UIRoot.Raycast(new(160, 160))?.Name);
    }

    [Fact]
    public void NestedCanvasIsPartOfItsParentTree()
    {
        var (canvas, back, _) = TwoPanels();
        var inner = UIKit.Node("inner", back, Vector2.Zero, new(10, 10), new(50, 50));
        inner.Pivot = Vector2.Zero;
        inner.Add<Canvas>();
        var dot = UIKit.Node("dot", inner, Vector2.Zero, Vector2.Zero, new(20, 20));
        dot.Pivot = Vector2.Zero;
        dot.Add<Image>();
        // Counted before the layout that first includes the dot, so the growth checked below comes
        // from the nested content.
        var before = canvas.Mesh.Quads.Count;
        UIKit.Layout();
        Assert.True(inner.GameObject.GetComponent<Canvas>()!.IsNested);
        Assert.Equal("dot", UIRoot.Raycast(new(115, 115))?.Name);
        Assert.Equal(110, dot.ScreenRect.X, 2); // placed inside back, not over the whole window
        // The nested canvas draws nothing itself; its quads go into the outermost canvas's mesh.
        Assert.Empty(inner.GameObject.GetComponent<Canvas>()!.Mesh.Quads);
        Assert.True(canvas.Mesh.Quads.Count > before);
    }

    [Fact]
    public void ClickSendsEnterDownUpClickToTheHandlerUpTheTree()
    {
        var (_, back, front) = TwoPanels();
        var log = front.Add<EventLog>();
        var icon = UIKit.Node("icon", front, Vector2.Zero, new(10, 10), new(20, 20));
        icon.Pivot = Vector2.Zero;
        icon.Add<Image>();
        UIKit.Layout();

        Headless.Click(new(165, 165)); // on the icon: handlers are found on its parent
        // The icon has no handler of its own, so each event climbs to the nearest ancestor that
        // has one.
        Assert.Equal(["enter", "down", "up", "click"], log.Events);

        Headless.MovePointer(new(20, 20));
        Headless.Frame();
        Assert.Equal("exit", log.Events[^1]);
    }

    [Fact]
    public void ReleasingElsewhereIsNoClick()
    {
        var (_, back, front) = TwoPanels();
        var log = front.Add<EventLog>();
        Headless.PointerDown(new(160, 160));
        Headless.Frame();
        Headless.MovePointer(new(20, 20)); // off everything, more than the drag threshold, but no drag handler
        Headless.Frame();
        Headless.PointerUp();
        Headless.Frame();
        // The up event still goes to the element that was pressed, even though the pointer has
        // left it. A click needs the release to be on that element too.
        Assert.Equal(["enter", "down", "exit", "up"], log.Events);
    }

    [Fact]
    public void DragPastTheThresholdBeginsDragsDropsAndCancelsTheClick()
    {
        var (_, back, front) = TwoPanels();
        // The front panel covers the same square as the item below and would take the press.
        front.GameObject.SetActive(false);
        var dragger = back.Add<DragLog>();   // back handles drags, like a scroll view...
        var item = UIKit.Node("item", back, Vector2.Zero, new(50, 50), new(100, 100));
        item.Pivot = Vector2.Zero;
        item.Add<Image>();
        var button = item.Add<EventLog>();    // ...with a tappable item inside it
        UIKit.Layout();
        var es = EventSystem.Current!;
        // 96 × 0.05 = 4.8, which becomes 5 whole pixels.
        Assert.Equal(5, es.PixelDragThreshold); // 96 dpi × 0.05 inch

        Headless.PointerDown(new(160, 160));
        Headless.Frame();
        Headless.MovePointer(new(163, 160)); // under the threshold
        Headless.Frame();
        Assert.DoesNotContain("begindrag", dragger.Events);
        // 20 pixels from the press point, well past the threshold, so the drag begins and its
        // first drag event comes in the same frame.
        Headless.MovePointer(new(180, 160));
        Headless.Frame();
        Headless.MovePointer(new(110, 110)); // over back only
        Headless.Frame();
        Headless.PointerUp();
        Headless.Frame();

        // The up event stands before the exit, and the exit belongs to the move to (110,110). So
        // the item was let go when the drag took over, not at the real release, and it gets no
        // click.
        Assert.Equal(["enter", "down", "up", "exit"], button.Events);
        // One drag event comes for each of the two frames moved past the threshold. The drop comes
        // before the end of the drag and lands on back itself, which lies under the pointer.
        Assert.Equal(["enter", "begindrag", "drag", "drag", "drop", "enddrag"], dragger.Events.Where(e => e != "down").ToList());
    }

    [Fact]
    public void LongPressFiresOnceAfterItsTimeAndMovingOffCancelsIt()
    {
        var (_, _, front) = TwoPanels();
        var log = front.Add<EventLog>();
        Headless.PointerDown(new(160, 160));
        Headless.RunFor(0.9f);
        Assert.DoesNotContain("longpress", log.Events);
        // 0.9 s was too short and 1.1 s in total is enough. The further 1.5 s shows that holding
        // on doesn't fire it again.
        Headless.RunFor(0.2f);
        Headless.RunFor(1.5f);
        Assert.Single(log.Events, "longpress");
        Headless.PointerUp();
        Headless.Frame();
        Assert.Contains("click", log.Events); // the press stayed on the element: still a tap

        log.Events.Clear();
        Headless.PointerDown(new(160, 160));
        Headless.RunFor(0.5f);
        Headless.MovePointer(new(20, 20));
        Headless.RunFor(0.3f);
        // Coming back during the same press doesn't restart the timer, though the hold that
        // follows would be long enough.
        Headless.MovePointer(new(160, 160));
        Headless.RunFor(1.5f);
        Assert.DoesNotContain("longpress", log.Events);
    }

    [Fact]
    public void CountedLockBlocksInputUntilEveryLockIsReleased()
    {
        var (_, _, front) = TwoPanels();
        var log = front.Add<EventLog>();
        // Each call with false adds a lock and each call with true takes one away, so two locks
        // need two releases.
        InputLock.SetEnabled(false);
        InputLock.SetEnabled(false);
        Headless.Click(new(160, 160));
        InputLock.SetEnabled(true);
        Assert.False(InputLock.IsEnabled);
        Headless.Click(new(160, 160));
        Assert.Empty(log.Events);

        InputLock.SetEnabled(true);
        // Without the floor at 0 the count would go to -1, and the next lock would only bring it
        // back to 0 and block nothing.
        InputLock.SetEnabled(true); // one unlock too many stays at 0
        Assert.Equal(0, InputLock.Locks);
        Headless.Click(new(160, 160));
        Assert.Contains("click", log.Events);

        // A lock taken mid-press cancels the press: up without a click.
        log.Events.Clear();
        Headless.PointerDown(new(160, 160));
        Headless.Frame();
        // The lock comes between press and release, so the release that follows happens while
        // input is blocked.
        InputLock.SetEnabled(false);
        Headless.PointerUp();
        Headless.Frame();
        InputLock.ForceUnlock();
        // There is no enter because the pointer has stayed on the panel since the last click. The
        // exit shows that the lock also ends the hover.
        Assert.Equal(["down", "up", "exit"], log.Events);
    }

    [Fact]
    public void ButtonClicksOnlyWhenInteractableAndShowsItsStates()
    {
        var (_, _, front) = TwoPanels();
        var img = front.GameObject.GetComponent<Image>()!;
        img.Color = new Color(0.2f, 0.4f, 0.8f);
        var button = front.Add<Button>();
        // Without a fade the state's colour is there at once and can be checked after a single
        // frame.
        button.FadeDuration = 0;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Headless.Click(new(160, 160));
        Assert.Equal(1, clicks);
        // After the click the pointer still rests on the button, so it returns to highlighted and
        // not to normal.
        Assert.Equal(SelectionState.Highlighted, button.State);

        Headless.PointerDown(new(160, 160));
        Headless.Frame();
        Assert.Equal(SelectionState.Pressed, button.State);
        Assert.True(img.Color.b < 0.8f);
        Headless.PointerUp();
        Headless.Frame();
        Assert.Equal(2, clicks);

        // The group disables the button from outside, while the button's own flag is still on.
        front.Add<CanvasGroup>().Interactable = false;
        Headless.Frame();
        Assert.Equal(SelectionState.Disabled, button.State);
        Headless.Click(new(160, 160));
        Assert.Equal(2, clicks);

        front.GameObject.GetComponent<CanvasGroup>()!.Interactable = true;
        // Now the group allows input and the button's own flag is off: either one is enough to
        // stop clicks.
        button.Interactable = false;
        Headless.Click(new(160, 160));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void WorldObjectsAreHitWhenNoUiIsInTheWay()
    {
        var (_, _, front) = TwoPanels();
        var camGo = new GameObject("cam");
        camGo.AddComponent<Camera>();
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cube = new GameObject("cube");
        cube.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var log = cube.AddComponent<EventLog>();
        Headless.Frame();

        Headless.Click(new(640, 360)); // centre of the screen: no UI there
        Assert.Equal(["enter", "down", "up", "click"], log.Events);
        Assert.True(EventSystem.Current!.Pointer.IsWorldHit);

        Headless.Click(new(160, 160)); // the UI panel covers the view there
        // Once a UI element is under the pointer the world is no longer the target, so the cube
        // gets its exit.
        Assert.Equal("exit", log.Events[^1]);
    }

    // A pointer that must pass a tap through to what lies beneath asks for every hit, in tap order.
    [Fact]
    public void RaycastAllListsUiTopmostFirstThenWorldNearestFirst()
    {
        TwoPanels();
        var camGo = new GameObject("cam");
        camGo.AddComponent<Camera>();
        camGo.Transform.LocalPosition = new Vector3(0, 0, -10);
        var near = new GameObject("near");
        // The boxes are this large so that they fill the view even near the corner at (160,160),
        // behind both panels.
        near.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 1);
        var far = new GameObject("far");
        far.Transform.LocalPosition = new Vector3(0, 0, 5);
        far.AddComponent<BoxCollider>().Size = new Vector3(400, 400, 1);
        Headless.Frame();

        var hits = new List<GameObject>();
        Assert.Equal(4, EventSystem.Current!.RaycastAll(new(160, 160), hits));
        // UI hits come first whatever their depth. The world boxes follow by distance, with front
        // faces 9.5 and 14.5 units ahead of the camera.
        Assert.Equal(["front", "back", "near", "far"], hits.Select(h => h.Name));

        hits.Clear();
        // With world hits switched off only UI is listed, and at (110,110) that is back alone,
        // because front starts at 150.
        EventSystem.Current.RaycastWorld = false;
        EventSystem.Current.RaycastAll(new(110, 110), hits);
        Assert.Equal(["back"], hits.Select(h => h.Name));
    }
}
