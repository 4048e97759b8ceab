using Kiro;

/// <summary>The soft highlight of the hex under the pointer (the desktop's hover).</summary>
public partial class MapGameObjects
{
    public SpriteRenderer? hover;

    /// <summary>Lights hex <paramref name="hexid"/> faintly; -1 hides the light.</summary>
    public void DrawHoverHex(int hexid)
    {
        if (hexid < 0 || hexid >= hex.Length)
        {
            hover?.GameObject.SetActive(false);
            return;
        }
        if (hover == null)
        {
            hover = MakeGridSprite(0);
            if (hover == null) return;
            hover.GameObject.Name = "Hover";
            hover.Color = new Color(1, 1, 1, 0.35f);
        }
        hover.Transform.LocalPosition = SpritePos(hexid);
        hover.GameObject.SetActive(true);
    }
}
