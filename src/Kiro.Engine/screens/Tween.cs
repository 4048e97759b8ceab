namespace Kiro;

/// <summary>
/// Animates one property of its object from a start to an end value over <see cref="duration"/>
/// seconds through an easing curve. A tween plays exactly while the component is enabled.
/// Tweens carry a <see cref="label"/>; the class-wide Target* operations play, stop and test
/// every tween of an object tree sharing a label. Subclasses say what the eased value drives.
/// </summary>
public abstract partial class Tween : Component
{
    public enum Easing
    {
        Linear = 0, CubicIn = 1, CubicOut = 2, CubicInOut = 3, BackIn = 4, BackOut = 5, BackInOut = 6,
        BounceIn = 7, BounceOut = 8, BounceInOut = 9, Customize = 10,
    }

    public enum Style { Once = 0, Loop = 1, PingPong = 2, PingPongLoop = 3, SyncLoop = 4, SyncPingPongLoop = 5 }

    /// <summary>Largest step one frame may advance a tween (1/15 s).</summary>
    public const float FRAMERATE_LIMIT = 0.06666667f;

    public string? label;
    public Easing easing = Easing.Linear;
    public Style style = Style.Once;
    public float duration = 1f;
    public float startDelay;
    public bool ignoreTimeScale = true;
    public List<Action> onFinished = new();
    public TweenCurve curve = TweenCurve.Linear();
    public float timeDelta = 1f;
    public float crntTime;
    public bool isCaptured;

    /// <summary>Plays a sound by name for <see cref="TweenAudio"/>; the game points it at its sound player.</summary>
    public static Action<string>? PlaySound { get; set; }

    // ---- overridable steps ----

    /// <summary>Called when the tween is created.</summary>
    public virtual void CaptureAwake() { }

    /// <summary>Records references and start values; called once in the tween's life.</summary>
    public virtual void CaptureFrom() { }

    /// <summary>Applies the eased value to the animated property.</summary>
    public abstract void OnSetValue(float par);

    // ---- engine lifecycle ----

    protected override void Awake() => CaptureAwake();

    protected override void Start()
    {
        Capture();
        OnSetValue(0);
    }

    protected override void Update()
    {
        var dt = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        if (dt > FRAMERATE_LIMIT) dt = FRAMERATE_LIMIT;
        TimingStep(dt, false);
    }

    private void Capture()
    {
        if (isCaptured) return;
        isCaptured = true;
        CaptureFrom();
    }

    // ---- per tween ----

    public bool IsPlayingNow => Enabled;

    /// <summary>Starts from the current time (0 after Stop or a finished run); does nothing while playing.</summary>
    public void Play()
    {
        if (Enabled) return;
        Enabled = true;
        Capture();
        OnSetValue(0);
    }

    public void Pause() => Enabled = false;

    /// <summary>Back to the start; a ping-pong stopped on its way back plays forward again next time.</summary>
    public void Stop()
    {
        Enabled = false;
        crntTime = 0;
        if (timeDelta < 0) timeDelta = 1;
    }

    public void GotoAndPlay(float time)
    {
        Enabled = true;
        Capture(); // the forced step below must not write through unresolved references
        crntTime = time;
        TimingStep(0, true);
    }

    public void GotoAndPause(float time)
    {
        Enabled = false;
        Capture();
        crntTime = time;
        TimingStep(0, true);
    }

    public void DestroySelf() => GameObject.Destroy(GameObject);

    /// <summary>Play on every tween of this object whose label equals <paramref name="label"/>.</summary>
    public void PlayLabel(string label)
    {
        foreach (var c in GameObject.Components)
            if (c is Tween t && !t.IsDestroyed && t.label == label) t.Play();
    }

    /// <summary>True when a tween of this object is playing and has this label (any label when empty).</summary>
    public bool IsPlaying(string label)
    {
        foreach (var c in GameObject.Components)
            if (c is Tween t && !t.IsDestroyed && t.Enabled && (string.IsNullOrEmpty(label) || t.label == label)) return true;
        return false;
    }

    // ---- timing ----

    /// <summary>Advances by <paramref name="dt"/> seconds and applies the value; <paramref name="forced"/> applies 0 during the delay.</summary>
    public void TimingStep(float dt, bool forced)
    {
        var d = duration;
        var s = startDelay;
        if (style is Style.SyncLoop or Style.SyncPingPongLoop)
        {
            float k;
            if (d <= 0) k = 1;
            else
            {
                var T = Time.RealTimeSinceStartup;
                if (style == Style.SyncLoop) k = T % d / d;
                else
                {
                    k = T % (2 * d) / d;
                    if (k > 1) k = 2 - k;
                }
            }
            OnSetValue(Ease(k));
            return;
        }

        var v = timeDelta;
        crntTime += v * dt;
        var t = crntTime;
        if (v > 0)
        {
            if (t < s)
            {
                if (forced) OnSetValue(0);
                return;
            }
            var k = d > 0 ? (t - s) / d : 1;
            if (k < 1)
            {
                OnSetValue(Ease(k));
                return;
            }
            switch (style)
            {
                case Style.Once:
                    Enabled = false;
                    crntTime = 0;
                    OnSetValue(Ease(1));
                    Finished();
                    break;
                case Style.Loop:
                    crntTime = t - d;
                    // a zero-length loop would divide by zero: it sits at its end value
                    OnSetValue(d > 0 ? Ease((t - d - s) / d) : Ease(1));
                    Finished();
                    break;
                case Style.PingPong:
                case Style.PingPongLoop:
                    crntTime = s + d - (t - s - d);
                    timeDelta = -1;
                    OnSetValue(Ease(2 - k));
                    break;
                default:
                    OnSetValue(Ease(k));
                    break;
            }
        }
        else if (v < 0)
        {
            var finished = false;
            if (t < s)
            {
                if (style == Style.PingPongLoop)
                {
                    crntTime = s + (s - t);
                    t = crntTime;
                    finished = true;
                }
                else if (style == Style.PingPong)
                {
                    Enabled = false;
                    crntTime = 0;
                    t = 0;
                    finished = true;
                }
                timeDelta = 1;
            }
            if (d > 0) OnSetValue(Ease((t - s) / d));
            if (finished) Finished();
        }
    }

    private void Finished()
    {
        for (var i = 0; i < onFinished.Count; i++) onFinished[i]?.Invoke();
    }

    private float Ease(float k) => easing == Easing.Customize ? curve.Evaluate(k) : EasingValue(k, easing);

    // ---- easing ----

    /// <summary>The eased value of normalised time <paramref name="k"/> (not clamped); Customize and unknown kinds give k.</summary>
    public static float EasingValue(float k, Easing e)
    {
        float a = 2 * k, b = a - 2, c = k - 1;
        switch (e)
        {
            case Easing.Linear: return k;
            case Easing.CubicIn: return k * k * k;
            case Easing.CubicOut: return c * c * c + 1;
            case Easing.CubicInOut: return a < 1 ? 0.5f * a * a * a : 0.5f * (b * b * b + 2);
            case Easing.BackIn: return k * k * (2.70158f * k - 1.70158f);
            case Easing.BackOut: return c * c * (2.70158f * c + 1.70158f) + 1;
            case Easing.BackInOut:
                return a < 1
                    ? 0.5f * a * a * (3.5949094f * a - 2.5949094f)
                    : 0.5f * (b * b * (3.5949094f * b + 2.5949094f) + 2);
            case Easing.BounceIn: return BounceIn(k);
            case Easing.BounceOut: return BounceOut(k);
            case Easing.BounceInOut: return k < 0.5f ? 0.5f * BounceIn(2 * k) : 0.5f * BounceOut(2 * k - 1) + 0.5f;
            default: return k;
        }
    }

    public static float BounceIn(float k) => 1 - BounceOut(1 - k);

    public static float BounceOut(float k)
    {
        if (k < 0.36363637f) return 7.5625f * k * k;
        if (k < 0.72727275f) { k -= 0.54545456f; return 7.5625f * k * k + 0.75f; }
        if (k < 0.90909094f) { k -= 0.8181818f; return 7.5625f * k * k + 0.9375f; }
        k -= 0.95454544f;
        return 7.5625f * k * k + 0.984375f;
    }
}
