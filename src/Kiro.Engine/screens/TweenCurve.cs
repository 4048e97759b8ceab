namespace Kiro;

/// <summary>A key of a <see cref="TweenCurve"/>: time, value and the slopes arriving and leaving.</summary>
public readonly record struct Keyframe(float time, float value, float inTangent, float outTangent);

/// <summary>
/// A curve through keyframes, cubic Hermite between neighbours, held flat before the first
/// and after the last key. The default is the straight line from (0, 0) to (1, 1).
/// </summary>
public sealed class TweenCurve
{
    public List<Keyframe> keys { get; } = new();

    public TweenCurve(params Keyframe[] keyframes) => keys.AddRange(keyframes);

    public static TweenCurve Linear() => new(new Keyframe(0, 0, 0, 1), new Keyframe(1, 1, 1, 0));

    public float Evaluate(float t)
    {
        var n = keys.Count;
        if (n == 0) return 0;
        if (n == 1 || t <= keys[0].time) return keys[0].value;
        if (t >= keys[n - 1].time) return keys[n - 1].value;
        var i = 1;
        while (keys[i].time < t) i++;
        var a = keys[i - 1];
        var b = keys[i];
        var dt = b.time - a.time;
        if (dt <= 0) return b.value;
        var s = (t - a.time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        return (2 * s3 - 3 * s2 + 1) * a.value + (s3 - 2 * s2 + s) * dt * a.outTangent
             + (-2 * s3 + 3 * s2) * b.value + (s3 - s2) * dt * b.inTangent;
    }
}
