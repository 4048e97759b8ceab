using System.Numerics;
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>
/// The tutorial pointer: a full-screen overlay on the root's own stack that shows a pointer (and a
/// frame) over one control or hex and lets through only the pointer events that hit it, passing
/// them on to the control's own handlers. A hex gets no events: the accepted click closes the
/// pointer and the script replays the tap on the battle screen.
/// </summary>
public sealed class TutorialNavigatorViewController : TweenViewController,
    IPointerClickHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler
{
    public GameObject? navigatorObject;
    public GameObject? target;
    public GameObject? dispTarget;
    public GameObject? physicTarget;
    // the objects holding the target's handlers, one per event kind
    public GameObject? ipclick, ipdown, ipup, ipenter, ipexit;
    public GameObject? iipdrag, ibdrag, idrag, iedrag, idorp;
    public Vector2 targetOffset;
    public Camera? targetCamera;
    public bool isMoveTarget;
    public bool isDelayTarget;
    public bool recursiveTarget = true;
    public bool dragEnable;
    public float baseRotate;
    public bool doPop;
    public bool useCustomTweenParam;
    public Vector2 fromPos, toPos;
    public bool autoPop = true;
    public bool sizeFit;
    public Vector2 sizeOffset;

    /// <summary>The ring drawn round a hex target (the frame of a control target is the pointer itself).</summary>
    public RectTransform? ring;
    /// <summary>The frame round a control target.</summary>
    public GameObject? frame;
    /// <summary>The full-screen catcher of pointer events; off while a dialog is open above the battle.</summary>
    public Graphic? catcher;

    /// <summary>Seconds a pointer waits for a target that does not exist before it gives up and closes.</summary>
    public static float TargetTimeout = 10f;

    private Action? clickAction;
    private bool clickForwarded = true;
    private readonly List<GameObject> passThrough = new();
    private readonly List<string> passThroughNames = new();
    private float missingFor;
    private bool handlersTaken;
    private readonly List<GameObject> hits = new(16);

    public override void NotificationStackEntry()
    {
        base.NotificationStackEntry();
        FindTarget();
        var a = Args;
        targetOffset = new Vector2(JsonOperation.getFloat(a, "xofs", 0), JsonOperation.getFloat(a, "yofs", 0));
        isMoveTarget = JsonOperation.getBool(a, "moveTarget", false);
        isDelayTarget = JsonOperation.getBool(a, "delayTarget", false);
        recursiveTarget = JsonOperation.getBool(a, "recursive", recursiveTarget);
        autoPop = JsonOperation.getBool(a, "autoPop", autoPop);
        sizeFit = JsonOperation.getBool(a, "sizeFit", sizeFit);
        useCustomTweenParam = JsonOperation.getBool(a, "tweenParam", false);
        sizeOffset = new Vector2(JsonOperation.getFloat(a, "wofs", sizeOffset.X), JsonOperation.getFloat(a, "hofs", sizeOffset.Y));
        dragEnable = JsonOperation.getBool(a, "drag", true);
        baseRotate = JsonOperation.getFloat(a, "baseRotate", 0);
        if (a != null && a.TryGetValue("ipclick", out var ipc) && ipc != null
            && string.Equals(Convert.ToString(ipc, System.Globalization.CultureInfo.InvariantCulture), "false", StringComparison.OrdinalIgnoreCase))
            clickForwarded = false;
        if (a != null && a.TryGetValue("clickAction", out var act) && act is Action action) clickAction = action;
        if (JsonOperation.getList(a, "passThrough", null) is { } names)
            foreach (var n in names)
                if (n is string s) passThroughNames.Add(s);
        if (useCustomTweenParam && navigatorObject?.GetComponentInChildren<TweenPosition>(true) is { } tp)
        {
            fromPos = new Vector2(JsonOperation.getFloat(a, "xfrom", 0), JsonOperation.getFloat(a, "yfrom", 0));
            toPos = new Vector2(JsonOperation.getFloat(a, "xto", 0), JsonOperation.getFloat(a, "yto", 0));
            tp.from = new Vector3(fromPos, 0);
            tp.to = new Vector3(toPos, 0);
        }
        TakeHandlers();
        SetArrowTargetPos();
    }

    /// <summary>Resolves the targets not found yet; true when any of the three is set.</summary>
    public bool FindTarget()
    {
        var a = Args;
        target ??= Resolve(a, "target", "Target Not Fount:");
        dispTarget ??= Resolve(a, "dispTarget", "DispTarget Not Fount:");
        physicTarget ??= Resolve(a, "physicTarget", "physicTarget Not Fount:");
        return Exists(target) || Exists(dispTarget) || Exists(physicTarget);
    }

    // a delayed target is looked up every frame: its failure is logged once
    private readonly HashSet<string> reported = new();

    private GameObject? Resolve(JsonDict? a, string key, string failure)
    {
        if (a == null || !a.TryGetValue(key, out var v)) return null;
        var go = v switch
        {
            GameObject g => g.IsDestroyed ? null : g,
            string s when s.Length > 0 => GameObject.Find(s),
            _ => null,
        };
        if (go == null && reported.Add(key)) Log.Warning(failure + (v as string ?? v?.ToString() ?? "null"));
        return go;
    }

    private static bool Exists(GameObject? go) => go != null && !go.IsDestroyed && go.ActiveInHierarchy;

    // The target's handlers, taken when the target is known: at set-up, or when a delayed target appears.
    private void TakeHandlers()
    {
        if (handlersTaken || !Exists(target)) return;
        handlersTaken = true;
        ipclick = clickForwarded ? ExecuteEvents.GetEventHandler<IPointerClickHandler>(target) : null;
        ipdown = ExecuteEvents.GetEventHandler<IPointerDownHandler>(target);
        ipup = ExecuteEvents.GetEventHandler<IPointerUpHandler>(target);
        ipenter = ExecuteEvents.GetEventHandler<IPointerEnterHandler>(target);
        ipexit = ExecuteEvents.GetEventHandler<IPointerExitHandler>(target);
        if (!dragEnable) return;
        iipdrag = ExecuteEvents.GetEventHandler<IInitializePotentialDragHandler>(target);
        ibdrag = ExecuteEvents.GetEventHandler<IBeginDragHandler>(target);
        idrag = ExecuteEvents.GetEventHandler<IDragHandler>(target);
        iedrag = ExecuteEvents.GetEventHandler<IEndDragHandler>(target);
        idorp = ExecuteEvents.GetEventHandler<IDropHandler>(target);
    }

    /// <summary>Puts the pointer over the hex (seen by its camera) or round the control.</summary>
    public void SetArrowTargetPos()
    {
        if (navigatorObject?.GetComponent<RectTransform>() is not { } rt) return;
        if (GetComponent<RectTransform>() is not { } home) return;
        var origin = home.CanvasRect.Min;
        if (Exists(physicTarget))
        {
            targetCamera ??= FindCamera(physicTarget!.Layer);
            if (targetCamera == null) return;
            var p = targetCamera.WorldToScreenPoint(AimPoint(physicTarget!));
            var scale = home.Canvas?.ScaleFactor ?? 1f;
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = new Vector2(p.X, p.Y) / scale - origin + targetOffset;
            if (ring != null)
            {
                ring.GameObject.SetActive(true);
                ring.AnchoredPosition = -targetOffset;
            }
            frame?.SetActive(false);
            return;
        }
        var shown = Exists(dispTarget) ? dispTarget : Exists(target) ? target : null;
        if (shown?.GetComponent<RectTransform>() is not { } box) return;
        var r = box.CanvasRect;
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = r.Center - origin + targetOffset;
        if (sizeFit) rt.SizeDelta = r.Size + sizeOffset;
        ring?.GameObject.SetActive(false);
        frame?.SetActive(true);
    }

    /// <summary>The point of a 3D target the pointer shows: the top of its box (a hex's top face), else its origin.</summary>
    public static Vector3 AimPoint(GameObject go) =>
        go.GetComponent<BoxCollider>() is { } box
            ? go.Transform.TransformPoint(box.Center + new Vector3(0, box.Size.Y / 2, 0))
            : go.Transform.Position;

    private static Camera? FindCamera(int layer)
    {
        foreach (var c in Camera.All)
            if (c.GameObject.Layer == layer) return c;
        return Camera.Main;
    }

    protected override void Update()
    {
        base.Update();
        if (doPop) return;
        var under = DialogOpen;
        // a dialog over the battle (pause, give up) takes the pointer; the tutorial waits under it
        if (catcher != null) catcher.RaycastTarget = !under;
        navigatorObject?.SetActive(!under);
        if (under) return;
        if (isMoveTarget) SetArrowTargetPos();
        if (Exists(target) || Exists(dispTarget) || Exists(physicTarget))
        {
            missingFor = 0;
            return;
        }
        if (!isDelayTarget)
        {
            Close();
            return;
        }
        if (FindTarget())
        {
            isDelayTarget = false;
            TakeHandlers();
            SetArrowTargetPos();
            return;
        }
        missingFor += Time.DeltaTime;
        if (missingFor >= TargetTimeout)
        {
            Log.Warning("Navigator: target did not appear within " + TargetTimeout.ToString(System.Globalization.CultureInfo.InvariantCulture)
                + " s, pointer closed: " + (JsonOperation.getString(Args, "target", null) ?? JsonOperation.getString(Args, "physicTarget", null) ?? "none"));
            Close();
        }
    }

    private static bool DialogOpen => ViewControllerManager.GetViewControllerManagerWithName("dialog")?.GetStackCount() > 0;

    /// <summary>Takes the pointer off its stack (once).</summary>
    public void Close()
    {
        if (doPop) return;
        doPop = true;
        if (manager != null && manager.GetStackIndex(this) >= 0) PopViewController();
    }

    /// <summary>Whether an event may go on to the target; on acceptance the event's current hit is the target.</summary>
    public bool PointerEvent(PointerEventData eventData)
    {
        if (!InputLock.IsEnabled || EventSystem.Current is not { } es) return false;
        if (!Exists(target) && !Exists(physicTarget)) return false;
        var pos = dragEnable ? eventData.Position : eventData.PressPosition;
        hits.Clear();
        es.RaycastAll(pos, hits);
        foreach (var h in hits)
        {
            var ok = Exists(physicTarget)
                ? h == physicTarget
                : h == target || (recursiveTarget && target != null && h.Transform.IsChildOf(target.Transform));
            if (!ok) continue;
            eventData.CurrentRaycast = h;
            return true;
        }
        return false;
    }

    // The first thing under the pointer below the overlay, when it is a control that is always let through.
    private GameObject? PassThroughHit(PointerEventData e)
    {
        if (passThroughNames.Count == 0 || EventSystem.Current is not { } es || !InputLock.IsEnabled) return null;
        if (passThrough.Count == 0 || passThrough.Exists(p => p.IsDestroyed))
        {
            passThrough.Clear();
            foreach (var n in passThroughNames)
                if (GameObject.Find(n) is { } go) passThrough.Add(go);
        }
        hits.Clear();
        es.RaycastAll(e.Position, hits);
        foreach (var h in hits)
        {
            if (h.Transform.IsChildOf(Transform) || h == GameObject) continue;
            foreach (var p in passThrough)
                if (h == p || h.Transform.IsChildOf(p.Transform)) return h;
            return null;
        }
        return null;
    }

    private void Forward<T>(GameObject? handler, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (PassThroughHit(e) is { } pass)
        {
            ExecuteEvents.ExecuteHierarchy(pass, e, call);
            return;
        }
        if (handler != null && PointerEvent(e)) ExecuteEvents.Execute(handler, e, call);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (doPop || !InputLock.IsEnabled) return;
        if (PassThroughHit(eventData) is { } pass)
        {
            ExecuteEvents.ExecuteHierarchy(pass, eventData, ExecuteEvents.PointerClick);
            return;
        }
        if (!PointerEvent(eventData)) return;
        clickAction?.Invoke();
        if (ipclick != null) ExecuteEvents.Execute(ipclick, eventData, ExecuteEvents.PointerClick);
        if (autoPop) Close();
    }

    public void OnPointerDown(PointerEventData eventData) => Forward(ipdown, eventData, ExecuteEvents.PointerDown);
    public void OnPointerUp(PointerEventData eventData) => Forward(ipup, eventData, ExecuteEvents.PointerUp);

    public void OnPointerEnter(PointerEventData eventData)
    {
        if (ipenter != null && PointerEvent(eventData))
        {
            eventData.PointerEnter = target;
            ExecuteEvents.Execute(ipenter, eventData, ExecuteEvents.PointerEnter);
        }
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        if (ipexit != null && PointerEvent(eventData)) ExecuteEvents.Execute(ipexit, eventData, ExecuteEvents.PointerExit);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => Forward(iipdrag, eventData, ExecuteEvents.InitializePotentialDrag);
    public void OnBeginDrag(PointerEventData eventData) => Forward(ibdrag, eventData, ExecuteEvents.BeginDrag);
    public void OnDrag(PointerEventData eventData) => Forward(idrag, eventData, ExecuteEvents.Drag);
    public void OnEndDrag(PointerEventData eventData) => Forward(iedrag, eventData, ExecuteEvents.EndDrag);
    public void OnDrop(PointerEventData eventData) => Forward(idorp, eventData, ExecuteEvents.Drop);

    /// <summary>Back is swallowed while the pointer is up; a dialog above the battle still gets it.</summary>
    public override BackResult OnBack() => DialogOpen || doPop ? BackResult.Pass : BackResult.Stop;
}
