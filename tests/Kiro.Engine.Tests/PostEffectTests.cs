/*
 * Takes one camera through having no PostEffect, one without a material, a complete one and a
 * disabled one, and checks what PostEffect.Of returns at each step.
 */
using Kiro;

public class PostEffectTests
{
    [Fact]
    public void A_camera_has_a_post_effect_only_while_it_is_switched_on_with_a_material()
    {
        Headless.Start();
        try
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            Assert.Null(PostEffect.Of(cam));
            var post = cam.GameObject.AddComponent<PostEffect>();
            Assert.Null(PostEffect.Of(cam)); // no material: drawn as usual
            // The effect is drawn by the material's Program, so a copied material must carry it
            // along.
            var m = new Material("Old photo") { Program = PostEffect.Vignette };
            post.effect = m;
            Assert.Same(m, PostEffect.Of(cam));
            post.Enabled = false;
            Assert.Null(PostEffect.Of(cam));
            Assert.Equal(PostEffect.Vignette, new Material(m).Program); // copies keep the program
        }
        finally { Engine.Reset(); }
    }
}
