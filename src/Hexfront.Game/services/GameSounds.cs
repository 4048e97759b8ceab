/*
 * Builds each clip as an array of mono samples. A table maps clip names to maker methods, and
 * EnsureRegistered hands each maker to the engine as a factory, so both GameServices.Install and
 * AudioScript's first loads can call it. A maker sizes a SoundSynth in seconds, adds layers to its
 * buffer, applies any tremolo, and calls Normalized last. Layer gains therefore only set the
 * balance within a clip, while the Normalized argument sets its peak. Layers running past the
 * buffer's end are cut off, so the constructor length must cover the latest start plus length.
 */
using Kiro;
using static SoundSynth;

/// <summary>
/// The game's clips, made in code and registered under "Audio/" + name: interface clicks and
/// blips, the income chime, explosions from filtered noise, shots and engine sounds per unit
/// kind (the catalogue's "SE_shot" and "SE_move" numbers) and three short fanfares.
/// </summary>
public static class GameSounds
{
    /// <summary>Every clip name, with what it is made of.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> Clips = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        ["SE_click"] = Click,
        ["SE_cursor"] = Cursor,
        ["SE_menu"] = Menu,
        ["SE_income"] = Income,
        ["SE_buy"] = Buy,
        ["SE_capture"] = Capture,
        ["SE_into"] = Into,
        ["SE_lockon"] = LockOn,
        ["SE_bomb1"] = Bomb,
        ["SE_shot"] = Rifle,
        ["SE_shot1"] = Rifle,
        ["SE_shot2"] = Cannon,
        ["SE_shot3"] = Artillery,
        ["SE_shot4"] = Missile,
        ["SE_move"] = Footsteps,
        ["SE_move1"] = Footsteps,
        ["SE_move2"] = Tracks,
        ["SE_move3"] = Aircraft,
        ["SE_move4"] = Ship,
        ["BGM_start"] = FanfareStart,
        ["BGM_clear"] = FanfareClear,
        ["BGM_lose"] = FanfareLose,
    };

    /// <summary>Registers every clip with the engine's resources unless that was done already in this engine.</summary>
    public static void EnsureRegistered()
    {
        // One clip stands for the whole set: if SE_click is registered, the loop is skipped.
        // Renaming or removing that entry would make every call register everything again.
        if (Assets.Exists("Audio/SE_click")) return;
        foreach (var (name, make) in Clips)
        {
            var n = name;
            // The samples are computed inside the factory, not in this loop. Rate must be the rate
            // the synth rendered at, or pitch and duration would shift.
            Assets.Register<AudioClip>("Audio/" + n, () => new AudioClip(n, make(), Rate));
        }
    }

    private static float[] Click()
    {
        var s = new SoundSynth(0.05f, 1);
        s.Tone(0, 0.04f, 2400, 1700, 0.6f, Wave.Sine, 0.001f, 90);
        // High-passed noise lasting 15 ms gives the click its sharp edge over the falling tone.
        s.FilteredNoise(0, 0.015f, 6000, 3000, 0.4f, 0.0005f, 200, highPass: true);
        return s.Normalized(0.6f);
    }

    private static float[] Cursor()
    {
        var s = new SoundSynth(0.07f, 2);
        s.Tone(0, 0.06f, 1300, 1650, 0.5f, Wave.Square, 0.002f, 40);
        return s.Normalized(0.45f);
    }

    private static float[] Menu()
    {
        var s = new SoundSynth(0.16f, 3);
        // Note counts semitones from A4 (440 Hz), so 12 is 880 Hz and 19 about 1319 Hz, a fifth
        // higher.
        s.Tone(0, 0.07f, Note(12), Note(12), 0.5f, Wave.Triangle, 0.002f, 25);
        s.Tone(0.07f, 0.09f, Note(19), Note(19), 0.5f, Wave.Triangle, 0.002f, 25);
        return s.Normalized(0.5f);
    }

    private static float[] Income()
    {
        // The last chime starts at 0.18 s and rings for 0.7 s, ending at 0.88 s, just inside the
        // 0.9 s buffer.
        var s = new SoundSynth(0.9f, 4);
        foreach (var (t, semi) in new[] { (0f, 22), (0.09f, 27), (0.18f, 31) })
        {
            var f = Note(semi);
            s.Tone(t, 0.7f, f, f, 0.5f, Wave.Sine, 0.002f, 5);
            // The ratio 2.76 is not a whole number, so this partial is inharmonic and sounds
            // metallic; it also decays faster than the fundamental.
            s.Tone(t, 0.4f, f * 2.76f, f * 2.76f, 0.15f, Wave.Sine, 0.001f, 12); // bell partial
        }
        return s.Normalized(0.6f);
    }

    private static float[] Buy()
    {
        var s = new SoundSynth(0.3f, 5);
        s.Tone(0, 0.08f, Note(14), Note(14), 0.5f, Wave.Square, 0.002f, 20);
        // Starts 10 ms before the first tone ends, overlapping that tone's closing fade so no gap
        // is heard.
        s.Tone(0.07f, 0.22f, Note(19), Note(19), 0.5f, Wave.Square, 0.002f, 12);
        return s.Normalized(0.5f);
    }

    private static float[] Capture()
    {
        var s = new SoundSynth(0.6f, 6);
        s.Tone(0, 0.12f, Note(3), Note(3), 0.5f, Wave.Saw, 0.004f, 8);
        s.Tone(0.1f, 0.12f, Note(7), Note(7), 0.5f, Wave.Saw, 0.004f, 8);
        // The three notes, 3, 7 and 10, form a rising major chord; only the held last one has
        // vibrato.
        s.Tone(0.2f, 0.38f, Note(10), Note(10), 0.6f, Wave.Saw, 0.004f, 5, vibrato: 5);
        return s.Normalized(0.6f);
    }

    private static float[] Into()
    {
        var s = new SoundSynth(0.35f, 7);
        s.FilteredNoise(0, 0.3f, 300, 2500, 0.6f, 0.06f, 6);
        // A low thump lands while the rising noise sweep is still fading.
        s.Tone(0.22f, 0.12f, 120, 70, 0.7f, Wave.Sine, 0.002f, 25);
        return s.Normalized(0.55f);
    }

    private static float[] LockOn()
    {
        var s = new SoundSynth(0.22f, 8);
        s.Tone(0, 0.06f, 1760, 1760, 0.5f, Wave.Square, 0.001f, 10);
        s.Tone(0.1f, 0.1f, 2350, 2350, 0.5f, Wave.Square, 0.001f, 10);
        return s.Normalized(0.45f);
    }

    private static float[] Bomb()
    {
        var s = new SoundSynth(1.1f, 9);
        s.FilteredNoise(0, 1.1f, 3500, 150, 1f, 0.003f, 3.5f);
        s.Tone(0, 0.8f, 75, 38, 0.9f, Wave.Sine, 0.004f, 4);
        // Both noise layers draw from one seeded sequence, so swapping these calls would change
        // the samples.
        s.FilteredNoise(0.05f, 0.5f, 900, 200, 0.4f, 0.02f, 6); // debris rumble
        return s.Normalized(0.85f);
    }

    private static float[] Rifle()
    {
        var s = new SoundSynth(0.18f, 10);
        // Rifle, Cannon and Artillery share one recipe of noise over a falling tone. Heavier guns
        // use lower frequencies and slower decay: 30 here, 9 for the cannon, 5 for artillery.
        s.FilteredNoise(0, 0.15f, 5000, 1200, 1f, 0.0005f, 30);
        s.Tone(0, 0.05f, 300, 120, 0.4f, Wave.Sine, 0.0005f, 50);
        return s.Normalized(0.7f);
    }

    private static float[] Cannon()
    {
        var s = new SoundSynth(0.5f, 11);
        s.FilteredNoise(0, 0.45f, 2500, 300, 1f, 0.001f, 9);
        s.Tone(0, 0.4f, 110, 55, 0.9f, Wave.Sine, 0.001f, 9);
        return s.Normalized(0.8f);
    }

    private static float[] Artillery()
    {
        var s = new SoundSynth(0.8f, 12);
        s.FilteredNoise(0, 0.75f, 1800, 120, 1f, 0.002f, 5);
        s.Tone(0, 0.7f, 70, 35, 1f, Wave.Sine, 0.002f, 5);
        return s.Normalized(0.85f);
    }

    private static float[] Missile()
    {
        var s = new SoundSynth(0.7f, 13);
        // The cutoff rises instead of falling as in the gun shots, so the sound climbs like a
        // launch.
        s.FilteredNoise(0, 0.65f, 600, 4500, 0.9f, 0.04f, 2.5f, highPass: true);
        s.FilteredNoise(0, 0.65f, 400, 900, 0.6f, 0.03f, 3f);
        s.Tone(0, 0.6f, 500, 900, 0.2f, Wave.Saw, 0.05f, 3);
        return s.Normalized(0.7f);
    }

    private static float[] Footsteps()
    {
        var s = new SoundSynth(0.7f, 14);
        // Steps start at 0, 0.17, 0.34 and 0.51 s; the last ends at 0.59 s, leaving a short
        // silence before the clip ends.
        for (var i = 0; i < 4; i++) s.FilteredNoise(i * 0.17f, 0.08f, 900, 300, 0.8f, 0.002f, 40);
        return s.Normalized(0.5f);
    }

    private static float[] Tracks()
    {
        var s = new SoundSynth(0.9f, 15);
        s.Tone(0, 0.9f, 52, 58, 0.6f, Wave.Saw, 0.08f, 1.2f);
        // Both ends of this glide are double those of the tone above, keeping the layers an octave
        // apart throughout.
        s.Tone(0, 0.9f, 104, 116, 0.3f, Wave.Square, 0.08f, 1.2f);
        s.FilteredNoise(0, 0.9f, 500, 700, 0.35f, 0.08f, 1.2f);
        // Tremolo scales what is already in the buffer, so it must follow the layers. A depth of
        // 0.5 swings the level between 0.5 and 1, 11 times a second.
        s.Tremolo(0, 0.9f, 11, 0.5f); // track clatter
        return s.Normalized(0.55f);
    }

    private static float[] Aircraft()
    {
        var s = new SoundSynth(1.0f, 16);
        s.FilteredNoise(0, 1.0f, 1500, 3000, 0.8f, 0.15f, 1.2f);
        s.Tone(0, 1.0f, 160, 220, 0.35f, Wave.Saw, 0.15f, 1.2f);
        s.Tremolo(0, 1.0f, 14, 0.35f); // rotor and propeller beat
        return s.Normalized(0.55f);
    }

    private static float[] Ship()
    {
        var s = new SoundSynth(1.2f, 17);
        s.Tone(0, 1.2f, 38, 42, 0.7f, Wave.Triangle, 0.2f, 1);
        s.FilteredNoise(0, 1.2f, 250, 450, 0.6f, 0.3f, 1.2f); // bow wave
        // At 3 Hz this is a slow swell, dipping to 0.7 of full level, rather than a beat.
        s.Tremolo(0, 1.2f, 3, 0.3f);
        return s.Normalized(0.55f);
    }

    /// <summary>
    /// Adds each note as a square lead plus a triangle an octave lower at 60% of its gain. It only
    /// mixes into the caller's synth and leaves normalizing to the caller, so calls can be stacked.
    /// </summary>
    private static void Fanfare(SoundSynth s, (float at, float len, int semi)[] notes, float gain = 0.45f)
    {
        foreach (var (at, len, semi) in notes)
        {
            var f = Note(semi);
            s.Tone(at, len, f, f, gain, Wave.Square, 0.01f, 2.2f, vibrato: 5.5f);
            s.Tone(at, len, f / 2, f / 2, gain * 0.6f, Wave.Triangle, 0.01f, 2.2f);
        }
    }

    private static float[] FanfareStart()
    {
        var s = new SoundSynth(1.3f, 18);
        // Semitones 3, 7, 10 and 15 climb a major chord to the octave; the last note ends at 1.25
        // s of 1.3 s.
        Fanfare(s, new[] { (0f, 0.14f, 3), (0.15f, 0.14f, 7), (0.3f, 0.14f, 10), (0.45f, 0.8f, 15) });
        return s.Normalized(0.6f);
    }

    private static float[] FanfareClear()
    {
        var s = new SoundSynth(2.3f, 19);
        Fanfare(s, new[] { (0f, 0.16f, -2), (0.17f, 0.16f, 3), (0.34f, 0.16f, 7), (0.51f, 0.3f, 10), (0.85f, 0.16f, 7), (1.02f, 1.2f, 15) });
        // A second, quieter voice under the final note, with the same start and length, turns the
        // ending into a chord.
        Fanfare(s, new[] { (1.02f, 1.2f, 10) }, 0.3f);
        return s.Normalized(0.65f);
    }

    private static float[] FanfareLose()
    {
        var s = new SoundSynth(2.2f, 20);
        // Four notes fall by one semitone each, from about 330 Hz to 277 Hz, and the last is held
        // longest.
        foreach (var (at, len, semi) in new[] { (0f, 0.4f, -5), (0.4f, 0.4f, -6), (0.8f, 0.4f, -7), (1.2f, 1.0f, -8) })
        {
            var f = Note(semi);
            // Each note also sags by 1.5%, about a quarter of a semitone, while the lower layer
            // holds its pitch, so the two drift slightly out of tune.
            s.Tone(at, len, f, f * 0.985f, 0.5f, Wave.Triangle, 0.02f, 1.5f, vibrato: 4);
            s.Tone(at, len, f / 2, f / 2, 0.3f, Wave.Saw, 0.02f, 2f);
        }
        return s.Normalized(0.6f);
    }
}
