/*
 * Reacts to changes of its own view stack with two kinds of dimming. NotificationStack fades one
 * shared image according to how many non-Modeless screens are open. Separately, InsertTransform
 * slips a panel directly under a Modal, SetActiveTransform fades it and RemoveTransform fades and
 * destroys it. No list of panels is kept: each is found again by name as the sibling just below
 * its dialog, so sibling order and dialogScreenName must stay unchanged while dialogs are open. A
 * tap that reaches the manager goes on as Back to the root manager.
 */
using Kiro.UI;

namespace Kiro;

/// <summary>
/// The dialog stack: dims what lies behind its dialogs (one shared image while any non-Modeless
/// screen is open, plus a panel under each Modal that needs one), treats a tap outside the
/// dialogs as Back, and swallows Back while it holds any dialog.
/// </summary>
public class SimpleDialogViewControllerManager : ViewControllerManager, IPointerClickHandler
{
    /// <summary>The dialog stack of the current scene; forgotten when the engine is reset.</summary>
    public static SimpleDialogViewControllerManager? Instance
    {
        get => EngineState.Current.DialogManager;
        set => EngineState.Current.DialogManager = value;
    }
    public const float FADESPEED = 0.2f;

    /// <summary>
    /// Colours the per-dialog panels only; its alpha is also the peak of their fade. The shared
    /// image keeps its own colour.
    /// </summary>
    public Color defaultFadeColor = new(0f, 0f, 0f, 0.6f);
    /// <summary>The shared dimming image; its object carries a TweenAlphaTo.</summary>
    public Image? commonFadeImage;
    /// <summary>
    /// Each callback gets true while at least one non-Modeless screen is on the stack.
    /// </summary>
    public readonly List<Action<bool>> fadeAction = new();
    /// <summary>Name of the per-dialog dimming panels, by which they are recognised.</summary>
    public string dialogScreenName = "---";

    // The finish action added to the shared fade, so a later fade-in can take it off again.
    private Action? commonFadeFinish;

    protected override void Awake()
    {
        Instance = this;
        base.Awake();
    }

    public void SetFadeAction(Action<bool> act) => fadeAction.Add(act);

    public override void NotificationStack(ViewControllerManager vcm, ViewController vc, bool isEntry)
    {
        base.NotificationStack(vcm, vc, isEntry);
        if (vcm != this) return;
        var count = 0;
        foreach (var s in viewStack)
            if (s.viewStyle != ViewStyle.Modeless) count++;
        // Iterates over a copy, so a callback may register another one without breaking the loop.
        foreach (var act in fadeAction.ToArray()) act(count > 0);
        if (commonFadeImage == null || commonFadeImage.IsDestroyed) return;
        var tween = commonFadeImage.GameObject.GetComponent<TweenAlphaTo>();
        if (tween == null) return;
        // Without this, the finish of an earlier fade-out would disable the image at the end of a
        // new fade-in.
        if (commonFadeFinish != null)
        {
            tween.onFinished.Remove(commonFadeFinish);
            commonFadeFinish = null;
        }
        if (count > 0)
        {
            commonFadeImage.Enabled = true;
            commonFadeImage.GameObject.SetActive(true);
            tween.to = 1f;
        }
        else
        {
            tween.to = 0f;
            var image = commonFadeImage;
            commonFadeFinish = () => image.Enabled = false;
            tween.onFinished.Add(commonFadeFinish);
        }
        tween.duration = FADESPEED;
        tween.Enabled = true;
        tween.crntTime = 0f;
        // Forces a step at time 0, where TweenAlphaTo takes the current alpha as its start; a fade
        // reversed at alpha 0.3 therefore continues from 0.3.
        tween.GotoAndPlay(0f);
    }

    public override void InsertTransform(ViewController vc)
    {
        base.InsertTransform(vc);
        if (vc.viewStyle != ViewStyle.Modal) return;
        if (singleModal)
        {
            // The topmost entry that is not Modeless decides: with Full, Modal, Modeless the Modal
            // is met first and no panel is added; with Modal, Full the search stops at Full and
            // one is.
            for (var i = viewStack.Count - 1; i >= 0; i--)
            {
                var below = viewStack[i];
                if (below.viewStyle == ViewStyle.Modeless) continue;
                if (below.viewStyle == ViewStyle.Modal) return;
                break;
            }
        }
        var parent = vc.Transform.Parent;
        if (parent == null) return;
        // Taking the dialog's own index pushes the dialog up by one, which leaves the panel where
        // ChildBelow looks for it.
        var panel = MakeDialogScreen(parent, vc.Transform.SiblingIndex);
        FadeDialogScreen(panel, true, false);
    }

    public override void SetActiveTransform(ViewController vc, bool active)
    {
        GameObject? candidate = null;
        if (!singleModal && vc.viewStyle == ViewStyle.Modal)
        {
            candidate = ChildBelow(vc);
        }
        else if (singleModal && vc.viewStyle == ViewStyle.Full)
        {
            // The shared panel lies under the lowest Modal between this Full screen and the next
            // Full below. For Full A, Modal B, Modal C, Full D, a call for D picks the panel under
            // B.
            var index = viewStack.IndexOf(vc);
            if (index > 0)
            {
                ViewController? lowestModal = null;
                for (var i = index - 1; i >= 0; i--)
                {
                    var s = viewStack[i];
                    if (s.viewStyle == ViewStyle.Full) break;
                    if (s.viewStyle == ViewStyle.Modal) lowestModal = s;
                }
                if (lowestModal != null) candidate = ChildBelow(lowestModal);
            }
        }
        if (candidate != null && candidate.Name == dialogScreenName) FadeDialogScreen(candidate, active, false);
        base.SetActiveTransform(vc, active);
    }

    public override void RemoveTransform(ViewController vc)
    {
        if (vc.viewStyle == ViewStyle.Modal && vc.Transform.SiblingIndex > 0)
        {
            // Looked up before the base call, while the dialog still has its place among its
            // siblings. The name check spares a neighbour that is no panel.
            var below = ChildBelow(vc);
            if (below != null && below.Name == dialogScreenName) FadeDialogScreen(below, false, true);
        }
        base.RemoveTransform(vc);
    }

    private static GameObject? ChildBelow(ViewController vc)
    {
        var parent = vc.Transform.Parent;
        var pos = vc.Transform.SiblingIndex;
        if (parent == null || pos <= 0) return null;
        return parent.GetChild(pos - 1).GameObject;
    }

    public override BackResult OnBack()
    {
        var r = base.OnBack();
        // The count is read after the base call, so Pass still gets through once the stack is
        // empty.
        if (viewStack.Count > 0 && r == BackResult.Pass) return BackResult.Done;
        return r;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (viewStack.Count == 0 || !IsEventSystemEnabled()) return;
        if (singleModal)
        {
            // The focused screen may consume the tap by returning true; otherwise it counts as
            // Back.
            if (GetFocusViewController(false) is IDialogOutsideTouchSupported outside && outside.OnDialogOutsideTouch()) return;
        }
        else
        {
            // A press that began on a dialog's own content can still end up here, so it is ignored
            // if its object lies under a stacked screen.
            var pressed = eventData.RawPointerPress;
            if (eventData.PointerPress == GameObject && pressed != null)
                foreach (var vc in viewStack)
                    if (pressed.Transform.IsChildOf(vc.Transform)) return;
        }
        GetRootManager()?.OnBack();
    }

    /// <summary>A dimming panel filling <paramref name="parent"/>, placed at child position <paramref name="siblingIndex"/>.</summary>
    public GameObject MakeDialogScreen(Transform parent, int siblingIndex)
    {
        var obj = new GameObject(dialogScreenName, parent);
        obj.AddComponent<RectTransform>(r => r.Stretch());
        obj.AddComponent<Image>(i => i.Color = defaultFadeColor);
        obj.Transform.SiblingIndex = siblingIndex;
        return obj;
    }

    /// <summary>Fades a panel in or out from wherever a running fade has got to.</summary>
    public void FadeDialogScreen(GameObject dialogScreen, bool value, bool destroy)
    {
        dialogScreen.SetActive(true);
        var tween = dialogScreen.GetComponent<TweenAlpha>() ?? dialogScreen.AddComponent<TweenAlpha>(t => t.Enabled = false);
        tween.Enabled = true;
        // The elapsed time is not reset: a fade reversed after 0.05 s has 0.15 s left to run.
        tween.duration = FADESPEED;
        // Drops the hide or destroy step of an earlier fade-out, which would otherwise take away a
        // panel that is being shown again.
        tween.onFinished.Clear();
        if (value)
        {
            tween.from = 0f;
            tween.to = defaultFadeColor.a;
        }
        else
        {
            tween.from = defaultFadeColor.a;
            tween.to = 0f;
            tween.onFinished.Add(destroy
                ? () => GameObject.Destroy(dialogScreen)
                : () => dialogScreen.SetActive(false));
        }
    }
}
