using System.Numerics;

namespace Kiro.UI;

/// <summary>
/// A text in the UI font: size, colour, alignment, rich-text colour/size/bold/italic tags, wrapping
/// with the line-breaking rules of every language of the game (kinsoku included), best fit, and
/// vertical truncation. The layout is kept until the text, its size or the canvas scale change.
/// </summary>
public sealed class Text : Graphic
{
    private string _text = "";
    public string Value
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            NotifyLayoutChanged();
        }
    }

    public int FontSize = 24;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    public bool RichText = true;
    /// <summary>Wrap lines at the rectangle's width (else they run on).</summary>
    public bool Wrap = true;
    /// <summary>Drop lines that do not fit the rectangle's height.</summary>
    public bool TruncateVertically;
    public bool BestFit;
    public int BestFitMinSize = 10, BestFitMaxSize = 40;
    public float LineSpacing = 1f;
    public UIFont? Font;

    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private Vector2 _lastSize = new(-1, -1);
    private string? _prefText; private int _prefSize; private float _prefScale; private bool _prefRich; private float _prefWidth;

    /// <summary>Told of every change of the text or of its rectangle's size.</summary>
    public event Action? LayoutChanged;

    public UIFont? ActiveFont => Font ?? UIFont.Default;
    public TextLayout Layout => _layout;
    // Device pixels per canvas unit: layout and measuring happen at the size glyphs are rasterised.
    private float CanvasScale => RectTransform.Canvas?.PixelScale ?? 1f;

    private void NotifyLayoutChanged() => LayoutChanged?.Invoke();

    private TextSettings Settings(float width, float height, float scale) => new()
    {
        Text = _text, FontSize = FontSize, Scale = scale, Width = width, Height = height,
        RichText = RichText, Wrap = Wrap, BestFit = BestFit, TruncateVertically = TruncateVertically,
        BestFitMin = BestFitMinSize, BestFitMax = BestFitMaxSize, LineSpacing = LineSpacing, Alignment = Alignment, Color = UIColor.White,
    };

    /// <summary>Brings the layout up to date for the current rectangle; true when it changed.</summary>
    public bool UpdateLayout()
    {
        var font = ActiveFont;
        if (font == null) return false;
        var size = RectTransform.Size;
        if (size != _lastSize)
        {
            _lastSize = size;
            NotifyLayoutChanged();
        }
        return _layout.Update(font, Settings(size.X, size.Y, CanvasScale));
    }

    /// <summary>Width of a piece of plain text alone at this text's size, canvas units.</summary>
    public float MeasurePiece(string piece)
    {
        var font = ActiveFont;
        if (font == null) return 0;
        var f = CanvasScale;
        return font.Measure(piece, Math.Max(1, (int)MathF.Round(FontSize * f))) / f;
    }

    /// <summary>The width a text would want in this widget without wrapping (its widest line), canvas units.</summary>
    public float PreferredWidthOf(string text)
    {
        var font = ActiveFont;
        return font == null ? 0 : TextLayout.PreferredWidth(font, text, FontSize, CanvasScale, RichText);
    }

    /// <summary>The width the text wants on one line, canvas units.</summary>
    public float PreferredWidth
    {
        get
        {
            var font = ActiveFont;
            if (font == null) return 0;
            var f = CanvasScale;
            if (!ReferenceEquals(_prefText, _text) || _prefSize != FontSize || _prefScale != f || _prefRich != RichText)
            {
                _prefText = _text; _prefSize = FontSize; _prefScale = f; _prefRich = RichText;
                _prefWidth = TextLayout.PreferredWidth(font, _text, FontSize, f, RichText);
            }
            return _prefWidth;
        }
    }

    /// <summary>The height the text needs when laid out at a width, canvas units.</summary>
    public float PreferredHeightFor(float width)
    {
        var font = ActiveFont;
        if (font == null) return 0;
        var s = Settings(width, 0, CanvasScale);
        s.BestFit = false;
        _measure.Update(font, s);
        return _measure.BlockHeight;
    }

    protected internal override void Populate(UIMesh mesh, in UIRect r, float alpha, float f)
    {
        UpdateLayout();
        var font = ActiveFont;
        if (font == null) return;
        var quads = _layout.Quads;
        if (quads.Count == 0) return;
        // Glyph quads are in device pixels; screen units are device pixels / density.
        var density = UIRoot.PixelDensity > 0 ? UIRoot.PixelDensity : 1f;
        var elementScale = RectTransform.CanvasScale.X;
        var es = elementScale / density;
        var left = r.X; var top = r.YMax;
        if (MathF.Abs(elementScale - 1f) < 1e-4f)
        {
            left = MathF.Round(left * density) / density;
            top = MathF.Round(top * density) / density;
        }
        var tint = Faded(Color, alpha);
        for (var i = 0; i < quads.Count; i++)
        {
            var q = quads[i];
            var c = q.Color.Multiply(tint);
            var x0 = left + q.X * es; var x1 = left + (q.X + q.W) * es;
            var y1 = top - q.Y * es; var y0 = top - (q.Y + q.H) * es;
            var skew = q.Skew * es;
            mesh.Add(new UIQuad
            {
                P0 = new(x0, y0), P1 = new(x1, y0), P2 = new(x1 + skew, y1), P3 = new(x0 + skew, y1),
                T0 = new(q.AtlasX, q.AtlasY + q.H), T1 = new(q.AtlasX + q.W, q.AtlasY + q.H),
                T2 = new(q.AtlasX + q.W, q.AtlasY), T3 = new(q.AtlasX, q.AtlasY),
                Color = c,
            });
        }
    }
}
