namespace Kiro.UI;

/// <summary>A list of actions run on an event, safe against listeners that add or remove listeners.</summary>
public sealed class UIEvent
{
    private readonly List<Action> _listeners = new(2);
    private Action[] _snapshot = [];
    private bool _changed;

    public void AddListener(Action a) { _listeners.Add(a); _changed = true; }
    public void RemoveListener(Action a) { _listeners.Remove(a); _changed = true; }
    public void RemoveAllListeners() { _listeners.Clear(); _changed = true; }
    public int Count => _listeners.Count;

    public void Invoke()
    {
        if (_changed) { _snapshot = _listeners.ToArray(); _changed = false; }
        foreach (var a in _snapshot)
        {
            try { a(); }
            catch (Exception ex) { Log.Error("UI event listener failed: " + ex.Message); }
        }
    }
}

public enum SelectionState { Normal, Highlighted, Pressed, Disabled }

/// <summary>
/// An element that reacts to the pointer: its target graphic takes the tint of its state (normal,
/// hovered, pressed, disabled), fading over <see cref="FadeDuration"/> seconds of real time.
/// Not interactable itself or under a non-interactable canvas group, it shows the disabled look and ignores input.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public Graphic? TargetGraphic;
    public Color NormalColor = Color.white;
    /// <summary>Channels above 1 brighten toward white.</summary>
    public Color HighlightedColor = new(1.18f, 1.18f, 1.18f, 1f);
    public Color PressedColor = new(0.78f, 0.78f, 0.78f, 1f);
    public Color DisabledColor = new(0.55f, 0.55f, 0.58f, 0.6f);
    public float FadeDuration = 0.08f;
    /// <summary>Texts dimmed with the disabled look (labels of the button).</summary>
    public Graphic? Label;

    private bool _interactable = true;
    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; Refresh(); }
    }

    private bool _hovered, _pressed;
    private Color _baseColor, _labelBase, _from, _to;
    private float _fade = 1f;
    private bool _captured;
    private Graphic? _labelOwner;

    public SelectionState State { get; private set; }

    public bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(GameObject);

    protected override void Awake()
    {
        TargetGraphic ??= GetComponent<Graphic>();
        Capture();
    }

    private void Capture()
    {
        if (_captured || TargetGraphic == null) return;
        _baseColor = TargetGraphic.Color;
        _captured = true;
        _from = _to = Tint(State);
    }

    /// <summary>Sets the colour the tints apply to (the graphic's own colour).</summary>
    public void SetBaseColor(Color c) { _baseColor = c; _captured = true; Apply(1f); }

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
    }

    private Color Tint(SelectionState s) => s switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };

    /// <summary>Shows a state's look without the pointer (previews and tutorials); null returns to the live state.</summary>
    public void ShowState(SelectionState? state)
    {
        _forced = state;
        Refresh(instant: true);
    }

    private SelectionState? _forced;

    public void Refresh(bool instant = false)
    {
        Capture();
        var s = _forced ?? (!IsInteractable() ? SelectionState.Disabled : _pressed ? SelectionState.Pressed : _hovered ? SelectionState.Highlighted : SelectionState.Normal);
        if (s == State && !instant) return;
        State = s;
        _from = Current();
        _to = Tint(s);
        _fade = instant || FadeDuration <= 0 ? 1f : 0f;
        Apply(_fade);
    }

    private Color Current() => ColorMath.Lerp(_from, _to, _fade);

    private void Apply(float t)
    {
        if (TargetGraphic == null) return;
        var tint = ColorMath.Lerp(_from, _to, t);
        TargetGraphic.Color = new Color(Mix(_baseColor.r, tint.r), Mix(_baseColor.g, tint.g), Mix(_baseColor.b, tint.b), _baseColor.a * Math.Min(1f, tint.a));
        if (Label == null) return;
        if (_labelOwner != Label) { _labelOwner = Label; _labelBase = Label.Color; }
        Label.Color = State == SelectionState.Disabled ? _labelBase with { a = _labelBase.a * 0.5f } : _labelBase;
    }

    private static float Mix(float b, float t) => t <= 1f ? b * t : b + (1f - b) * (t - 1f);

    protected override void Update()
    {
        // Canvas groups can change interactability without telling: look every frame (cheap).
        var disabled = !IsInteractable();
        if (_forced == null && disabled != (State == SelectionState.Disabled)) Refresh();
        if (_fade >= 1f) return;
        _fade = Math.Min(1f, _fade + Time.UnscaledDeltaTime / FadeDuration);
        Apply(_fade);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _hovered = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData e) { _hovered = false; Refresh(); }
    public virtual void OnPointerDown(PointerEventData e) { if (IsInteractable()) { _pressed = true; Refresh(); } }
    public virtual void OnPointerUp(PointerEventData e) { _pressed = false; Refresh(); }
}

/// <summary>A selectable that runs <see cref="OnClick"/> when tapped while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    public readonly UIEvent OnClick = new();

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}
