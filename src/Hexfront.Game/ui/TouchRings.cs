using Kiro;

/// <summary>The click-feedback frames: a soft ring that thins out over eight cells of a 3 × 3 grid.</summary>
public static class TouchRings
{
    public const int Divide = 3;
    private const int Cell = 96;
    private static Texture2D? texture;

    public static Texture2D Texture() => texture ??= Texture2D.Create("TouchRings", Cell * Divide, Cell * Divide, Paint);

    private static Color32 Paint(int x, int y)
    {
        var frame = y / Cell * Divide + x / Cell;
        if (frame > 7) return new Color32(255, 255, 255, 0);
        var cx = x % Cell - Cell / 2f + 0.5f;
        var cy = y % Cell - Cell / 2f + 0.5f;
        var r = MathF.Sqrt(cx * cx + cy * cy) / (Cell / 2f);
        var t = frame / 7f;
        var radius = 0.55f + 0.35f * t;
        var width = 0.22f - 0.15f * t;
        var d = MathF.Abs(r - radius) / width;
        var a = d >= 1f ? 0f : (1f - d * d) * (1f - 0.4f * t);
        // A faint fill inside the first frames makes a quick tap read as a press.
        if (r < radius) a = MathF.Max(a, 0.25f * (1f - t) * (1f - r / radius));
        return new Color32(255, 255, 255, (byte)(Math.Clamp(a, 0f, 1f) * 255));
    }
}
