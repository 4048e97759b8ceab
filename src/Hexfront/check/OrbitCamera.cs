using System.Numerics;
using Kiro;

/// <summary>Circles the check scenes' camera around a centre, looking at it.</summary>
internal sealed class Orbit : Component
{
    public Vector3 Centre;
    public float Radius, Height, Speed, Angle;

    protected override void LateUpdate()
    {
        Angle += Speed * Time.DeltaTime;
        Transform.Position = Centre + new Vector3(MathF.Sin(Angle) * Radius, Height, MathF.Cos(Angle) * Radius);
        Transform.LookAt(Centre);
    }

    protected override void Start() => LateUpdate();
}
