using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>Behind the title: a mission's map drawn as large hexagons, dimmed, so the menu sits over the war.</summary>
public static class TitleBackdrop
{
    private const int HexPixels = 40;
    private static Texture2D? cached;

    public static void Add(Transform parent)
    {
        var tex = cached ??= Paint();
        if (tex == null) return;
        var rt = MenuKit.Node("Backdrop", parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        rt.GameObject.AddComponent<RawImage>(i =>
        {
            i.Texture = tex;
            i.Color = new Color(1f, 1f, 1f, 0.17f);
            i.RaycastTarget = false;
        });
        // big enough to cover any window shape from 4:1 wide to 1:2 tall
        var scale = 1700f / MathF.Max(tex.Width, tex.Height);
        rt.SizeDelta = new Vector2(tex.Width * scale, tex.Height * scale);
    }

    // The last mission (the largest battle) as flat-topped hexes with dark seams.
    private static Texture2D? Paint()
    {
        var id = GameResource.GetMissionId(Math.Max(0, GameResource.NumberOfMaps() - 1));
        var dict = id == null ? null : GameResource.LoadMap(id);
        var map = new MapData();
        if (dict == null || !map.LoadMap(dict)) return null;
        var pic = map.MakeMapTexture();
        float w = HexPixels, h = HexPixels * 0.866f, step = w * 0.75f;
        var width = (int)(step * map.MapX + w * 0.25f);
        var height = (int)(h * (map.MapZ + 0.5f));
        Color32 Cell(int x, int z)
        {
            // the picture keeps two texel rows per hex, bottom first
            var j = map.MapZ - 1 - z;
            var (r, g, b, a) = pic.GetPixel(x, (x & 1) == 1 ? 2 * j : 2 * j + 1);
            return new Color32(r, g, b, a);
        }
        return Texture2D.Create("titlebackdrop", width, height, (px, py) =>
        {
            var c0 = (int)(px / step);
            float best = float.MaxValue, second = float.MaxValue;
            int bx = 0, bz = 0;
            for (var x = Math.Max(0, c0 - 1); x <= Math.Min(map.MapX - 1, c0 + 1); x++)
            {
                var cx = w * 0.5f + x * step;
                var shift = (x & 1) == 1 ? h * 0.5f : 0f;
                var r0 = (int)((py - shift) / h);
                for (var z = Math.Max(0, r0 - 1); z <= Math.Min(map.MapZ - 1, r0 + 1); z++)
                {
                    var cy = h * 0.5f + z * h + shift;
                    var d = (px - cx) * (px - cx) + (py - cy) * (py - cy);
                    if (d < best) { second = best; best = d; bx = x; bz = z; }
                    else if (d < second) second = d;
                }
            }
            var cell = Cell(bx, bz);
            // near the line halfway to the next centre: the seam between two hexes
            var seam = MathF.Sqrt(second) - MathF.Sqrt(best) < 2.5f;
            return seam ? new Color32((byte)(cell.r / 3), (byte)(cell.g / 3), (byte)(cell.b / 3), 255) : cell;
        });
    }
}
