using Kiro.UI;
using Kiro.Utility;

namespace Kiro;

/// <summary>A list of up to ten choices; a choice runs its "onaction" + i callback and closes the list.</summary>
public class SelectDialogViewController : TweenViewController, IPointerClickHandler
{
    public const int MaxEntries = 10;

    public Text? dialogTitle;
    /// <summary>The template's one choice button; the others are clones of it.</summary>
    public ClickAction? entry;
    public readonly List<ClickAction> entrys = new();

    protected override void Start()
    {
        base.Start();
        Build();
    }

    private void Build()
    {
        var title = JsonOperation.getString(args, "title", "");
        if (dialogTitle != null)
        {
            if (string.IsNullOrEmpty(title)) dialogTitle.GameObject.SetActive(false);
            else dialogTitle.Value = title;
        }
        if (entry == null) return;
        var labels = new List<string>();
        for (var i = 0; i < MaxEntries; i++)
        {
            var label = JsonOperation.getString(args, "label" + i, "");
            if (string.IsNullOrEmpty(label)) break;
            labels.Add(label);
        }
        if (labels.Count == 0)
        {
            entry.GameObject.SetActive(false);
            return;
        }
        for (var i = 0; i < labels.Count; i++)
        {
            var btn = i == 0 ? entry : CloneEntry();
            if (btn == null)
            {
                Log.Warning("SelectDialog: no way to clone its choice button");
                break;
            }
            entrys.Add(btn);
            var text = btn.GameObject.GetComponentInChildren<Text>(true);
            if (text != null) text.Value = labels[i];
            var key = "onaction" + i;
            var self = btn;
            // Close first: a screen the action opens then queues behind the closing list instead of being popped by it.
            btn.onClick.Add(() => OnButton(self));
            btn.onClick.Add(() =>
            {
                if (args != null && args.TryGetValue(key, out var a) && a is Action act) act();
            });
        }
    }

    private ClickAction? CloneEntry()
    {
        var parent = entry!.Transform.Parent;
        return parent == null ? null : EntryFactory?.Invoke(parent);
    }

    /// <summary>Builds one more choice button under the given parent, like the template's own entry.</summary>
    public Func<Transform, ClickAction>? EntryFactory;

    public void OnButton(ClickAction btn) => OnBack();

    public void OnPointerClick(PointerEventData eventData) => OnBack();
}
