using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>Behind the title: the first mission's map, enlarged, softened and dimmed, so the menu sits over the war.</summary>
public static class TitleBackdrop
{
    public static void Add(Transform parent)
    {
        var id = GameResource.GetMissionId(0);
        var dict = id == null ? null : GameResource.LoadMap(id);
        var map = new MapData();
        if (dict == null || !map.LoadMap(dict)) return;
        var rt = MenuKit.Node("Backdrop", parent).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var image = rt.GameObject.AddComponent<RawImage>(i =>
        {
            i.Color = new Color(1f, 1f, 1f, 0.22f);
            i.RaycastTarget = false;
        });
        MapPicture.Show(image, map, 1);
        image.Texture!.PointFilter = false;
        // big enough to cover any window shape from 4:1 wide to 1:2 tall
        var scale = 1700f / MathF.Max(map.MapX, map.MapZ);
        rt.SizeDelta = new Vector2(map.MapX * scale, map.MapZ * scale);
        MenuKit.Node("Shade", parent).Stretch().GameObject.AddComponent<Image>(i =>
        {
            i.Color = new Color(0.04f, 0.06f, 0.1f, 0.35f);
            i.RaycastTarget = false;
        });
    }
}
