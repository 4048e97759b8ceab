/*
 * Checks that TweenViewController times a screen's transition by the tweens that carry the
 * transition's label. RegisterTweened builds a template whose child holds one disabled scale tween
 * per label; the tests push a screen into the Content manager, advance the headless clock and ask
 * IsReadyTransition whether the push is over. xUnit creates a new instance of the class per test,
 * so each test gets its own tree, disposed afterwards.
 */
using System.Numerics;
using Kiro;

[Collection(ScreenFixture.Name)]
public class ScreenTweenTests : IDisposable
{
    private readonly ScreenTree tree = new();

    public void Dispose() => tree.Dispose();

    // A screen with a scale tween per label on a child, each lasting `seconds`.
    private static void RegisterTweened(string name, float seconds, Tween.Style style = Tween.Style.Once, bool emptyPushLabel = false)
    {
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + name, () =>
        {
            var go = new GameObject(name);
            go.AddComponent<TweenViewController>(v =>
            {
                v.viewStyle = ViewStyle.Full;
                if (emptyPushLabel) v.PushLabel = "";
            });
            var body = new GameObject("Body", go.Transform);
            foreach (var label in new[] { "Push", "Pop", "Cover", "Uncover", "SwapIn", "SwapOut", "Other" })
                body.AddComponent<TweenScale>(t =>
                {
                    // Disabled at first, so only the transition sets a tween going and the tests
                    // can tell which labels were played.
                    t.Enabled = false;
                    t.label = label;
                    t.duration = seconds;
                    // Only the push tween takes the given style; the other labels still end after
                    // one run.
                    t.style = label == "Push" ? style : Tween.Style.Once;
                    t.from = new Vector3(0.5f);
                });
            return go;
        });
    }

    [Fact]
    public void A_transition_lasts_as_long_as_the_tweens_of_its_label()
    {
        RegisterTweened("T", 0.25f);
        tree.Content.PushChildViewController("T");
        // 0.2 s falls short of the 0.25 s tween; the further 0.1 s below brings the clock to 0.3
        // s, past its end.
        Headless.RunFor(0.2f);
        Assert.False(tree.Content.IsReadyTransition());
        var body = tree.Content.viewStack[0].Transform.GetChild(0);
        Assert.True(Tween.TargetIsPlaying(body.GameObject, "Push", false));
        Assert.False(Tween.TargetIsPlaying(body.GameObject, "Pop", false));
        Headless.RunFor(0.1f);
        Assert.True(tree.Content.IsReadyTransition());
        Assert.Equal(Vector3.One, body.LocalScale);
    }

    [Fact]
    public void A_screen_without_tweens_of_the_label_switches_at_once()
    {
        Assets.RegisterTemplate(ViewControllerManager.DefaultPrefabPath + "Plain", () =>
        {
            var go = new GameObject("Plain");
            go.AddComponent<TweenViewController>(v => v.viewStyle = ViewStyle.Full);
            return go;
        });
        tree.Content.PushChildViewController("Plain");
        Headless.Frame();
        Assert.True(tree.Content.IsReadyTransition());
        Assert.Equal("", ((TweenViewController)tree.Content.viewStack[0]).GetTransitionType2Label(TransitionType.Max));
    }

    [Fact]
    public void An_empty_label_waits_for_every_tween_and_a_looping_one_holds_the_queue()
    {
        RegisterTweened("All", 0.1f, emptyPushLabel: true);
        tree.Content.PushChildViewController("All");
        Headless.Frame();
        var body = tree.Content.viewStack[0].Transform.GetChild(0).GameObject;
        // The empty label matches all seven tweens, the unrelated "Other" included.
        Assert.Equal(7, body.Components.OfType<Tween>().Count(t => t.Enabled));
        Headless.RunFor(0.2f);
        Assert.True(tree.Content.IsReadyTransition());

        RegisterTweened("Loop", 0.1f, Tween.Style.Loop);
        ScreenTree.Register("Next", ViewStyle.Full);
        tree.Content.PushChildViewController("Loop");
        tree.Content.PushChildViewController("Next");
        // One second is ten laps of 0.1 s, yet a looping push tween never ends, so "Next" stays
        // queued in transCache.
        Headless.RunFor(1f);
        Assert.False(tree.Content.IsReadyTransition());
        Assert.Single(tree.Content.transCache);
    }
}
