using System.Numerics;
using Kiro;

// Plays an effect like the battle's effect pool: on, travelling from From to To, then off.
internal sealed class EffectReplay : Component
{
    public Transform Effect = null!;
    public Vector3 From, To, Aim;
    public float Length = 0.5f;
    private float _t;
    private const float Period = 3f;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        if (_t >= Period) _t -= Period;
        var on = _t >= 0 && _t < Length;
        // placed before switching on, as the battle's pool does
        Effect.LocalPosition = Vector3.Lerp(From, To, Math.Clamp(_t / Length, 0, 1));
        if (To == From) Effect.LookAt(Effect.Parent!.TransformPoint(Aim));
        if (Effect.GameObject.ActiveSelf != on) Effect.GameObject.SetActive(on);
    }
}
