using Kiro;

public partial class UnitInfoDialog : Component
{
    /// <summary><paramref name="max"/> stars, the first <paramref name="lv"/> filled; a level out of range is clamped (never played: all empty).</summary>
    public static string LevelString(int lv, int max)
    {
        if (max <= 0) return "";
        var filled = Math.Clamp(lv, 0, max);
        return new string('\uE010', filled) + new string('\uE011', max - filled);
    }
}
