using System.Globalization;
using System.Numerics;
using static Kiro.TweenAccess;

namespace Kiro;

/// <summary>Plays the sound <see cref="audio"/> once per forward run, as soon as the run has begun.</summary>
public class TweenAudio : Tween
{
    public string? audio;
    public bool play;

    public override void OnSetValue(float par)
    {
        if (timeDelta <= 0) return;
        if (par == 0) { play = false; return; }
        if (par > 0 && !play)
        {
            if (!string.IsNullOrEmpty(audio)) PlaySound?.Invoke(audio);
            play = true;
        }
    }
}

/// <summary>Hands the eased value to <see cref="callback"/>.</summary>
public class TweenCallBack : Tween
{
    public float from, to = 1f;
    public Action<float>? callback;

    public override void OnSetValue(float par) => callback?.Invoke(par);
}

/// <summary>A pure timer: only its <see cref="Tween.onFinished"/> matters.</summary>
public class TweenEvent : Tween
{
    public override void OnSetValue(float par) { }
}

/// <summary>Flips through <see cref="frames"/> on the object's image.</summary>
public class TweenImage : Tween
{
    public List<Sprite> frames = new();
    public Component? image;

    public override void CaptureFrom() => image = FindImage(GameObject);

    public override void OnSetValue(float par)
    {
        var n = frames.Count;
        if (n == 0 || image == null) return;
        var i = (int)(n * par); // truncation toward zero
        SetSprite(image, frames[Math.Clamp(i, 0, n - 1)]);
    }
}

/// <summary>Resizes the UI rectangle (its size delta); does nothing without one.</summary>
public class TweenSize : Tween
{
    public Component? rtrans;
    public Vector2 from, to;

    public override void CaptureFrom() => rtrans = FindRect(GameObject);

    public override void OnSetValue(float par)
    {
        if (rtrans != null) SetSizeDelta(rtrans, Lerp(from, to, par));
    }
}

public class TweenSizeTo : TweenSize
{
    public override void CaptureFrom()
    {
        base.CaptureFrom();
        from = rtrans != null ? GetSizeDelta(rtrans) : Vector2.Zero;
    }

    public override void OnSetValue(float par)
    {
        if (par == 0 && timeDelta > 0)
        {
            if (rtrans != null) from = GetSizeDelta(rtrans);
            return;
        }
        base.OnSetValue(par);
    }
}
