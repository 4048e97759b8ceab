/*
 * Opens each menu screen at several window sizes and checks the screen rectangles of its active
 * buttons and its panel. The title is started first in every case, and the other screens are
 * pushed over it as dialogs, so the screen under test is on top of the content stack or the dialog
 * stack. All missions count as played, which brings up the optional buttons too.
 */
using Kiro;
using Kiro.UI;
using Kiro.Utility;

/// <summary>Every menu screen at window sizes from small to large and tall: its buttons inside the window and apart.</summary>
[Collection(MenuScreensTests.Collection)]
public class MenuLayoutTests : MenusTestBase
{
    public MenuLayoutTests() : base("hexfront-layout-") { }

    public static TheoryData<int, int, string> Cases()
    {
        // Seven sizes times four screens give 28 cases.
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (800, 600), (1280, 720), (2560, 1440), (720, 1280), (600, 1000), (2560, 1080), (1024, 1024) })
            foreach (var screen in new[] { "Title", "Settings", "MissionSelect", "ArcadeSelect" })
                data.Add(w, h, screen);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Buttons_stay_inside_the_window_and_apart(int w, int h, string screen)
    {
        // The size is set before the screens are built, so they are laid out for it from the
        // start.
        Resize(w, h);
        AllMissionsPlayed();
        GameResource.CreateExData(); // every button of the title shows
        Start("Title");
        if (screen != "Title")
        {
            UrlScheme.Open("menu://push.dialog/" + screen);
            Headless.RunFor(0.6f);
        }
        var top = screen == "Title" ? Content.GetStackTopViewController()! : Dialog.GetStackTopViewController()!;
        var buttons = new List<ClickAction>();
        top.GameObject.GetComponentsInChildren(buttons, false);
        // the mission entries scroll inside their list: only the screen's own buttons count here
        buttons.RemoveAll(b => b.GameObject.Name == "Entry");
        Assert.NotEmpty(buttons);
        var rects = buttons.Select(b => (b.GameObject.Name, r: b.GetComponent<RectTransform>()!.ScreenRect)).ToList();
        // The far edges may pass the window by half a pixel to allow for rounding; the near edges
        // get no such margin.
        foreach (var (name, r) in rects)
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w + 0.5f && r.YMax <= h + 0.5f, $"{screen} {name} {r} leaves {w}x{h}");
        // Starting j at i + 1 compares each pair once and never a button with itself.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].r.Overlaps(rects[j].r), $"{screen}: {rects[i].Name} {rects[i].r} overlaps {rects[j].Name} {rects[j].r} at {w}x{h}");
        var images = new List<Image>();
        top.GameObject.GetComponentsInChildren(images, false);
        var panel = images.FirstOrDefault(i => i.GameObject.Name == "Panel");
        // A screen without an active image named "Panel" passes with the button checks alone.
        if (panel != null)
        {
            var p = panel.RectTransform.ScreenRect;
            Assert.True(p.X >= 0 && p.Y >= 0 && p.XMax <= w + 0.5f && p.YMax <= h + 0.5f, $"{screen} panel {p} leaves {w}x{h}");
        }
    }
}
