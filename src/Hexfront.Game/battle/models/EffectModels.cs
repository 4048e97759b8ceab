using System.Numerics;
using Kiro;

/// <summary>
/// Attack and destruction effects. Each is an object whose first particle system (in child
/// order) is the one the effect pool rewinds; particles live in world space, so an effect that
/// the pool moves leaves a trail. Line effects shoot along their +z (the pool turns them).
/// </summary>
internal static class EffectModels
{
    /// <summary>Builders of the shot effects, by template name.</summary>
    internal static readonly IReadOnlyDictionary<string, Func<GameObject>> Shots =
        new Dictionary<string, Func<GameObject>>(StringComparer.Ordinal)
        {
            ["shotl1"] = () => Line("shotl1", tracerSpeed: 4.5f, rate: 40, size: 0.18f, flash: 0.5f),
            ["shotl2"] = () => Line("shotl2", tracerSpeed: 3.2f, rate: 14, size: 0.26f, flash: 0.7f),
            ["shot3"] = () => Shell("shot3", glow: new Color(1f, 0.75f, 0.3f), smoke: 0.2f),
            ["shot4"] = () => Shell("shot4", glow: new Color(1f, 0.95f, 0.8f), smoke: 0.28f),
        };

    private static GameObject Emitter(string name, Transform? parent, Action<ParticleSystem> set)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<ParticleSystem>(p => { p.Looping = false; p.PlayOnEnable = false; set(p); });
        if (parent != null && parent.GameObject.GetComponent<EffectKick>() == null) parent.GameObject.AddComponent<EffectKick>();
        return go;
    }

    // Muzzle flash at the shooter and a stream of tracers flying towards the target.
    private static GameObject Line(string name, float tracerSpeed, int rate, float size, float flash)
    {
        var root = new GameObject(name);
        // turned so that its up (the particles' launch direction) is the effect's forward
        var tracer = Emitter("Tracer", root.Transform, p =>
        {
            p.Duration = 0.3f; p.Burst = 1; p.EmissionRate = rate; p.Lifetime = new Vector2(0.22f, 0.26f);
            p.Speed = new Vector2(0f, 0.08f); p.UpwardSpeed = tracerSpeed; p.Gravity = Vector3.Zero;
            p.StartSize = new Vector2(size, size * 1.2f); p.EndSizeFactor = 0.7f; p.ShapeRadius = 0.01f;
            p.Additive = false; p.StartColor = new Color(1f, 0.9f, 0.35f, 1f); p.EndColor = new Color(1f, 0.35f, 0.05f, 0.8f);
        });
        tracer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        Emitter("Flash", root.Transform, p =>
        {
            p.Duration = 0.1f; p.Burst = 12; p.Lifetime = new Vector2(0.1f, 0.2f); p.Speed = new Vector2(0.3f, 1.0f);
            p.Gravity = Vector3.Zero; p.StartSize = new Vector2(flash * 0.6f, flash); p.EndSizeFactor = 0.3f;
            p.Additive = false; p.StartColor = new Color(1f, 0.92f, 0.45f, 1f); p.EndColor = new Color(1f, 0.45f, 0.1f, 0f);
        });
        return root;
    }

    // A glowing round that the pool flies to the target, leaving smoke.
    private static GameObject Shell(string name, Color glow, float smoke)
    {
        var root = new GameObject(name);
        Emitter("Trail", root.Transform, p =>
        {
            p.Duration = 0.6f; p.Burst = 2; p.EmissionRate = 60; p.Lifetime = new Vector2(0.35f, 0.6f);
            p.Speed = new Vector2(0f, 0.1f); p.UpwardSpeed = 0.15f; p.Gravity = Vector3.Zero;
            p.StartSize = new Vector2(smoke, smoke * 1.3f); p.EndSizeFactor = 2.5f; p.Additive = false;
            p.StartColor = new Color(0.85f, 0.85f, 0.82f, 0.75f); p.EndColor = new Color(0.5f, 0.5f, 0.52f, 0f);
        });
        var ball = new GameObject("Round", root.Transform);
        ball.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = RoundMesh;
            r.Material = new Material("round", glow) { Lit = false, Emission = 1 };
        });
        Emitter("Sparks", root.Transform, p =>
        {
            p.Duration = 0.6f; p.Burst = 0; p.EmissionRate = 30; p.Lifetime = new Vector2(0.1f, 0.2f);
            p.Speed = new Vector2(0.1f, 0.35f); p.Gravity = Vector3.Zero; p.StartSize = new Vector2(0.18f, 0.28f);
            p.StartColor = glow; p.EndColor = new Color(glow.r, glow.g * 0.5f, 0.1f, 0f);
        });
        return root;
    }

    private static readonly Mesh RoundMesh = MeshShapes.Cylinder(0.1f, 0.14f, 8);

    // A bright glow at the heart of a blast; added light, so it shows on sand and grass alike.
    private static void Flash(Transform root, float size, float life) => Emitter("Flash", root, p =>
    {
        p.Duration = 0.05f; p.Burst = 6; p.Lifetime = new Vector2(life * 0.6f, life); p.Speed = new Vector2(0f, 0.3f);
        p.Gravity = Vector3.Zero; p.StartSize = new Vector2(size * 0.7f, size); p.EndSizeFactor = 1.4f; p.Additive = true;
        p.StartColor = new Color(1f, 0.9f, 0.6f, 1f); p.EndColor = new Color(1f, 0.35f, 0.05f, 0f);
    });

    /// <summary>A hit: a quick fireball and a puff of dark smoke.</summary>
    internal static GameObject Bomb()
    {
        var root = new GameObject("bomb");
        Emitter("Fire", root.Transform, p =>
        {
            p.Duration = 0.2f; p.Burst = 34; p.Lifetime = new Vector2(0.3f, 0.6f); p.Speed = new Vector2(0.6f, 1.8f);
            p.UpwardSpeed = 0.3f; p.Gravity = new Vector3(0, -0.5f, 0); p.StartSize = new Vector2(0.25f, 0.6f); p.EndSizeFactor = 0.5f;
            p.Additive = false; p.StartColor = new Color(1f, 0.8f, 0.3f, 1f); p.EndColor = new Color(0.6f, 0.12f, 0.02f, 0f);
        });
        Flash(root.Transform, 0.8f, 0.2f);
        Emitter("Smoke", root.Transform, p =>
        {
            p.Duration = 0.3f; p.Burst = 12; p.EmissionRate = 12; p.Lifetime = new Vector2(0.6f, 0.9f); p.Speed = new Vector2(0.15f, 0.5f);
            p.UpwardSpeed = 0.45f; p.Gravity = Vector3.Zero; p.StartSize = new Vector2(0.3f, 0.45f); p.EndSizeFactor = 2.2f; p.Additive = false;
            p.StartColor = new Color(0.25f, 0.23f, 0.22f, 0.85f); p.EndColor = new Color(0.55f, 0.55f, 0.56f, 0f);
        });
        return root;
    }

    /// <summary>A unit destroyed: a big blast, debris in the army colour and a column of smoke.</summary>
    internal static GameObject BombDead(string name, Color army)
    {
        var root = new GameObject(name);
        Emitter("Blast", root.Transform, p =>
        {
            p.Duration = 0.3f; p.Burst = 50; p.Lifetime = new Vector2(0.4f, 0.8f); p.Speed = new Vector2(0.8f, 2.4f);
            p.UpwardSpeed = 0.5f; p.Gravity = new Vector3(0, -0.6f, 0); p.StartSize = new Vector2(0.3f, 0.75f); p.EndSizeFactor = 0.6f;
            p.Additive = false; p.StartColor = new Color(1f, 0.8f, 0.3f, 1f); p.EndColor = new Color(0.55f, 0.1f, 0.02f, 0f);
        });
        Flash(root.Transform, 1.3f, 0.3f);
        Emitter("Debris", root.Transform, p =>
        {
            p.Duration = 0.2f; p.Burst = 20; p.Lifetime = new Vector2(0.6f, 1.1f); p.Speed = new Vector2(1.0f, 2.2f);
            p.UpwardSpeed = 1.4f; p.Gravity = new Vector3(0, -4f, 0); p.StartSize = new Vector2(0.14f, 0.22f); p.EndSizeFactor = 1f;
            p.Additive = false; p.StartColor = army with { a = 1 }; p.EndColor = new Color(army.r * 0.4f, army.g * 0.4f, army.b * 0.4f, 0.6f);
        });
        Emitter("Smoke", root.Transform, p =>
        {
            p.Duration = 1.5f; p.Burst = 8; p.EmissionRate = 16; p.Lifetime = new Vector2(0.9f, 1.4f); p.Speed = new Vector2(0.1f, 0.4f);
            p.UpwardSpeed = 0.7f; p.Gravity = new Vector3(0.05f, 0, 0); p.StartSize = new Vector2(0.35f, 0.55f); p.EndSizeFactor = 2.6f;
            p.Additive = false; p.StartColor = new Color(0.18f, 0.17f, 0.17f, 0.85f); p.EndColor = new Color(0.5f, 0.5f, 0.52f, 0f);
        });
        return root;
    }

    /// <summary>The flat hexagon of the cursor and the marks: white (the battle tints it), a solid rim round a light fill.</summary>
    internal static Sprite HexSprite()
    {
        const int w = 104, h = 116;
        float rx = HexModels.RadiusX * 100, rz = HexModels.RadiusZ * 100;
        var tex = Texture2D.Create("hexsprite", w, h, (x, y) =>
        {
            var px = MathF.Abs(x + 0.5f - w / 2f) / rx;
            var py = MathF.Abs(y + 0.5f - h / 2f) / rz;
            // 1 on the hexagon's edge, 0 at its centre
            var d = MathF.Max(py / 0.8660254f, px + py / 1.7320508f);
            var inside = Math.Clamp((0.98f - d) / 0.03f, 0, 1);
            var rim = Math.Clamp((d - 0.8f) / 0.05f, 0, 1);
            var a = inside * (0.3f + 0.7f * rim);
            return new Color32(255, 255, 255, (byte)(a * 255));
        });
        return new Sprite("hexsprite", tex, pixelsPerUnit: 100);
    }
}

/// <summary>
/// Starts every particle system of an effect on the first frame after it is switched on, once
/// whoever switched it on has put it in place (an instance is built at its parent's origin and
/// moved afterwards; bursts fired at once would go off there).
/// </summary>
public sealed class EffectKick : Component
{
    private bool _pending;
    private readonly List<ParticleSystem> _systems = new();

    protected override void OnEnable() => _pending = true;

    protected override void Update()
    {
        if (!_pending) return;
        _pending = false;
        _systems.Clear();
        GameObject.GetComponentsInChildren(_systems);
        foreach (var p in _systems) p.Restart();
    }
}
