namespace Kiro;

/// <summary>A sound made in code: mono samples in -1..1 at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip
{
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => (float)Samples.Length / SampleRate;
    /// <summary>What the audio backend made of the clip; not for game code.</summary>
    public object? BackendData { get; set; }

    public AudioClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }
}

/// <summary>The sound device as the engine uses it; the window backend provides the real one.</summary>
public interface IAudioOutput
{
    /// <summary>Starts the clip once; several may sound at the same time.</summary>
    void Play(AudioClip clip, float volume);
    void SetMasterVolume(float volume);
}

internal sealed class NullAudioOutput : IAudioOutput
{
    internal static readonly NullAudioOutput Instance = new();
    public void Play(AudioClip clip, float volume) { }
    public void SetMasterVolume(float volume) { }
}

/// <summary>An output that only remembers what was played (tests, headless runs).</summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public List<string> Played { get; } = new();
    public float MasterVolume { get; private set; } = 1f;
    public void Play(AudioClip clip, float volume) => Played.Add(clip.Name);
    public void SetMasterVolume(float volume) => MasterVolume = volume;
}

/// <summary>The master volume and the output device.</summary>
public static class Audio
{
    /// <summary>0 is silent, 1 full; sounds are still played (silently) at 0.</summary>
    public static float MasterVolume
    {
        get => EngineState.Current.MasterVolume;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            EngineState.Current.MasterVolume = v;
            EngineState.Current.AudioOutput.SetMasterVolume(v);
        }
    }

    public static IAudioOutput Output
    {
        get => EngineState.Current.AudioOutput;
        set
        {
            var s = EngineState.Current;
            s.AudioOutput = value ?? NullAudioOutput.Instance;
            s.AudioOutput.SetMasterVolume(s.MasterVolume);
        }
    }

    /// <summary>A clip registered under a path ("Audio/SE_click"), or null.</summary>
    public static AudioClip? LoadClip(string path) => Assets.Load<AudioClip>(path);
}

/// <summary>Plays clips from its object; one-shots overlap.</summary>
public sealed class AudioSource : Component
{
    public float Volume { get; set; } = 1f;

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f) =>
        EngineState.Current.AudioOutput.Play(clip, Math.Clamp(Volume * volumeScale, 0f, 1f));
}
