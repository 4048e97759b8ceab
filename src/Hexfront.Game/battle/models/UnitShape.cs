using Kiro;

/// <summary>
/// A model as two meshes: the body, drawn with the side material (its vertex colours shade the
/// side colour), and the detail, drawn in its own vertex colours (tracks, glass, rotors, walls).
/// </summary>
internal sealed class UnitShape
{
    internal readonly ModelKit Body = new();
    internal readonly ModelKit Detail = new();

    // Fixed detail colours.
    internal static readonly Color32 Track = ModelKit.Rgb(52, 52, 58);
    internal static readonly Color32 Metal = ModelKit.Rgb(118, 122, 128);
    internal static readonly Color32 Gun = ModelKit.Rgb(70, 72, 78);
    internal static readonly Color32 Glass = ModelKit.Rgb(120, 178, 214);
    internal static readonly Color32 Skin = ModelKit.Rgb(226, 184, 150);
    internal static readonly Color32 Wood = ModelKit.Rgb(150, 112, 70);
    internal static readonly Color32 Canvas = ModelKit.Rgb(176, 170, 138);
    internal static readonly Color32 Concrete = ModelKit.Rgb(196, 192, 182);
    internal static readonly Color32 Wall = ModelKit.Rgb(222, 216, 200);
    internal static readonly Color32 Window = ModelKit.Rgb(70, 96, 128);
    internal static readonly Color32 Warn = ModelKit.Rgb(236, 196, 40);
    internal static readonly Color32 Hull = ModelKit.Rgb(128, 134, 142);
    internal static readonly Color32 Deck = ModelKit.Rgb(104, 100, 92);
    internal static readonly Color32 Paint = ModelKit.Rgb(236, 236, 232);
}
