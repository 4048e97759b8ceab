/*
 * Checks the sound player AudioScript against the headless audio output, whose Played list names
 * each clip as it starts. The constructor starts the engine with a fixed step and adds a main
 * camera, the object the player attaches itself to. Tests play sounds by name, step frames where a
 * delay matters, and compare the list. The log sink and the tween sound hook are static, so the
 * tests that replace them put them back.
 */
using Kiro;
using Kiro.Utility;

public class AudioScriptTests
{
    public AudioScriptTests()
    {
        // An eighth of a second has an exact float value, so frame times add up without rounding:
        // two frames are 0.25 s and three are 0.375 s.
        Headless.Start(step: 0.125f);
        new GameObject("Main Camera").AddComponent<Camera>();
    }

    private static List<string> CaptureErrors(Action act)
    {
        var errors = new List<string>();
        // Keeps only the player's own complaint, so other errors logged meanwhile do not disturb
        // the comparison. The lock keeps the list whole should a message come from another thread.
        Log.SetSink((level, msg) => { if (level == LogLevel.Error && msg.StartsWith("Unknown Play:", StringComparison.Ordinal)) lock (errors) errors.Add(msg); });
        try { act(); }
        finally { Log.SetSink(null); }
        return errors;
    }

    [Fact]
    public void ClipsLoadOnceAndMissesAreRememberedButReportedEveryTime()
    {
        var loads = 0;
        GameSounds.EnsureRegistered();
        Assets.Register<AudioClip>("Audio/SE_test", () => { loads++; return new AudioClip("SE_test", new float[10]); });
        var errors = CaptureErrors(() =>
        {
            AudioScript.Play("SE_test", 0);
            AudioScript.Play("SE_test", 0);
            AudioScript.Play("SE_nothing", 0);
            AudioScript.Play("SE_nothing", 0);
            // A name with path parts is treated like other unknown names: one error and no sound.
            AudioScript.Play("../../etc/passwd", 0);
        });
        Assert.Equal(1, loads);
        Assert.Equal(new[] { "SE_test", "SE_test" }, Headless.Audio.Played);
        Assert.Equal(new[] { "Unknown Play:SE_nothing", "Unknown Play:SE_nothing", "Unknown Play:../../etc/passwd" }, errors);
        Assert.True(AudioScript.Instance.audioClips.ContainsKey("SE_nothing"));
        // A miss is stored as a key with a null clip, which tells "looked for and not there" from
        // "not asked for yet".
        Assert.Null(AudioScript.Instance.audioClips["SE_nothing"]);
        Assert.Same(Camera.Main!.GameObject, AudioScript.Instance.GameObject);
    }

    [Fact]
    public void DelayedSoundWaitsForGameTimeAndStopsWithTheClock()
    {
        AudioScript.Play("SE_click", 0.3f);
        Headless.Frames(2); // 0.25 s of game time
        Assert.Empty(Headless.Audio.Played);
        Headless.Frame(); // 0.375 s
        Assert.Equal(new[] { "SE_click" }, Headless.Audio.Played);

        AudioScript.Play("SE_bomb1", 0.2f);
        // With the time scale at 0 the delay does not run down, however many frames pass;
        // afterwards two frames give 0.25 s, enough for the 0.2 s delay.
        Time.TimeScale = 0;
        Headless.Frames(20);
        Assert.Single(Headless.Audio.Played);
        Time.TimeScale = 1;
        Headless.Frames(2);
        Assert.Equal("SE_bomb1", Headless.Audio.Played[^1]);
    }

    [Fact]
    public void MutedSoundsStillPlayAtVolumeZero()
    {
        Audio.MasterVolume = 0;
        AudioScript.Play("SE_menu", 0);
        Assert.Equal(new[] { "SE_menu" }, Headless.Audio.Played);
        Assert.Equal(0f, Headless.Audio.MasterVolume);
    }

    [Fact]
    public void EverySoundTheGameNamesHasAnAudibleClip()
    {
        var names = new List<string>
        {
            "SE_click", "SE_cursor", "SE_menu", "SE_income", "SE_buy", "SE_capture", "SE_into", "SE_lockon", "SE_bomb1",
            "BGM_start", "BGM_clear", "BGM_lose", "SE_shot", "SE_move",
        };
        // the unit catalogue names its shot and move sounds by number
        var master = JsonReader.Parse(TextResource.Load("Data/masterJson")) as JsonDict;
        Assert.NotNull(master);
        foreach (var (_, rec) in (JsonDict)master!["Unit"]!)
        {
            var r = (JsonDict)rec!;
            if (JsonOperation.getString(r, "type", "") == "Building") continue;
            // A record with sse 3 asks for SE_shot3, and one without the field for SE_shot1.
            // Buildings are left out above and add neither sound.
            names.Add("SE_shot" + JsonOperation.getInt(r, "sse", 1));
            names.Add("SE_move" + JsonOperation.getInt(r, "mse", 1));
        }
        GameSounds.EnsureRegistered();
        foreach (var n in names.Distinct())
        {
            var clip = Audio.LoadClip("Audio/" + n);
            Assert.True(clip != null, "no clip for " + n);
            Assert.InRange(clip!.Length, 0.03f, 3f);
            // The peak must lie between 0.3 and 1, so a silent clip fails, and so does one that
            // goes beyond full scale.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
            // Needs its own check, because Max ranks NaN below other numbers and would pass over a
            // single bad sample.
            Assert.DoesNotContain(clip.Samples, float.IsNaN);
        }
    }

    [Fact]
    public void PlayerIsMadeWhereThereIsNoCamera()
    {
        // Starts the engine again, this time without adding a camera, so the player has to make an
        // object of its own.
        Headless.Start();
        var a = AudioScript.Instance;
        Assert.Equal("AudioScript", a.GameObject.Name);
        var second = new GameObject("other").AddComponent<AudioScript>();
        Assert.Same(a, AudioScript.Instance); // a later one does not take over
        // The second component stays without an audio source, so it cannot play beside the first.
        Assert.Null(second.audioSource);
    }

    [Fact]
    public void AudioTweensAndButtonBindingsPlayThroughThePlayer()
    {
        var before = Tween.PlaySound;
        GameServices.Install();
        try
        {
            // Disabled while it is set up, so that it starts with Play below; the four frames make
            // 0.5 s, twice its duration.
            var t = new GameObject("fx").AddComponent<TweenAudio>(a => { a.Enabled = false; a.audio = "SE_menu"; a.duration = 0.25f; });
            t.Play();
            Headless.Frames(4);
            AudioScript.Instance.PlaySE("SE_click");
            Assert.Equal(new[] { "SE_menu", "SE_click" }, Headless.Audio.Played);
        }
        finally { Tween.PlaySound = before; }
    }
}
