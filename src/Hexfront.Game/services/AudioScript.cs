using Kiro;

/// <summary>
/// Plays every sound of the game, music cues included, as one-shot clips by name, now or after a
/// delay of game time. Clips "Audio/" + name are loaded on first use and cached, misses included.
/// </summary>
public class AudioScript : Component
{
    /// <summary>A sound waiting for its delay.</summary>
    public sealed class Delayed
    {
        public float time;
        public string id;
        public Delayed(float time, string id) { this.time = time; this.id = id; }
    }

    // one player per engine instance (headless tests run engines side by side on their own threads)
    [ThreadStatic] private static AudioScript? _instance;
    [ThreadStatic] private static int _instanceEngine;

    public AudioSource? audioSource;
    public SortedDictionary<string, AudioClip?> audioClips = new(StringComparer.Ordinal);
    public List<Delayed> delayQue = new();

    private static bool Alive(AudioScript? a) =>
        a != null && !a.IsDestroyed && !a.GameObject.IsDestroyed && _instanceEngine == Engine.Generation;

    /// <summary>The sound player; made on the main camera's object (or a new object when there is no camera) if none exists.</summary>
    public static AudioScript Instance
    {
        get
        {
            if (Alive(_instance)) return _instance!;
            _instance = null;
            var host = Camera.Main?.GameObject ?? new GameObject("AudioScript");
            var a = host.AddComponent<AudioScript>();
            if (!Alive(_instance)) Become(a); // host switched off: Awake has not run yet
            return _instance!;
        }
    }

    protected override void Awake()
    {
        if (!Alive(_instance)) Become(this);
    }

    private static void Become(AudioScript a)
    {
        _instance = a;
        _instanceEngine = Engine.Generation;
        a.audioSource = a.GameObject.AddComponent<AudioSource>();
        a.audioClips = new SortedDictionary<string, AudioClip?>(StringComparer.Ordinal);
    }

    /// <summary>Plays the clip <paramref name="id"/> now (<paramref name="delay"/> ≤ 0) or after that many seconds of game time.</summary>
    public static void Play(string id, float delay) => Instance.PlayClip(id, delay);

    /// <summary>Play(id, 0), for button bindings.</summary>
    public void PlaySE(string id) => Play(id, 0);

    private void PlayClip(string id, float delay)
    {
        if (!audioClips.TryGetValue(id, out var clip))
        {
            clip = LoadClip(id);
            audioClips[id] = clip;
        }
        if (clip == null)
        {
            Log.Error("Unknown Play:" + id);
            return;
        }
        if (delay > 0)
        {
            delayQue.Add(new Delayed(delay, id));
            return;
        }
        audioSource ??= GameObject.AddComponent<AudioSource>();
        audioSource.PlayOneShot(clip);
    }

    private static AudioClip? LoadClip(string id)
    {
        GameSounds.EnsureRegistered();
        return TextResource.IsSafePath("Audio/" + id) ? Audio.LoadClip("Audio/" + id) : null;
    }

    protected override void Update()
    {
        if (this != _instance) return;
        var dt = Time.DeltaTime;
        for (var i = 0; i < delayQue.Count; i++)
        {
            var e = delayQue[i];
            if (e.time <= dt)
            {
                delayQue.RemoveAt(i--);
                Play(e.id, 0);
            }
            else e.time -= dt;
        }
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
