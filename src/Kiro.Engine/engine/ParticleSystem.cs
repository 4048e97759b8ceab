using System.Numerics;

namespace Kiro;

/// <summary>
/// Simple CPU particles, simulated in world space on the game clock and drawn by the backend as
/// camera-facing squares (textured when <see cref="Texture"/> is set). Emits
/// <see cref="EmissionRate"/> per second while playing plus <see cref="Burst"/> at each start;
/// each particle flies from a sphere of <see cref="ShapeRadius"/> with a random speed, falls by
/// <see cref="Gravity"/>, and blends size and colour from start to end over its life.
/// Starts playing when enabled if <see cref="PlayOnEnable"/>. Nothing is allocated per frame.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    public struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size0, Size1;
    }

    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _emitDebt, _time;
    private Random _random = new(1);

    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    public bool PlayOnEnable { get; set; } = true;
    public float EmissionRate { get; set; }
    public int Burst { get; set; } = 20;
    public int MaxParticles { get; set; } = 256;
    public Vector2 Lifetime { get; set; } = new(0.5f, 1f);
    public Vector2 Speed { get; set; } = new(1f, 3f);
    public Vector2 StartSize { get; set; } = new(0.1f, 0.2f);
    public float EndSizeFactor { get; set; } = 0.2f;
    public Color StartColor { get; set; } = new(1f, 0.8f, 0.3f, 1f);
    public Color EndColor { get; set; } = new(0.4f, 0.1f, 0f, 0f);
    public Vector3 Gravity { get; set; } = new(0, -2f, 0);
    public float ShapeRadius { get; set; } = 0.05f;
    /// <summary>Extra velocity along the object's +y, for fountains and exhausts.</summary>
    public float UpwardSpeed { get; set; }
    public Texture2D? Texture { get; set; }
    public bool Additive { get; set; } = true;

    public bool IsPlaying { get; private set; }
    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    public override bool IsTransparent => true;

    public override Bounds WorldBounds
    {
        get
        {
            var b = Bounds.Empty;
            for (var i = 0; i < _count; i++) b.Encapsulate(_particles[i].Position);
            return b;
        }
    }

    /// <summary>Seeds the random source (effects are reproducible in tests).</summary>
    public void Seed(int seed) => _random = new Random(seed);

    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _time = 0;
        _emitDebt = 0;
        Emit(Burst);
    }

    public void Stop() => IsPlaying = false;
    public void Clear() => _count = 0;

    /// <summary>Back to time 0 with no particles; playing again when <paramref name="play"/>.</summary>
    public void Restart(bool play = true)
    {
        _count = 0;
        IsPlaying = false;
        if (play) Play();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Restart();
    }

    internal override void Register(EngineState s, bool on)
    {
        base.Register(s, on);
        if (on) s.Particles.Add(this); else s.Particles.Remove(this);
    }

    internal static void StepAll(EngineState s, float dt)
    {
        var list = s.Particles;
        for (var i = 0; i < list.Count; i++) list[i].Step(dt);
    }

    /// <summary>Advances the simulation by <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        var g = Gravity * dt;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += g;
            p.Position += p.Velocity * dt;
        }
        if (!IsPlaying) return;
        _time += dt;
        if (EmissionRate > 0)
        {
            _emitDebt += EmissionRate * dt;
            var n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
        }
        if (_time >= Duration)
        {
            if (Looping) { _time -= Duration; Emit(Burst); }
            else IsPlaying = false;
        }
    }

    private void Emit(int n)
    {
        if (n <= 0) return;
        var cap = Math.Max(1, MaxParticles);
        if (_particles.Length < cap && _count + n > _particles.Length)
            Array.Resize(ref _particles, Math.Min(cap, Math.Max(_particles.Length * 2, _count + n)));
        var origin = Transform.Position;
        var up = Transform.Up;
        for (var k = 0; k < n && _count < _particles.Length; k++)
        {
            var dir = RandomDirection();
            ref var p = ref _particles[_count++];
            p.Position = origin + dir * ShapeRadius;
            p.Velocity = dir * Lerp(Speed) + up * UpwardSpeed;
            p.Age = 0;
            p.Life = MathF.Max(0.01f, Lerp(Lifetime));
            p.Size0 = Lerp(StartSize);
            p.Size1 = p.Size0 * EndSizeFactor;
        }
    }

    private float Lerp(Vector2 range) => range.X + (range.Y - range.X) * (float)_random.NextDouble();

    private Vector3 RandomDirection()
    {
        var z = (float)_random.NextDouble() * 2f - 1f;
        var a = (float)_random.NextDouble() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(a), z, r * MathF.Sin(a));
    }

    /// <summary>Colour and size of a particle at its age (for the backend).</summary>
    public void Sample(in Particle p, out Color color, out float size)
    {
        var t = p.Life > 0 ? Math.Clamp(p.Age / p.Life, 0f, 1f) : 1f;
        color = ColorMath.Lerp(StartColor, EndColor, t);
        size = p.Size0 + (p.Size1 - p.Size0) * t;
    }
}
