/*
 * Builds one scene in Setup and measures two things on it: a whole logic tick and a single raycast
 * from the camera. The scene lives in the engine's global state, so LogicFrame needs only
 * Engine.Tick, and the camera is the one object kept in a field.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kiro;

/// <summary>
/// The engine's logic frame without drawing: a map of 900 hex objects with colliders, 100 units
/// with a bobbing component and 200 looping tweens, stepped by Engine.Tick; and screen-point picking.
/// </summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private Camera _camera = null!;

    private sealed class Bob : Component
    {
        public float Phase;
        /// <summary>
        /// Only Y is replaced, swinging between -0.1 and 0.1; X and Z keep their values.
        /// </summary>
        protected override void Update() =>
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, MathF.Sin(Time.GameTime + Phase) * 0.1f, Transform.LocalPosition.Z);
    }

    [GlobalSetup]
    public void Setup()
    {
        Headless.Start();
        var map = new GameObject("Map");
        var mesh = MeshShapes.HexPrism(0.52f, 0.577f, -0.6f, 1);
        var mat = new Material("m", new Color(0.4f, 0.7f, 0.3f));
        for (var id = 0; id < 900; id++)
        {
            var hex = new GameObject("HEX" + id, map.Transform);
            // Columns come from id % 30 and rows from id / 30, with odd columns shifted by half a
            // hex: id 31 lands at x 0.78125, z -1.5.
            hex.Transform.LocalPosition = new Vector3(id % 30 * 0.78125f, 0, -(id / 30) - (id % 30 % 2) * 0.5f);
            hex.AddComponent<MeshRenderer>(r => { r.Mesh = mesh; r.Material = mat; });
            hex.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1.6f, 1.1f));
        }
        // Runs while the map holds only hexes; the moving units are attached afterwards, one to
        // each ninth child.
        StaticBatch.Build(map);
        for (var i = 0; i < 100; i++)
        {
            var u = new GameObject("UNIT" + i, map.Transform.GetChild(i * 9));
            u.AddComponent<Bob>(b => b.Phase = i);
            u.AddComponent<TweenScale>(t => { t.style = Tween.Style.PingPongLoop; t.to = new Vector3(1.2f); });
            u.AddComponent<TweenRotation>(t => { t.style = Tween.Style.Loop; t.to = new Vector3(0, 360, 0); });
        }
        var cam = new GameObject("cam");
        _camera = cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(11, 20, -35);
        cam.Transform.LookAt(new Vector3(11, 0, -15));
        Headless.Frames(5);
    }

    [Benchmark]
    public void LogicFrame() => Engine.Tick(1f / 60f);

    [Benchmark]
    public bool PickHexUnderPointer() =>
        Physics.Raycast(_camera.ScreenPointToRay(new Vector2(640, 360)), out _);
}
