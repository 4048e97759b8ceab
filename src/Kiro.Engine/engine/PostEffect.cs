namespace Kiro;

/// <summary>
/// On a camera that draws to the window: once the camera has drawn, its picture is copied to the
/// window through <see cref="effect"/> (its program and colour), before the UI is drawn over it.
/// </summary>
public sealed class PostEffect : Component
{
    /// <summary>Names a picture program every backend knows: darker, warmer edges, as of an old photograph.</summary>
    public const string Vignette = "vignette";

    public Material? effect;

    /// <summary>The post effect of a camera, when it has one switched on with a material.</summary>
    public static Material? Of(Camera camera) =>
        camera.GameObject.GetComponent<PostEffect>() is { IsActiveAndEnabled: true, effect: { } m } ? m : null;
}
