namespace Kiro;

/// <summary>
/// A picture a camera draws into (see <see cref="Camera.TargetTexture"/>) and a UI raw image
/// shows: how a turning 3D model sits inside a panel or a scrolled list, clipped like any image.
/// Its camera draws only in frames in which the UI showed it (<see cref="MarkShown"/>), so an
/// entry scrolled out of view or a closed panel costs nothing. Rows run from the top like every
/// texture; the backend flips the picture it renders as needed.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _shownFrame = -1;

    public RenderTexture(string name, int width, int height) : base(name, width, height) { }

    /// <summary>Changes the size; the backend makes a new buffer before the next drawing.</summary>
    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }

    /// <summary>Told by whatever draws this texture on screen in the current frame.</summary>
    public void MarkShown() => _shownFrame = Time.FrameCount;

    /// <summary>The UI drew it in the current frame, so its camera must draw it too.</summary>
    public bool ShownThisFrame => _shownFrame == Time.FrameCount;
}
