/*
 * Pins down tween timing, easing and label lookup, and the effect of concrete tweens on
 * transforms, sprites, UI elements and materials. The constructor starts the headless engine with
 * a 0.05 s step before each test, so a frame count translates directly into seconds unless a test
 * starts it again with another step. Timing tests use Rec, which Make creates disabled, and read
 * back the values it was handed; the others put a real tween on an object and inspect that object.
 * Tests that replace a static hook restore it in a finally block.
 */
using System.Numerics;
using Kiro;

public class TweenTests
{
    private sealed class Rec : Tween
    {
        /// <summary>
        /// Kept in the order received, so Values[^1] is the latest. Under the default easing a
        /// value is the tween's time divided by its duration.
        /// </summary>
        public readonly List<float> Values = new();
        public int Finished;
        public override void OnSetValue(float par) => Values.Add(par);
    }

    public TweenTests() => Headless.Start(step: 0.05f);

    private static Rec Make(GameObject? go = null, Action<Rec>? setup = null)
    {
        go ??= new GameObject("t");
        return go.AddComponent<Rec>(r =>
        {
            // Keeps the clock from running before the test calls Play. The setup comes last, so it
            // can override this.
            r.Enabled = false;
            r.onFinished.Add(() => r.Finished++);
            setup?.Invoke(r);
        });
    }

    /// <summary>
    /// The mirrored curves check each other: BounceIn at 0.5 is 1 − 0.765625 = 0.234375, and
    /// BackOut at 0.5 is 1 + 0.0876975. Customize and the undefined value 42 hand k back unchanged.
    /// Results are compared to five decimals.
    /// </summary>
    [Theory]
    [InlineData(Tween.Easing.BackIn, 0.5f, -0.0876975f)]
    [InlineData(Tween.Easing.BackOut, 0.5f, 1.0876975f)]
    [InlineData(Tween.Easing.BounceOut, 0.5f, 0.765625f)]
    [InlineData(Tween.Easing.BounceOut, 1f, 1f)]
    [InlineData(Tween.Easing.BounceIn, 0.5f, 0.234375f)]
    [InlineData(Tween.Easing.CubicInOut, 0.25f, 0.0625f)]
    [InlineData(Tween.Easing.CubicInOut, 0.75f, 0.9375f)]
    [InlineData(Tween.Easing.CubicOut, 0.5f, 0.875f)]
    [InlineData(Tween.Easing.BackInOut, 0.5f, 0.5f)]
    [InlineData(Tween.Easing.Customize, 0.3f, 0.3f)]
    [InlineData((Tween.Easing)42, 0.3f, 0.3f)]
    [InlineData(Tween.Easing.CubicIn, 2f, 8f)] // not clamped
    public void EasingFormulas(Tween.Easing e, float k, float expected) =>
        Assert.Equal(expected, Tween.EasingValue(k, e), 5);

    [Fact]
    public void ZeroLengthOnceFinishesOnFirstStepAfterDelay()
    {
        var t = Make(setup: r => { r.duration = 0; r.startDelay = 0.1f; });
        t.Play();
        // Six steps make 0.3 s, well past the 0.1 s delay.
        Headless.Frames(6);
        Assert.False(t.Enabled);
        Assert.Equal(1, t.Finished);
        Assert.Equal(1f, t.Values[^1]);
        // Counts only the entries equal to 1, so start values recorded during the delay are
        // allowed, but the end value may be applied just once.
        Assert.Single(t.Values, 1f);
    }

    [Fact]
    public void DelayHoldsTheStartValueThenRuns()
    {
        var t = Make(setup: r => { r.startDelay = 0.2f; r.duration = 1f; });
        t.Play();
        Headless.Frames(3); // 0.15 s: still delaying
        Assert.All(t.Values, v => Assert.Equal(0f, v));
        Headless.Frames(2); // 0.25 s
        // 0.25 s less the 0.2 s delay leaves 0.05 s of a 1 s run.
        Assert.Equal(0.05f, t.Values[^1], 4);
        Headless.RunFor(1f);
        Assert.False(t.Enabled);
        Assert.Equal(1, t.Finished);
        // Finishing rewinds the clock, so it does not stay at the duration.
        Assert.Equal(0, t.crntTime);
    }

    [Fact]
    public void PlayWhilePlayingNeitherRestartsNorAppliesZero()
    {
        var t = Make();
        t.Play();
        Headless.Frames(4);
        var n = t.Values.Count;
        var time = t.crntTime;
        // A restart would rewind crntTime, and applying the start value again would add an entry
        // to Values; both are compared with the readings taken just before. The default duration
        // has to outlast the four steps, 0.2 s, for this call to meet a running tween.
        t.Play();
        Assert.Equal(n, t.Values.Count);
        Assert.Equal(time, t.crntTime);
    }

    [Fact]
    public void PingPongWithDelayEndsAtMinusDelayOverDuration()
    {
        var t = Make(setup: r => { r.style = Tween.Style.PingPong; r.startDelay = 0.25f; r.duration = 1f; });
        t.Play();
        // The delay takes 0.25 s, the way out 1 s and the way back to −0.25 another 1.25 s, 2.5 s
        // in all, so 3 s covers the whole run.
        Headless.RunFor(3f);
        Assert.False(t.Enabled);
        Assert.Equal(1, t.Finished);
        // The way back does not stop at 0 but runs on through the delay, and −0.25 / 1 is applied
        // without clamping.
        Assert.Equal(-0.25f, t.Values[^1], 4);
        Assert.True(t.Values.Max() > 0.95f);
    }

    [Fact]
    public void LongFrameIsClampedAndScaledClockIsIgnoredByDefault()
    {
        // Replaces the constructor's step with one longer than FRAMERATE_LIMIT, so a single frame
        // shows the clamp.
        Headless.Start(step: 0.5f);
        var real = Make();
        var game = Make(setup: r => r.ignoreTimeScale = false);
        real.Play();
        game.Play();
        // Stops the scaled clock only. The first tween keeps the default and still advances, while
        // the second, with ignoreTimeScale off, stays at 0.
        Time.TimeScale = 0;
        Headless.Frame();
        Assert.Equal(Tween.FRAMERATE_LIMIT, real.crntTime, 6);
        Assert.Equal(0f, game.crntTime);
    }

    [Fact]
    public void LoopCarriesOvershootAndPingPongLoopFinishesAtEachReturn()
    {
        // A step of 1/16 s is exact in binary, so the durations are whole numbers of steps, 3 for
        // the loop and 2 for the bounce, and no rounding shifts a lap by a frame.
        Headless.Start(step: 0.0625f);
        var loop = Make(setup: r => { r.style = Tween.Style.Loop; r.duration = 0.1875f; });
        var bounce = Make(setup: r => { r.style = Tween.Style.PingPongLoop; r.duration = 0.125f; });
        loop.Play();
        bounce.Play();
        Headless.Frames(4); // one lap of 3 steps done, one step into the next
        Assert.Equal(1, loop.Finished);
        Assert.Equal(0.0625f, loop.crntTime, 5);
        // The step beyond the lap is kept, not dropped: 0.0625 / 0.1875 = 1/3.
        Assert.Equal(1f / 3f, loop.Values[^1], 4);
        Headless.Frames(5); // out and back takes 2 + 2 steps plus the step past the start
        Assert.True(loop.Enabled && bounce.Enabled);
        // Nine frames have passed by now, enough for two returns to the start. The bounce then
        // stands one step into its next way out, 0.0625 / 0.125 = 0.5.
        Assert.Equal(2, bounce.Finished);
        Assert.Equal(0.5f, bounce.Values[^1], 4);
    }

    [Fact]
    public void SyncLoopsWithOneDurationStayInPhase()
    {
        var a = Make(setup: r => { r.style = Tween.Style.SyncLoop; r.duration = 0.3f; });
        // Puts five frames between the creation of the two tweens, which must not show in their
        // phase.
        Headless.Frames(5);
        var b = Make(setup: r => { r.style = Tween.Style.SyncLoop; r.duration = 0.3f; });
        a.Play();
        b.Play();
        Headless.Frames(2);
        Assert.Equal(a.Values[^1], b.Values[^1]);
        // The phase comes from the shared clock and not from the time of Play: a reading of 0.35 s
        // gives 0.05 / 0.3, about 0.167.
        Assert.Equal(Time.RealTimeSinceStartup % 0.3f / 0.3f, a.Values[^1], 4);
    }

    [Fact]
    public void LabelsPlayWholeTreesAndSkipSwitchedOffPartsWithAWarning()
    {
        var warnings = new List<string>();
        // Keeps only the warning under test, so other log output cannot disturb the exact
        // comparison below. The lock covers log calls that arrive from another thread.
        Log.SetSink((level, msg) => { if (level == LogLevel.Warning && msg.Contains("ignore no active")) lock (warnings) warnings.Add(msg); });
        try
        {
            var root = new GameObject("Root");
            var on = new GameObject("On", root.Transform);
            var off = new GameObject("Off", root.Transform);
            off.SetActive(false);
            var a = Make(root, r => r.label = "Show");
            var b = Make(on, r => r.label = "Hide");
            var c = Make(off, r => r.label = "Show");

            // The empty label matches both "Show" and "Hide". With the last argument false, an
            // inactive child is skipped with a warning and stays switched off.
            Tween.TargetPlayLabel(root, "", true, false);
            Assert.True(a.Enabled && b.Enabled);
            Assert.False(c.Enabled);
            Assert.Equal(new[] { "TargetPlayLabel(Off,) ignore no active Off" }, warnings);

            Tween.TargetStopLabel(root, "", true);
            // With the last argument true the inactive child is switched on and its tween played,
            // while "Hide" no longer matches.
            Tween.TargetPlayLabel(root, "Show", true, true);
            Assert.True(a.Enabled && c.Enabled && off.ActiveSelf);
            Assert.False(b.Enabled);

            // a playing tween under a switched-off child does not count
            Tween.TargetStopLabel(root, "", true);
            c.Play();
            off.SetActive(false);
            Assert.True(c.Enabled);
            // Walking down from the root passes over the inactive child, but asking that child
            // directly, as the next line does, still finds its enabled tween.
            Assert.False(Tween.TargetIsPlaying(root, "Show", true));
            Assert.True(Tween.TargetIsPlaying(off, "Show", false));
        }
        finally { Log.SetSink(null); }
    }

    [Fact]
    public void GotoAndForwardMoveTheClock()
    {
        var t = Make(setup: r => r.duration = 2f);
        // Takes seconds, not a fraction: 1 s of a 2 s tween gives 0.5. The value is applied at
        // once, without a frame and without enabling the tween.
        t.GotoAndPause(1f);
        Assert.False(t.Enabled);
        Assert.Equal(0.5f, t.Values[^1]);
        // Adds to the clock even while the tween is paused: 1 + 0.5 = 1.5 s, and 1.5 / 2 = 0.75.
        Tween.TargetForwardLabel(t.GameObject, 0.5f, "", false);
        Assert.Equal(0.75f, t.Values[^1]);
        t.GotoAndPlay(0f);
        Assert.True(t.Enabled);
        Assert.Equal(0f, t.Values[^1]);
    }

    [Fact]
    public void AlphaToStartsTheSecondRunFromWhereTheFirstStopped()
    {
        var go = new GameObject("sprite");
        var sprite = go.AddComponent<SpriteRenderer>();
        var t = go.AddComponent<TweenAlphaTo>(a => { a.Enabled = false; a.to = 0f; a.duration = 1f; });
        t.Play();
        Headless.Frames(10); // half way: alpha 0.5
        Assert.Equal(0.5f, sprite.Color.a, 3);
        t.Stop();
        t.to = 1f;
        // Play takes the current alpha as the new start. From 0.5 towards 1, half way is 0.75; a
        // start kept from the first run would give another result.
        t.Play();
        Headless.Frames(10);
        Assert.Equal(0.75f, sprite.Color.a, 3);
    }

    [Fact]
    public void TransformTweensDriveLocalPlacement()
    {
        var go = new GameObject("m");
        go.Transform.LocalPosition = new Vector3(5, 0, 0);
        var pos = go.AddComponent<TweenPositionTo>(p => { p.Enabled = false; p.to = new Vector3(15, 0, 0); p.duration = 0.5f; });
        // The Y angle moves in multiples of 60 and is rounded to the nearest one: half way, 45 /
        // 60 = 0.75 rounds to 1, hence 60.
        var rot = go.AddComponent<TweenStepRotation>(p => { p.Enabled = false; p.to = new Vector3(0, 90, 0); p.step = new Vector3(1, 60, 1); p.duration = 0.5f; });
        Tween.TargetPlayLabel(go, "", false, false);
        Headless.Frames(5); // half way
        Assert.Equal(10f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(60f, go.Transform.LocalEulerAngles.Y, 2); // 45 snaps to 60
        // Brings the total to 0.75 s, past both 0.5 s durations, so the two tweens have switched
        // themselves off.
        Headless.Frames(10);
        Assert.Equal(15f, go.Transform.LocalPosition.X, 3);
        Assert.False(pos.Enabled || rot.Enabled);
    }

    [Fact]
    public void AudioTweenPlaysOncePerForwardRun()
    {
        var played = new List<string>();
        Tween.PlaySound = played.Add;
        try
        {
            var t = new GameObject("a").AddComponent<TweenAudio>(a => { a.Enabled = false; a.audio = "SE_menu"; a.duration = 0.2f; });
            t.Play();
            // Eight steps are 0.4 s, twice the duration, so the first run has ended before the
            // second Play. One sound per run shows that it is not repeated on each frame.
            Headless.Frames(8);
            t.Play();
            Headless.Frames(8);
            Assert.Equal(new[] { "SE_menu", "SE_menu" }, played);
        }
        finally { Tween.PlaySound = null; }
    }

    [Fact]
    public void UiTargetsAreFoundOnTheObject()
    {
        var go = new GameObject("panel");
        var group = go.AddComponent<Kiro.UI.CanvasGroup>();
        var rect = go.AddComponent<Kiro.UI.RectTransform>();
        var fade = go.AddComponent<TweenAlpha>(a => { a.Enabled = false; a.from = 1; a.to = 0; a.duration = 0.5f; });
        var move = go.AddComponent<TweenPosition>(p => { p.Enabled = false; p.to = new Vector3(100, 50, 0); p.duration = 0.5f; });
        Tween.TargetPlayLabel(go, "", false, false);
        Headless.RunFor(1f);
        Assert.Equal(0f, group.Alpha, 4);
        // The move goes to the anchored position when the object has a RectTransform, using only X
        // and Y of the target.
        Assert.Equal(new Vector2(100, 50), rect.AnchoredPosition);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition); // the rectangle moved, not the transform
        Assert.False(fade.Enabled || move.Enabled);
    }

    [Fact]
    public void ColorTintsCapturedColoursAndResetReturnsToTheCreationState()
    {
        var go = new GameObject("unit");
        var child = new GameObject("part", go.Transform);
        var a = go.AddComponent<SpriteRenderer>(r => r.Color = new Color(1, 0.5f, 0.5f));
        var b = child.AddComponent<SpriteRenderer>(r => r.Color = new Color(0.5f, 1, 1));
        // The state to return to is captured when this component is created, so the sprites must
        // already have their colours and the object its original placement. The distinct labels
        // let the test run the tint and the reset separately.
        var reset = go.AddComponent<TweenReset>(t => { t.Enabled = false; t.target = 1 | 2 | 8; t.duration = 0.25f; t.label = "Back"; });
        var tint = go.AddComponent<TweenColor>(t => { t.Enabled = false; t.to = new Color(0.5f, 0.5f, 0.5f); t.duration = 0.25f; t.label = "Dim"; });

        Tween.TargetPlayLabel(go, "Dim", false, false);
        Headless.RunFor(0.5f);
        // Each channel is multiplied by the sprite's own captured colour: 0.5 × 1 = 0.5 and 0.5 ×
        // 0.5 = 0.25, so parts keep their relative shades.
        Assert.Equal(new Color(0.5f, 0.25f, 0.25f), a.Color); // to × captured colour
        Assert.Equal(new Color(0.25f, 0.5f, 0.5f), b.Color);

        // Moves and scales the object after the capture, so the reset has more to undo than the
        // tint.
        go.Transform.LocalPosition = new Vector3(3, 0, 0);
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        Tween.TargetPlayLabel(go, "Back", false, false);
        Headless.RunFor(0.5f);
        Assert.Equal(Vector3.Zero, go.Transform.LocalPosition);
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        Assert.Equal(new Color(1, 0.5f, 0.5f), a.Color);
        Assert.Equal(new Color(0.5f, 1, 1), b.Color);
        Assert.False(reset.Enabled || tint.Enabled);
    }

    [Fact]
    public void ImageFramesTruncateAndCallbacksGetTheEasedValue()
    {
        var seen = new List<float>();
        var go = new GameObject("cb");
        var cb = go.AddComponent<TweenCallBack>(t => { t.Enabled = false; t.easing = Tween.Easing.CubicIn; t.callback = seen.Add; t.duration = 0.1f; });
        cb.GotoAndPause(0.05f);
        // Half the duration gives 0.5, and the callback receives the eased 0.5³ = 0.125, not the
        // raw fraction.
        Assert.Equal(0.125f, seen[^1], 5);

        var tex = new Texture2D("t", 4, 1);
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite("f" + i, tex, new System.Numerics.Vector4(i, 0, 1, 1))).ToList();
        var imgGo = new GameObject("img");
        var image = imgGo.AddComponent<Kiro.UI.Image>();
        var flip = imgGo.AddComponent<TweenImage>(t => { t.Enabled = false; t.frames = frames; t.duration = 1f; });
        flip.GotoAndPause(0.49f);
        Assert.Same(frames[1], image.Sprite); // 4 × 0.49 = 1.96 truncates to 1
        // At the end 4 × 1 = 4 lies one past the last index, so the index is held at 3.
        flip.GotoAndPause(1f);
        Assert.Same(frames[3], image.Sprite); // the end clamps to the last frame
    }

    [Fact]
    public void PingPongStoppedOnTheWayBackPlaysForwardAgain()
    {
        var t = Make(setup: r => { r.style = Tween.Style.PingPong; r.duration = 0.2f; });
        t.Play();
        Headless.Frames(6); // out in 4 steps, two back
        // −1 marks the way back; after six steps the clock has come down from 0.2 s to 0.1 s.
        Assert.Equal(-1f, t.timeDelta);
        t.Stop();
        // Play starts over from 0 in the forward direction. If −1 were kept, the clock would leave
        // the start backwards and the run could end at once, which the Enabled and Finished checks
        // would show.
        t.Play();
        Headless.Frames(2);
        Assert.True(t.Enabled);
        Assert.Equal(0, t.Finished);
        // Two steps from 0 are 0.1 s of 0.2 s; carrying on from the stopped clock would have
        // reached 1 instead.
        Assert.Equal(0.5f, t.Values[^1], 4);
    }

    [Fact]
    public void ShaderColorTintsPrivateCopiesOfRendererMaterialsOnly()
    {
        // Used by both renderers, so a tint written straight into it would show on each of them
        // and in this object.
        var shared = new Material("m", new Color(0.2f, 0.2f, 0.2f));
        var go = new GameObject("model");
        var child = new GameObject("part", go.Transform);
        var a = go.AddComponent<MeshRenderer>(r => r.Material = shared);
        var b = child.AddComponent<MeshRenderer>(r => r.Material = shared);
        var ui = go.AddComponent<TweenShaderColor>(t => { t.Enabled = false; t.to = new Color(1, 0, 0); t.duration = 0; });
        ui.Play();
        Headless.Frame();
        Assert.Same(shared, a.Material); // without isRenderer only UI graphics count
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), shared.Color);

        var mesh = go.AddComponent<TweenShaderColor>(t => { t.Enabled = false; t.isRenderer = true; t.to = new Color(1, 0, 0); t.duration = 0; });
        mesh.Play();
        Headless.Frame();
        // Each renderer gets its own copy, the child's included, and the shared material keeps its
        // colour for other users.
        Assert.NotSame(shared, a.Material);
        Assert.NotSame(a.Material, b.Material);
        Assert.Equal(new Color(1, 0, 0), a.Material!.Color);
        Assert.Equal(new Color(1, 0, 0), b.Material!.Color);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f), shared.Color);
    }

    [Fact]
    public void ResetUnderATurnedParentReturnsTheRotationItWasCreatedWith()
    {
        var parent = new GameObject("map");
        // Turned before the child exists, so the child's world rotation differs from its local
        // one. A reset that wrote a captured world rotation into the local one would turn the
        // child twice.
        parent.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var go = new GameObject("unit", parent.Transform);
        var start = go.Transform.Rotation;
        var reset = go.AddComponent<TweenReset>(t => { t.Enabled = false; t.target = 4; t.duration = 0.1f; });
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        reset.Play();
        Headless.RunFor(0.2f);
        // The dot product of unit quaternions is the cosine of half the angle between them, so
        // 0.9999 allows a difference of about 1.6 degrees.
        Assert.True(Quaternion.Dot(start, go.Transform.Rotation) > 0.9999f);
    }

    [Fact]
    public void CustomizeFollowsTheCurveOnlyInsideTheTween()
    {
        // Flat tangents at both keys give the curve 3t² − 2t³; at 0.25 that is 0.1875 − 0.03125 =
        // 0.15625.
        var smooth = new TweenCurve(new Keyframe(0, 0, 0, 0), new Keyframe(1, 1, 0, 0));
        var t = Make(setup: r => { r.easing = Tween.Easing.Customize; r.curve = smooth; r.duration = 1f; });
        t.GotoAndPause(0.25f);
        Assert.Equal(0.15625f, t.Values[^1], 5);
        // The static method is given no curve, so Customize returns its input there; only a tween
        // instance can follow its own curve.
        Assert.Equal(0.25f, Tween.EasingValue(0.25f, Tween.Easing.Customize));
        Assert.Equal(0.5f, TweenCurve.Linear().Evaluate(0.5f), 5);
        Assert.Equal(1f, smooth.Evaluate(1.5f)); // held flat after the last key
    }

    [Fact]
    public void AllPlayLabelPlaysExactMatchesOnActiveObjectsAcrossTheScene()
    {
        var a = Make(new GameObject("a"), r => r.label = "Blink");
        var b = Make(new GameObject("b", new GameObject("holder").Transform), r => r.label = "Blink");
        var other = Make(new GameObject("c"), r => r.label = "Blinker");
        var hidden = new GameObject("h");
        var off = Make(hidden, r => r.label = "Blink");
        // Switched off after its tween was added, so "off" has the right label and is passed over
        // only because its object is inactive.
        hidden.SetActive(false);
        Tween.AllPlayLabel("Blink");
        Assert.True(a.Enabled && b.Enabled);
        Assert.False(other.Enabled || off.Enabled);
        // IsPlaying with an empty label accepts any label, but the tween must still be running, as
        // the last check shows.
        Assert.True(a.IsPlaying("Blink") && a.IsPlaying(""));
        Assert.False(other.IsPlaying(""));
    }

    [Fact]
    public void PositionModelKeepsAnElementOverItsTargetInCanvasUnits()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var canvasGo = new GameObject("ui");
        // Two screen pixels make one canvas unit, so screen coordinates have to be halved before
        // they match the anchored position.
        var canvas = canvasGo.AddComponent<Kiro.UI.Canvas>(c => c.FixedScaleFactor = 2f);
        var label = new GameObject("label", canvasGo.Transform);
        var rect = label.AddComponent<Kiro.UI.RectTransform>();
        var unit = new GameObject("unit");
        unit.Transform.Position = new Vector3(2, 1, 0);
        var t = label.AddComponent<TweenPositionModel>(m =>
        {
            m.Enabled = false; m.targetPosition = unit.Transform; m.targetCamera = cam; m.isCanvasSpace = true;
            m.to = new Vector3(0, 40, 0); m.duration = 1f;
        });
        Headless.Frame(); // lays the canvas out: 640 × 360 canvas units over 1280 × 720 pixels
        Assert.Equal(new Vector2(640, 360), canvas.CanvasSize);
        t.GotoAndPause(0.5f);
        var s = cam.WorldToScreenPoint(unit.Transform.Position);
        // Anchoring at the lower left corner gives the anchored position the same origin as the
        // screen point.
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(s.X / 2, rect.AnchoredPosition.X, 3);
        // The offset is already in canvas units and is not halved with the screen point: 40 × 0.5
        // = 20 is added after the division.
        Assert.Equal(s.Y / 2 + 20, rect.AnchoredPosition.Y, 3); // half of the canvas-space offset

        GameObject.Destroy(unit); // the last known place is kept
        // At the end of the tween the full offset of 40 applies, still measured from the destroyed
        // target's last screen point.
        t.GotoAndPause(1f);
        Assert.Equal(s.Y / 2 + 40, rect.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void SetTintsOnlyGraphicsReachedThroughGraphicsAndDropsColourWithoutOne()
    {
        var go = new GameObject("icon");
        var own = go.AddComponent<SpriteRenderer>(r => r.Color = new Color(1, 1, 1, 0.5f));
        var lit = new GameObject("lit", go.Transform);
        var a = lit.AddComponent<SpriteRenderer>(r => r.Color = new Color(0.5f, 0.5f, 0.5f));
        // Has no graphic of its own, which ends the descent here, so the sprite below it is never
        // tinted.
        var bare = new GameObject("bare", go.Transform);
        var hidden = new GameObject("under-bare", bare.Transform).AddComponent<SpriteRenderer>();
        var set = go.AddComponent<TweenSet>(t =>
        {
            t.Enabled = false; t.target = 8 | 2; t.duration = 1f;
            t.from.color = Color.white; t.to.color = new Color(0, 1, 0); t.to.scale = new Vector3(3, 3, 3);
        });
        set.GotoAndPause(1f);
        // The tint multiplies the captured colour, alpha included: 1 × 0.5 keeps the sprite half
        // transparent.
        Assert.Equal(new Color(0, 1, 0, 0.5f), own.Color);
        Assert.Equal(new Color(0, 0.5f, 0), a.Color);
        Assert.Equal(Color.white, hidden.Color); // below a child without a graphic
        Assert.Equal(new Vector3(3, 3, 3), go.Transform.LocalScale);

        var plain = new GameObject("plain").AddComponent<TweenSet>(t => { t.Enabled = false; t.target = 8; });
        plain.GotoAndPause(0.5f);
        // With no graphic on the object there is nothing to tint, so the colour flag is removed
        // from target itself, leaving 0.
        Assert.Equal(0, plain.target);
    }
}
