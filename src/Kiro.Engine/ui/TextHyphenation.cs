using Kiro.UI;

namespace Kiro;

/// <summary>
/// Re-wraps the text beside it with the line-breaking rules (kinsoku included) by inserting line
/// feeds, whenever the text or the size of its rectangle changes. A best-fit text is left alone.
/// The text it was given is kept, so a later change of width wraps the original again rather than
/// the already wrapped text.
/// </summary>
public sealed class TextHyphenation : Component
{
    public Text? _Text;
    public string? proctext;
    public bool doCallbackProc;
    public bool doFirstWrap;
    private string? _source;
    private float _wrappedWidth = -1;

    protected override void Awake()
    {
        _Text = GetComponent<Text>();
        if (_Text != null) _Text.LayoutChanged += OnLayoutChanged;
    }

    protected override void OnDestroy()
    {
        if (_Text != null) _Text.LayoutChanged -= OnLayoutChanged;
    }

    private void OnLayoutChanged()
    {
        if (doCallbackProc) return;
        Enabled = true;
        doFirstWrap = false;
    }

    protected override void Update()
    {
        if (doFirstWrap) return;
        DirtyLayoutCallback();
        if (doFirstWrap) Enabled = false;
    }

    public List<string> SplitWrap(string txt) => TextHyphenationRules.SplitWrap(txt, _Text?.RichText ?? true);

    public string WrapText(float rectwidth)
    {
        var text = _Text!;
        return TextHyphenationRules.WrapText(SplitWrap(_source ?? text.Value), text.MeasurePiece, rectwidth);
    }

    public void DirtyLayoutCallback()
    {
        var text = _Text;
        if (text == null || doCallbackProc || text.BestFit) return;
        var width = text.RectTransform.Size.X;
        if (width <= 0) return;
        var current = text.Value;
        if (current == proctext)
        {
            if (width == _wrappedWidth || _source == null) return;
            // Same text, new width: wrap the original again.
        }
        else _source = current;
        doCallbackProc = true;
        try
        {
            proctext = text.PreferredWidthOf(_source!) < width ? _source : WrapText(width);
            _wrappedWidth = width;
            text.Value = proctext!;
        }
        finally { doCallbackProc = false; }
        doFirstWrap = true;
    }
}
