using Kiro;
using Kiro.UI;

/// <summary>
/// The game's screen tree: a root manager on the menu canvas holding the named managers
/// "content" (main screens) and "dialog" (dialogs over them, with dimming); the tutorial
/// pointer goes on the root's own stack above both. A second canvas above everything draws the
/// click feedback.
/// </summary>
public static class GameScreenTree
{
    public static RootViewControllerManager Build()
    {
        var root = Engine.Build(() =>
        {
            var rt = MenuKit.Node("MenuRoot", null);
            rt.GameObject.AddComponent<Canvas>();
            rt.GameObject.AddComponent<RootViewControllerManager>(m => m.acceptBack = false);
            rt.GameObject.AddComponent<Advertise>();

            MenuKit.Node("content", rt.Transform).Stretch().GameObject.AddComponent<ViewControllerManager>(m =>
            {
                m.acceptBack = false;
                m.ManagerName = "content";
            });

            var dialog = MenuKit.Node("dialog", rt.Transform).Stretch();
            var fade = MenuKit.Node("CommonFade", dialog.Transform).Stretch();
            fade.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
            var fadeImage = fade.GameObject.AddComponent<Image>(i =>
            {
                i.Color = new Color(0.02f, 0.03f, 0.08f, 0.35f);
                i.Enabled = false;
            });
            fade.GameObject.AddComponent<TweenAlphaTo>(t => t.Enabled = false);
            dialog.GameObject.AddComponent<SimpleDialogViewControllerManager>(m =>
            {
                m.acceptBack = false;
                m.singleModal = true;
                m.defaultFadeColor = MenuKit.Dim;
                m.commonFadeImage = fadeImage;
                m.firstSiblingIndex = 1;
                m.ManagerName = "dialog";
            });
            return rt.GameObject;
        });

        Engine.Build(() =>
        {
            var touch = MenuKit.Node("TouchFeedback", null);
            touch.GameObject.AddComponent<Canvas>(c => c.SortingOrder = 100);
            var layer = MenuKit.Node("Particles", touch.Transform).Stretch();
            layer.GameObject.AddComponent<TouchParticle>(p =>
            {
                p.texture = TouchRings.Texture();
                p.divide = TouchRings.Divide;
            });
            return touch.GameObject;
        });
        var manager = root.GetComponent<RootViewControllerManager>()!;
        // Set up now rather than at the first frame: the first screen is pushed right after this.
        manager.Setup();
        return manager;
    }
}
