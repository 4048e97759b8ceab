/*
 * Plays engine clips as Raylib sounds, or does nothing when no audio device could be opened. Open
 * decides this once in _ready, which the other calls check first. The first Play of a clip has
 * Make build its voices and keeps them in the clip's BackendData; later plays take those voices in
 * turn.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// Plays engine clips through Raylib. Each clip becomes a sound with a few aliases so that the
/// same clip can overlap itself. Without a sound device it stays silent and says so once.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    /// <summary>
    /// One sound plus three aliases. Voices go 0, 1, 2, 3, 0, so a fifth overlapping play restarts
    /// the first.
    /// </summary>
    private const int Voices = 4;
    private bool _ready;

    private sealed class Voiced
    {
        public Sound[] Sounds = Array.Empty<Sound>();
        public int Next;
    }

    internal static RaylibAudio Open()
    {
        var a = new RaylibAudio();
        try
        {
            RL.InitAudioDevice();
            a._ready = RL.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            a._ready = false;
        }
        if (!a._ready) Log.Warning("No sound device: the game runs silent");
        return a;
    }

    public void SetMasterVolume(float volume)
    {
        if (_ready) RL.SetMasterVolume(volume);
    }

    public void Play(AudioClip clip, float volume)
    {
        if (!_ready || clip.Samples.Length == 0) return;
        // Samples are converted only once, so changing them after the first play has no effect
        // while BackendData keeps its voices.
        if (clip.BackendData is not Voiced v)
        {
            v = Make(clip);
            clip.BackendData = v;
        }
        var s = v.Sounds[v.Next];
        v.Next = (v.Next + 1) % v.Sounds.Length;
        RL.SetSoundVolume(s, volume);
        RL.PlaySound(s);
    }

    private static Voiced Make(AudioClip clip)
    {
        var pcm = new short[clip.Samples.Length];
        // Scales to 16 bits, dropping the fraction: 0.5 becomes 16383. A sample of 1.5 would
        // overflow, so it is clamped to 32767.
        for (var i = 0; i < pcm.Length; i++)
            pcm[i] = (short)Math.Clamp((int)(clip.Samples[i] * 32767f), short.MinValue, short.MaxValue);
        Sound main;
        fixed (short* p = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            main = RL.LoadSoundFromWave(wave); // copies the samples
        }
        var v = new Voiced { Sounds = new Sound[Voices] };
        v.Sounds[0] = main;
        // Aliases share the samples of the first sound, so it must stay loaded as long as they are
        // used.
        for (var i = 1; i < Voices; i++) v.Sounds[i] = RL.LoadSoundAlias(main);
        return v;
    }

    internal void Close()
    {
        if (_ready) RL.CloseAudioDevice();
        // Later Play calls then return early, and a second Close does nothing.
        _ready = false;
    }
}
