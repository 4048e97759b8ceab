/*
 * Samples the mouse each frame and adds ring particles around it while it is held or just
 * released. Reading the pointer comes first, because emission relies on its flags and on the
 * spread and timer it resets at a press. New rings join the inherited particle list, which the
 * base class ages, trims and draws. A static counter shared by all instances can mute emission.
 */
using System.Numerics;
using Kiro.UI;

namespace Kiro;

/// <summary>
/// Click feedback: while the pointer is held (and in the frame it is released) a trail of
/// expanding rings is emitted around it; resting spreads them wider, moving makes them smaller.
/// Put it on a full-screen rectangle drawn above the UI.
/// </summary>
public class TouchParticle : uGuiParticleBase
{
    public const int MaxPointers = 10;

    public float emissionSpan = 0.01f;
    public float moveEmissionSpan = 0.01f;
    public float lifeTime = 0.5f;
    public float startScaleMin = 30f;
    public float startScaleMax = 60f;
    public float endScale = 150f;
    public int startId = 0;
    public int endId = 7;
    public float rscaleMin = 1f;
    public float rscaleMax = 3f;
    public float totalscale = 1f;
    public Color[] scolors = { Color.white };
    public Color[] ecolors = { new(1f, 1f, 1f, 0f) };

    /// <summary>Below 0: no feedback is emitted anywhere.</summary>
    public static int TouchEnableCount;

    /// <summary>
    /// Disables nest: two calls take the count from 0 to -2, and emission resumes only after two
    /// EffectEnable calls.
    /// </summary>
    public static void EffectDisable() => TouchEnableCount--;
    public static void EffectEnable() => TouchEnableCount++;

    private struct Pointer
    {
        public bool held, released, moved, justPressed;
        public Vector2 position, last;
        public float spread, timer;
    }

    private readonly Pointer[] pointers = new Pointer[MaxPointers];
    private readonly Random random = new(7);

    protected override void Update()
    {
        ReadPointers();
        Emit(Time.DeltaTime);
        base.Update();
    }

    // The mouse is the only pointer on the desktop: slot 0.
    private void ReadPointers()
    {
        ref var p = ref pointers[0];
        var pos = Input.PointerPosition;
        p.justPressed = Input.PointerPressed;
        p.released = Input.PointerReleased && !Input.PointerHeld;
        // Moved since the previous frame: a pointer that has just stopped rests at once.
        p.moved = p.held && !p.justPressed && Vector2.DistanceSquared(pos, p.position) > 0.25f;
        // The old held and position values must survive until moved is computed; overwritten
        // sooner, the distance would be zero and moved never true.
        p.held = Input.PointerHeld;
        p.last = p.position;
        p.position = pos;
        if (p.justPressed)
        {
            p.spread = 0f;
            p.timer = 0f;
            p.last = pos;
        }
    }

    private void Emit(float dt)
    {
        var rt = RectTransform;
        var scale = rt.Canvas?.ScaleFactor ?? 1f;
        var rect = rt.ScreenRect;
        for (var i = 0; i < MaxPointers; i++)
        {
            ref var p = ref pointers[i];
            if (!p.held && !p.released) continue;
            if (!p.justPressed)
            {
                // Spread changes by 5 per second. A press starts it at 0, so with the default
                // limits resting reaches 3 after 0.6 seconds, while moving lifts it straight to 1.
                if (p.moved) p.spread = MathF.Max(rscaleMin, p.spread - 5f * dt);
                else p.spread = MathF.Min(rscaleMax, p.spread + 5f * dt);
            }
            p.timer += dt;
            var span = p.moved ? moveEmissionSpan : emissionSpan;
            if (!p.justPressed && p.timer < span) continue;
            // Resetting to 0 rather than subtracting the span allows at most one ring per pointer
            // per frame, and none are saved up while muted.
            p.timer = 0f;
            if (TouchEnableCount < 0) continue;
            var local = (p.position - new Vector2(rect.X, rect.Y)) / scale;
            particles.Add(MakeParticle(local, p.spread, p.moved));
        }
    }

    private float Range(float a, float b) => a + (float)random.NextDouble() * (b - a);

    private uGuiParticle MakeParticle(Vector2 at, float spread, bool moving)
    {
        // Spread 3 at total scale 1 scatters rings up to 90 units on each axis; in the press frame
        // spread is 0, so the first ring sits exactly on the pointer.
        var r = 30f * spread * totalscale;
        var sizeFactor = (moving ? 0.5f : 1f) * totalscale;
        var ci = scolors.Length == 0 ? -1 : random.Next(scolors.Length);
        var start = ci >= 0 ? scolors[ci] : Color.white;
        // The end colour shares the start colour's index; where ecolors is too short, the start
        // colour fades to alpha 0.
        var end = ci >= 0 && ci < ecolors.Length ? ecolors[ci] : start with { a = 0f };
        return new uGuiParticle
        {
            position = at + new Vector2(Range(-r, r), Range(-r, r)),
            startScale = Range(startScaleMin, startScaleMax) * sizeFactor,
            endScale = endScale * sizeFactor,
            startColor = start,
            endColor = end,
            startFrame = startId,
            endFrame = endId,
            lifeTime = lifeTime,
            startRotation = Range(0f, 360f),
            endRotation = Range(0f, 360f),
        };
    }
}
