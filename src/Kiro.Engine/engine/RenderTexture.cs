namespace Kiro;

/// <summary>
/// A picture a camera draws into (see <see cref="Camera.TargetTexture"/>) and a UI raw image
/// shows: how a turning 3D model sits inside a panel or a scrolled list, clipped like any image.
/// Its camera draws only in frames in which the UI showed it (<see cref="MarkShown"/>), so an
/// entry scrolled out of view or a closed panel costs nothing, and with an <see cref="Interval"/>
/// only every few frames (a slowly turning model needs no redraw every frame). Rows run from the top like every
/// texture; the backend flips the picture it renders as needed.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int _shownFrame = -1;
    private bool _drawn;

    /// <summary>Redraw every this many frames (1: every frame); the first drawing and one after a resize come at once.</summary>
    public int Interval { get; set; } = 1;

    /// <summary>Which frames of the interval it redraws in, so textures sharing an interval take turns.</summary>
    public int Phase { get; set; }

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
        _drawn = false;
    }

    /// <summary>Told by whatever draws this texture on screen in the current frame.</summary>
    public void MarkShown() => _shownFrame = Time.FrameCount;

    /// <summary>The UI drew it in the current frame.</summary>
    public bool ShownThisFrame => _shownFrame == Time.FrameCount;

    /// <summary>Its camera draws in this frame: it is shown, and it has never been drawn or its turn in the interval has come.</summary>
    public bool DueThisFrame => ShownThisFrame && (!_drawn || Interval <= 1 || (Time.FrameCount + Phase) % Interval == 0);

    /// <summary>Told by the backend once a camera has drawn into it.</summary>
    public void MarkDrawn() => _drawn = true;
}
