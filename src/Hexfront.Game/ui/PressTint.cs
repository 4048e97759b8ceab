/*
 * Pointer events only set two flags; Apply then works out the colour and scale afresh from the
 * colour stored at start, so repeated presses and hovers don't add up. Without an Image nothing
 * changes, not even the scale.
 */
using Kiro;
using Kiro.UI;

/// <summary>Button feedback: lighter under the pointer, darker and slightly smaller while pressed.</summary>
public sealed class PressTint : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private Image? image;
    private Color baseColor;
    private bool hover, down;

    protected override void Start()
    {
        image = GetComponent<Image>();
        if (image != null) baseColor = image.Color;
    }

    public void OnPointerEnter(PointerEventData e) { hover = true; Apply(); }
    public void OnPointerExit(PointerEventData e) { hover = false; Apply(); }
    public void OnPointerDown(PointerEventData e) { down = true; Apply(); }
    public void OnPointerUp(PointerEventData e) { down = false; Apply(); }

    private void Apply()
    {
        if (image == null) return;
        // Pressing wins over hovering. A base channel of 0.5 becomes 0.39 while down and 0.575
        // under the pointer; 0.9 would brighten to 1.035 and is capped at 1.
        var k = down ? 0.78f : hover ? 1.15f : 1f;
        image.Color = new Color(MathF.Min(1, baseColor.r * k), MathF.Min(1, baseColor.g * k), MathF.Min(1, baseColor.b * k), baseColor.a);
        var s = down ? 0.96f : 1f;
        Transform.LocalScale = new System.Numerics.Vector3(s, s, 1);
    }
}
