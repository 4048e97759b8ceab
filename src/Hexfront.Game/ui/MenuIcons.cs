using Kiro;
using Kiro.UI;

/// <summary>Sprites of the menus' icons, cut from the game's icon glyphs (white, tinted by the image colour).</summary>
public static class MenuIcons
{
    private const int Size = 96;
    private static readonly Dictionary<int, Sprite> cache = new();

    public static Sprite Get(int codepoint)
    {
        if (cache.TryGetValue(codepoint, out var s)) return s;
        var g = IconGlyphs.Render(codepoint, Size);
        var tex = Texture2D.Create("icon" + codepoint.ToString("X", System.Globalization.CultureInfo.InvariantCulture), g.Width, g.Height,
            (x, y) => new Color32(255, 255, 255, g.Coverage![y * g.Width + x]));
        s = new Sprite(tex.Name, tex);
        cache[codepoint] = s;
        return s;
    }
}

/// <summary>A mission map's overview picture shown in a raw image at a fixed size per hex.</summary>
public static class MapPicture
{
    /// <summary>The picture as a texture; one texel per column and two per hex row, sharp when enlarged.</summary>
    public static Texture2D ToTexture(MapData.MapTexture pic, string name)
    {
        var tex = new Texture2D(name, pic.width, pic.height) { PointFilter = true };
        for (var row = 0; row < pic.height; row++)
            for (var x = 0; x < pic.width; x++)
            {
                var (r, g, b, a) = pic.GetPixel(x, row);
                tex.SetPixel(x, pic.height - 1 - row, new Color32(r, g, b, a)); // texture rows count from the top
            }
        tex.Apply();
        return tex;
    }

    /// <summary>Units per hex that make the map's picture fill a square box of <paramref name="box"/> units.</summary>
    public static float Fit(MapData map, float box) => box / Math.Max(1, Math.Max(map.MapX, map.MapZ));

    /// <summary>Shows the used part of the map's picture at <paramref name="perHex"/> units per hex.</summary>
    public static void Show(RawImage image, MapData map, float perHex)
    {
        var pic = map.MakeMapTexture();
        var tex = ToTexture(pic, "map");
        var w = (float)map.MapX / pic.width;
        var h = (map.MapZ + 0.5f) * 2 / pic.height;
        image.Texture = tex;
        image.UVRect = new UIRect(0, 1 - h, w, h);
        image.RectTransform.SizeDelta = new System.Numerics.Vector2(perHex * map.MapX, perHex * map.MapZ);
    }
}
