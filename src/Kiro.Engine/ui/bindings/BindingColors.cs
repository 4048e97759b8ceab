using Kiro.UI;

namespace Kiro;

/// <summary>An asset holding one colour.</summary>
public sealed class BindingColorScriptableObject
{
    public Color color = Color.white;
}

/// <summary>An asset of named colours; a later duplicate name wins, an unknown name gives white.</summary>
public class BindingNamedColors
{
    public sealed class Entry
    {
        public string name = "";
        public Color value = Color.white;
    }

    public readonly List<Entry> colorList = new();
    private Dictionary<string, Color>? colorcache;

    public Color GetColor(string name)
    {
        if (colorcache == null)
        {
            colorcache = new Dictionary<string, Color>(StringComparer.Ordinal);
            foreach (var e in colorList) colorcache[e.name] = e.value;
        }
        return colorcache.TryGetValue(name, out var c) ? c : Color.white;
    }
}

/// <summary>The same list as <see cref="BindingNamedColors"/>, with no behaviour.</summary>
public sealed class BindingNamedColorScriptableObject
{
    public readonly List<BindingNamedColors.Entry> colorList = new();
}

/// <summary>Gives the object's graphic the colour of an asset when created.</summary>
public class BindingColor : Component
{
    public BindingColorScriptableObject? color;

    protected override void Awake()
    {
        var g = GetComponent<Graphic>();
        if (g != null && color != null) g.Color = color.color;
    }
}

/// <summary>Colours a list of images by name from a named-colour asset when created.</summary>
public class BindingNamedColor : Component
{
    public sealed class Bind
    {
        public string name = "";
        public Image? image;
    }

    public BindingNamedColors? colors;
    public readonly List<Bind> bindList = new();

    protected override void Awake()
    {
        if (colors == null) return;
        foreach (var b in bindList)
            if (b.image != null) b.image.Color = colors.GetColor(b.name);
    }
}
