using System.Numerics;
using Kiro;

/// <summary>The battle screen's own pictures, drawn in code: selection marks per map bit and the pause button's two looks.</summary>
public static class BattleSprites
{
    private static List<Sprite?>? marks;
    private static List<Sprite?>? pause;

    /// <summary>Mark sprites by map bit: 1 move (blue), 2 attack (red), 4 eject (green), 8 caution (amber); other entries empty.</summary>
    public static List<Sprite?> HexMarks()
    {
        if (marks != null) return marks;
        var list = new List<Sprite?>(new Sprite?[9]);
        list[1] = Mark("mark-move", new Color32(90, 170, 255, 255));
        list[2] = Mark("mark-attack", new Color32(255, 80, 70, 255));
        list[4] = Mark("mark-eject", new Color32(110, 235, 120, 255));
        list[8] = Mark("mark-caution", new Color32(255, 200, 60, 255));
        return marks = list;
    }

    // A filled hexagon the size of a hex top, with a brighter rim.
    private static Sprite Mark(string name, Color32 c)
    {
        const int w = 104, h = 116;
        const float rx = 0.78125f / 1.5f * 0.985f * 100, rz = 0.5f / 0.8660254f * 0.985f * 100;
        var tex = Texture2D.Create(name, w, h, (x, y) =>
        {
            var px = MathF.Abs(x + 0.5f - w / 2f) / rx;
            var py = MathF.Abs(y + 0.5f - h / 2f) / rz;
            var d = MathF.Max(py / 0.8660254f, px + py / 1.7320508f);
            var inside = Math.Clamp((0.95f - d) / 0.03f, 0, 1);
            var rim = Math.Clamp((d - 0.78f) / 0.06f, 0, 1);
            var a = inside * (0.45f + 0.55f * rim);
            return new Color32(c.r, c.g, c.b, (byte)(a * 255));
        });
        return new Sprite(name, tex, pixelsPerUnit: 100);
    }

    /// <summary>The pause button: entry 0 "pause" while the player plays, entry 1 "fast forward" while a computer army plays.</summary>
    public static List<Sprite?> PauseButton()
    {
        if (pause != null) return pause;
        const int s = 64;
        var bars = Texture2D.Create("pause", s, s, (x, y) =>
            (x is >= 18 and < 28 or >= 36 and < 46) && y is >= 14 and < 50 ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0));
        var ff = Texture2D.Create("fast", s, s, (x, y) =>
        {
            var dy = MathF.Abs(y + 0.5f - s / 2f);
            bool Tri(float x0) => x + 0.5f >= x0 && x + 0.5f - x0 <= 20 - dy * 20f / 18f;
            return dy < 18 && (Tri(12) || Tri(32)) ? new Color32(255, 255, 255, 255) : new Color32(255, 255, 255, 0);
        });
        return pause = new List<Sprite?> { new Sprite("pause", bars), new Sprite("fast", ff) };
    }

    private static Sprite? white;

    /// <summary>A small white rectangle for bars drawn in the scene.</summary>
    public static Sprite White => white ??= new Sprite("white", Texture2D.Create("white", 16, 4, (_, _) => new Color32(255, 255, 255, 255)),
        pixelsPerUnit: 16f / 0.1568f, pivot: new Vector2(0.5f, 0.5f));
}
