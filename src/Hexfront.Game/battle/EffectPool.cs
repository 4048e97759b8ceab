using System.Numerics;
using Kiro;

/// <summary>
/// The battle's shot and explosion effects, pooled by name: an effect whose time has run out is
/// switched off and reused by the next one of that name, so a battle creates each effect only as
/// often as it is seen at once. One pool per scene; the entry points do nothing without one.
/// </summary>
public sealed class EffectPool : Component
{
    public sealed class PoolEntry
    {
        public string name = "";
        public float delay;
        public float time;
        public float totalTime;
        public Vector3 start;
        public Vector3 end;
        public GameObject? value;
    }

    public static EffectPool? instance;

    public readonly SortedDictionary<string, Template?> prefabs = new(StringComparer.Ordinal);
    public readonly List<PoolEntry> pool = new();

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>A beam from <paramref name="pos"/> towards <paramref name="target"/>.</summary>
    public static void StartLineEffect(string name, Vector3 pos, Vector3 target, float delay, float time)
    {
        var e = instance?.setEffect(name, pos, pos, delay, time);
        if (e?.value == null) return;
        var dir = target - pos;
        if (dir.LengthSquared() > 1e-10f) e.value.Transform.LookAt(target, e.value.Transform.Up);
    }

    /// <summary>An effect that flies from <paramref name="pos"/> to <paramref name="target"/>.</summary>
    public static void StartMoveEffect(string name, Vector3 pos, Vector3 target, float delay, float time) =>
        instance?.setEffect(name, pos, target, delay, time);

    public static void StartStaticEffect(string name, Vector3 pos, float delay, float time) =>
        instance?.setEffect(name, pos, pos, delay, time);

    public PoolEntry? setEffect(string name, Vector3 pos, Vector3 target, float delay, float time)
    {
        if (!prefabs.TryGetValue(name, out var template))
        {
            template = Assets.LoadTemplate(BattleModels.EffectPrefix + name);
            prefabs[name] = template;
            if (template == null) Log.Warning(BattleModels.EffectPrefix + name + " notfound!");
        }
        PoolEntry? entry = null;
        foreach (var e in pool)
            if (e.time <= 0 && e.name == name) { entry = e; break; }
        if (entry == null)
        {
            entry = new PoolEntry { name = name };
            if (template != null)
            {
                entry.value = template.Instantiate(Transform);
                entry.value.Name = name;
                entry.value.Transform.LocalScale = Vector3.One;
                entry.value.Transform.LocalRotation = Quaternion.Identity;
            }
            pool.Add(entry);
        }
        entry.delay = delay;
        entry.time = entry.totalTime = time;
        entry.start = pos;
        entry.end = target;
        if (entry.value is { } go)
        {
            // switched off first, so switching on again restarts its particles where it now stands
            go.SetActive(false);
            go.Transform.Position = pos;
            go.Transform.LocalRotation = Quaternion.Identity;
            go.GetComponentInChildren<ParticleSystem>(true)?.Restart(false);
            go.SetActive(delay <= 0);
        }
        return entry;
    }

    /// <summary>Effects shown now.</summary>
    public int ActiveCount => pool.Count(e => e.time > 0);

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        foreach (var e in pool)
        {
            if (e.time <= 0) continue;
            if (e.delay > 0)
            {
                e.delay -= dt;
                if (e.delay <= 0)
                {
                    e.time += e.delay;
                    e.value?.SetActive(true);
                }
            }
            if (e.delay > 0) continue;
            e.time -= dt + e.delay;
            e.delay = 0;
            if (e.value == null) continue;
            if (e.time <= 0)
            {
                e.value.Transform.Position = e.end;
                e.value.SetActive(false);
            }
            else e.value.Transform.Position = Vector3.Lerp(e.end, e.start, e.time / e.totalTime);
        }
    }
}

/// <summary>Moves an effect part out to <see cref="to"/> and back to <see cref="from"/> over <see cref="totalTime"/>.</summary>
public sealed class ParaboraMove : Component
{
    public float totalTime = 1f;
    public Vector3 from, to;
    public float time;

    protected override void OnEnable()
    {
        time = 0;
        Transform.LocalPosition = from;
    }

    protected override void Update()
    {
        time += Time.DeltaTime;
        var u = totalTime > 0 ? 2 * time / totalTime : 2;
        if (u > 1) u = 2 - u;
        var v = Tween.EasingValue(MathF.Max(u, 0), Tween.Easing.CubicOut);
        Transform.LocalPosition = from * (1 - v) + to * v;
    }
}
