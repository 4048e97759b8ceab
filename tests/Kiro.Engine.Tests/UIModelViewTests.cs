/*
 * Runs UIModelView on a headless engine and checks when its stage camera draws, what that camera
 * sees and how large its texture is. Cube makes the models, and ListOfModels puts several views in
 * a masked column so that visible and hidden ones can be compared. Tests that build a tree start a
 * canvas first, add nodes, then run frames with UIKit.Layout before they read cameras, textures or
 * mesh quads, because those follow from the layout.
 */
using System.Numerics;
using Kiro;
using Kiro.UI;

/// <summary>A 3D model shown in the UI through a camera that draws into a texture.</summary>
public class UIModelViewTests
{
    /// <summary>
    /// The collider is there for the picking check: once a view shows the model, it must be
    /// disabled.
    /// </summary>
    private static GameObject Cube(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshRenderer>(r => r.Mesh = MeshShapes.Box(new Vector3(0.4f, 0.6f, 0.4f)));
        go.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        return go;
    }

    // A scroll list whose viewport (a mask) shows 100 units of a column of 80-unit entries.
    private static (RectTransform content, List<UIModelView> views) ListOfModels(Canvas canvas, int count)
    {
        var viewport = UIKit.Node("Viewport", canvas, new(0.5f, 0.5f), Vector2.Zero, new(200, 100));
        viewport.Add<Mask>();
        // Anchor and pivot sit at the top edge, so the content grows downward and a positive Y
        // moves it up. Its height starts at 0 and the fitter sets it from the entries: three of 80
        // make 240.
        var content = UIKit.Node("Content", viewport, new(0.5f, 1), Vector2.Zero, new(200, 0));
        content.Pivot = new(0.5f, 1);
        var g = content.Add<VerticalLayoutGroup>();
        g.ChildControlHeight = g.ChildControlWidth = true;
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var views = new List<UIModelView>();
        for (var i = 0; i < count; i++)
        {
            var entry = UIKit.Node("Entry" + i, content, Vector2.Zero, Vector2.Zero, new(200, 80));
            entry.Add<LayoutElement>().PreferredHeight = 80;
            var holder = UIKit.Node("Base", entry, new(0.5f, 0.5f), Vector2.Zero, new(70, 70));
            var view = holder.Add<UIModelView>();
            view.Show(Cube("model" + i));
            views.Add(view);
        }
        return (content, views);
    }

    [Fact]
    public void A_model_in_a_scroll_list_is_drawn_through_its_texture_only_while_it_is_in_view()
    {
        var canvas = UIKit.Start();
        var (content, views) = ListOfModels(canvas, 3);
        // Measured from the top, the viewport covers 0 to 100, entry 0 covers 0 to 80 and entry 2
        // covers 160 to 240.
        UIKit.Layout(2);

        // Entry 0 lies in the viewport, entry 2 below it: only the visible one's camera draws.
        Assert.True(views[0].StageCamera!.DrawsThisFrame);
        Assert.False(views[2].StageCamera!.DrawsThisFrame);
        var quad = canvas.Mesh.Quads.Single(q => q.Texture == views[0].Texture);
        // A clip that is on and starts at or before the quad's index shows that the mask is in
        // force when the model's quad is drawn.
        Assert.Contains(canvas.Mesh.Clips, c => c.On && c.QuadIndex <= canvas.Mesh.Quads.IndexOf(quad));
        Assert.DoesNotContain(canvas.Mesh.Quads, q => q.Texture == views[2].Texture);

        content.AnchoredPosition = new(0, 160); // scrolled down by two entries
        UIKit.Layout(2);
        Assert.False(views[0].StageCamera!.DrawsThisFrame);
        Assert.True(views[2].StageCamera!.DrawsThisFrame);
    }

    [Fact]
    public void Stage_cameras_are_never_main_and_window_cameras_neither_draw_nor_pick_the_stage()
    {
        var canvas = UIKit.Start();
        var main = new GameObject("Main").AddComponent<Camera>();
        var holder = UIKit.Node("Base", canvas, new(0.5f, 0.5f), Vector2.Zero, new(120, 120));
        var view = holder.Add<UIModelView>();
        var model = Cube("tank");
        view.Show(model);
        UIKit.Layout();

        Assert.Same(main, Camera.Main);
        Assert.Equal(Camera.OffscreenLayer, model.Layer);
        // Layers are bits in the mask: zero here means the window camera skips the model's layer,
        // non-zero below means the stage camera includes it.
        Assert.Equal(0, main.CullingMask & (1 << model.Layer));
        Assert.NotEqual(0, view.StageCamera!.CullingMask & (1 << model.Layer));
        Assert.False(model.GetComponent<BoxCollider>()!.Enabled);

        // The camera frames the model: its centre projects to the middle of the texture.
        var centre = model.GetComponent<MeshRenderer>()!.WorldBounds.Center;
        var p = view.StageCamera.WorldToScreenPoint(centre);
        Assert.Equal(view.Texture!.Width / 2f, p.X, 1f);
        Assert.Equal(view.Texture.Height / 2f, p.Y, 1f);

        // A new model replaces the old one; a closed panel stops its camera.
        var next = Cube("plane");
        view.Show(next);
        // The view owns the model it shows: Show destroys the previous one, and destroying the
        // holder destroys the current one.
        Assert.True(model.IsDestroyed);
        holder.GameObject.SetActive(false);
        Assert.DoesNotContain(view.StageCamera, Camera.All);
        GameObject.Destroy(holder.GameObject);
        Assert.True(next.IsDestroyed);
    }

    [Fact]
    public void Once_drawn_a_view_redraws_every_other_frame_taking_turns_and_at_once_after_a_resize()
    {
        var canvas = UIKit.Start();
        var (_, views) = ListOfModels(canvas, 2);
        UIKit.Layout(2); // laid out, textures sized
        var due = new List<string>();
        for (var f = 0; f < 4; f++)
        {
            UIKit.Layout();
            due.Add(string.Concat(views.Select(v => v.StageCamera!.DrawsThisFrame ? "x" : ".")));
            foreach (var v in views) if (v.StageCamera!.DrawsThisFrame) v.Texture!.MarkDrawn(); // as the backend does
        }
        // Both draw at once, then the two neighbours (slots n and n + 1) take turns.
        Assert.Equal("xx", due[0]);
        // Which neighbour goes first depends on the slots they got, so both orders pass; the next
        // two checks demand strict alternation.
        Assert.Contains(due[1], new[] { "x.", ".x" });
        Assert.NotEqual(due[1], due[2]);
        Assert.Equal(due[1], due[3]);

        // Frame 3 repeats frame 1, so the view idle in frame 1 is idle now too. No frame runs
        // after the resize, so the resize alone makes it due.
        var idle = due[1] == "x." ? views[1] : views[0];
        idle.Texture!.Resize(300, 300);
        Assert.True(idle.StageCamera!.DrawsThisFrame);
    }

    /// <summary>
    /// Each side is size × density × 2, rounded up to a multiple of 16 and kept within 16 to 1024:
    /// 121 gives 242, then 256; 900 gives 1800, then 1024; 2 gives 4, then 16.
    /// </summary>
    [Theory]
    [InlineData(120, 120, 1f, 240, 240)]
    [InlineData(121, 60, 1f, 256, 128)]
    [InlineData(120, 120, 2f, 480, 480)]
    [InlineData(900, 2, 1f, 1024, 16)]
    public void The_texture_follows_the_element_in_device_pixels_drawn_twice_as_large(float w, float h, float density, int tw, int th)
    {
        Assert.Equal((tw, th), UIModelView.TextureSizeFor(new Vector2(w, h), density));
    }

    [Fact]
    public void Resizing_the_element_resizes_the_texture_and_asks_the_backend_for_a_new_buffer()
    {
        var canvas = UIKit.Start();
        var holder = UIKit.Node("Base", canvas, new(0.5f, 0.5f), Vector2.Zero, new(100, 100));
        var view = holder.Add<UIModelView>();
        UIKit.Layout(2);
        Assert.Equal(208, view.Texture!.Width);
        var version = view.Texture.Version;
        holder.SizeDelta = new(50, 100);
        UIKit.Layout(2);
        Assert.Equal((112, 208), (view.Texture.Width, view.Texture.Height));
        Assert.NotEqual(version, view.Texture.Version);
        var camera = view.StageCamera!;
        // The aspect comes from the rounded texture, 112 / 208 or about 0.538, not from the
        // element's own 50 / 100.
        Assert.Equal(112f / 208f, camera.Aspect, 3);
    }
}
