/*
 * Turns elapsed time into a whole number of new particles each frame, gives each random values
 * between the configured limits, and appends them to the inherited list. The base update then
 * ages, moves and removes particles, so it runs after emission and new ones are aged in their
 * first frame too.
 */
using System.Numerics;

namespace Kiro.UI;

/// <summary>Emits particles at random points of its rectangle at a steady rate.</summary>
public class uGuiParticleSystem : uGuiParticleBase
{
    public float emissionRate = 10f;
    public float lifeTimeMin = 1f, lifeTimeMax = 1f;
    public float startSizeMin = 1f, startSizeMax = 1f;
    public float endSizeMin = 10f, endSizeMax = 10f;
    public Vector2 startVelocityMin, startVelocityMax, endVelocityMin, endVelocityMax;
    public float startRotationMin, startRotationMax, endRotationMin, endRotationMax;
    public Color startColor = Color.white, endColor = Color.white;
    public int startSprite, endSprite;
    public float emission;

    private readonly Random random = new(11);

    protected override void Update()
    {
        emission += emissionRate * Time.DeltaTime;
        var count = (int)emission;
        // Keeps the fraction for later frames: at rate 10 and 0.016 seconds a frame, 0.16
        // accumulates, and the seventh frame reaches 1.12, emits one and keeps 0.12.
        emission -= count;
        var size = RectTransform.Size;
        // Particles due in the same frame are staggered by their delay: three start at 0, 0.1 and
        // 0.2 seconds, hidden and still until then.
        for (var i = 0; i < count; i++)
        {
            particles.Add(new uGuiParticle
            {
                position = new Vector2(R(0, size.X), R(0, size.Y)),
                lifeTime = R(lifeTimeMin, lifeTimeMax),
                startScale = R(startSizeMin, startSizeMax),
                endScale = R(endSizeMin, endSizeMax),
                startVelocity = new Vector2(R(startVelocityMin.X, startVelocityMax.X), R(startVelocityMin.Y, startVelocityMax.Y)),
                endVelocity = new Vector2(R(endVelocityMin.X, endVelocityMax.X), R(endVelocityMin.Y, endVelocityMax.Y)),
                startRotation = R(startRotationMin, startRotationMax),
                endRotation = R(endRotationMin, endRotationMax),
                startColor = startColor,
                endColor = endColor,
                startFrame = startSprite,
                endFrame = endSprite,
                delay = 0.1f * i,
            });
        }
        base.Update();
    }

    private float R(float a, float b) => a + (float)random.NextDouble() * (b - a);
}
