using System.Numerics;
using Kiro.UI;

namespace Kiro;

/// <summary>One particle of a UI particle graphic; positions and sizes are canvas units from the rectangle's lower-left corner.</summary>
public struct uGuiParticle
{
    public Vector2 startVelocity, endVelocity;
    public float startRotation, endRotation;
    public float startScale, endScale;
    public Color startColor, endColor;
    public int startFrame, endFrame;
    public float delay, lifeTime;
    public Vector2 position;
    public float age;
    /// <summary>Life fraction, 0 to 1.</summary>
    public float p;

    public readonly float Size(Func<float, float>? curve) => Lerp(startScale, endScale, curve?.Invoke(p) ?? p);
    public readonly float Rotation => Lerp(startRotation, endRotation, p);
    public readonly Color ColorAt(Func<float, float>? curve) => ColorMath.Lerp(startColor, endColor, curve?.Invoke(p) ?? p);

    public readonly int Frame
    {
        get
        {
            if (endFrame <= startFrame) return startFrame;
            var f = (int)MathF.Floor(p * (endFrame - startFrame + 1) + (1 - p) * startFrame);
            return Math.Min(f, endFrame);
        }
    }

    internal static float Lerp(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>
/// A UI graphic that keeps a list of particles and draws each as a textured quad, cut from a
/// grid of <see cref="divide"/> × <see cref="divide"/> frames of its texture.
/// </summary>
public class uGuiParticleBase : Graphic
{
    public Texture2D? texture;
    public int divide = 1;
    /// <summary>Optional curves over a particle's life (null: the life fraction itself).</summary>
    public Func<float, float>? colorCurve, velocityCurve, scaleCurve;
    public readonly List<uGuiParticle> particles = new();
    public readonly List<Vector4> uvs = new();

    protected override void Awake()
    {
        base.Awake();
        RaycastTarget = false;
    }

    protected override void Update() => StepParticles(Time.DeltaTime);

    /// <summary>Ages and moves every particle by one game step; spent ones go.</summary>
    public void StepParticles(float dt)
    {
        for (var i = particles.Count - 1; i >= 0; i--)
        {
            var q = particles[i];
            q.age += dt;
            if (q.age >= q.delay + q.lifeTime)
            {
                particles.RemoveAt(i);
                continue;
            }
            if (q.age >= q.delay)
            {
                q.p = q.lifeTime > 0 ? MathF.Min(1f, (q.age - q.delay) / q.lifeTime) : 1f;
                var k = velocityCurve?.Invoke(q.p) ?? q.p;
                q.position += Vector2.Lerp(q.startVelocity, q.endVelocity, k) * dt;
            }
            particles[i] = q;
        }
    }

    /// <summary>Texture rectangle (x, y, w, h in texture pixels from the top) of a frame, cut row by row from the top.</summary>
    public Vector4 FrameRect(int frame)
    {
        if (texture == null) return Vector4.Zero;
        var d = Math.Max(1, divide);
        var cellW = 1f / d;
        var cellH = 1f / d * texture.Width / texture.Height;
        var col = frame % d;
        var row = frame / d;
        return new Vector4(col * cellW * texture.Width, row * cellH * texture.Height, cellW * texture.Width, cellH * texture.Height);
    }

    /// <summary>Corners of a particle's quad: half its size from the centre at rotation + 225°, 315°, 45°, 135°.</summary>
    public static void Corners(in uGuiParticle q, float size, Span<Vector2> corners)
    {
        var r = size * 0.5f;
        for (var i = 0; i < 4; i++)
        {
            var a = (q.Rotation + 225f + 90f * i) * MathF.PI / 180f;
            corners[i] = q.position + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
    }

    protected internal override void Populate(UIMesh mesh, in UIRect screenRect, float alpha, float scaleFactor)
    {
        if (texture == null) return;
        Span<Vector2> c = stackalloc Vector2[4];
        var origin = new Vector2(screenRect.X, screenRect.Y);
        foreach (var q in particles)
        {
            if (q.age < q.delay) continue;
            var col = ColorMath.Multiply(q.ColorAt(colorCurve), Color);
            if (col.a * alpha <= 0f) continue;
            Corners(q, q.Size(scaleCurve), c);
            var fr = FrameRect(q.Frame);
            mesh.Add(new UIQuad
            {
                P0 = origin + c[0] * scaleFactor,
                P1 = origin + c[1] * scaleFactor,
                P2 = origin + c[2] * scaleFactor,
                P3 = origin + c[3] * scaleFactor,
                T0 = new Vector2(fr.X, fr.Y + fr.W),
                T1 = new Vector2(fr.X + fr.Z, fr.Y + fr.W),
                T2 = new Vector2(fr.X + fr.Z, fr.Y),
                T3 = new Vector2(fr.X, fr.Y),
                Color = Faded(col, alpha),
                Texture = texture,
            });
        }
    }
}
