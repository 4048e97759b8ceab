namespace Kiro.UI;

/// <summary>Runs its actions when the element is clicked; what a template wires a button's handler to.</summary>
public sealed class ClickAction : Component, IPointerClickHandler
{
    public readonly List<Action> onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        foreach (var a in onClick.ToArray()) a();
    }
}

/// <summary>Swallows clicks so they do not reach what lies behind (a dialog panel over its background).</summary>
public sealed class ImageRaycastMask : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData e) { }
}

/// <summary>Catches touches without drawing anything.</summary>
public sealed class ForceRaycaster : Graphic
{
    protected internal override void Populate(UIMesh mesh, in UIRect screenRect, float alpha, float scaleFactor) { }
}
