/*
 * Turns the engine's cameras and renderers into Raylib and rlgl calls. Load must run once a window
 * is open, before the first DrawScene. DrawScene goes through the cameras twice, first those with
 * a target texture, then those of the window, and DrawCamera does the work for one camera:
 * matrices, frustum planes, light uniforms, then two lists filled from Renderer.All. Meshes are
 * drawn at once with one shared material, while sprites and particles are queued in rlgl's batch,
 * so the batch is flushed around state changes. GPU copies hang on the engine object's BackendData
 * with the version they were made from.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Kiro.Raylib.RaylibConvert;
using RL = Raylib_cs.Raylib;

namespace Kiro.Raylib;

/// <summary>
/// Draws the engine's 3D scene with Raylib: for every running camera, by depth, the opaque
/// renderers (frustum-culled) with the lit shader, then sprites and particles far to near.
/// Meshes and textures are uploaded on first use and again when their version changes.
/// Nothing is allocated per frame once everything is uploaded.
/// </summary>
internal sealed unsafe class RaylibRenderer
{
    private Shader _shader;
    private Raylib_cs.Material _material;
    /// <summary>
    /// _white stands in for a missing material texture and leaves colours unchanged when
    /// multiplied; _dot is used by particle systems that have no texture.
    /// </summary>
    private Raylib_cs.Texture2D _white, _dot;
    private int _locLightDir, _locLightColor, _locAmbient, _locViewPos, _locLit, _locEmission;
    private readonly List<Renderer> _visible = new(1024);
    private readonly List<Renderer> _blended = new(256);
    private readonly DistanceComparer _byDistance = new();
    private readonly Comparison<Renderer> _farFirst;
    /// <summary>
    /// Each plane is a normal (X, Y, Z) pointing into the view and an offset W. They are not
    /// normalised, which is enough because InFrustum tests only the sign.
    /// </summary>
    private readonly Vector4[] _planes = new Vector4[6];

    /// <summary>Draw calls issued in the last frame (for the check scene's readout).</summary>
    internal int DrawCalls { get; private set; }

    /// <summary>Triangles of the meshes drawn in the last frame.</summary>
    internal int Triangles { get; private set; }

    private sealed class GpuMesh
    {
        /// <summary>
        /// A field and not a property, so that UploadMesh can take it by reference and write the
        /// GPU buffer ids into it.
        /// </summary>
        public Raylib_cs.Mesh Mesh;
        public int Version;
    }

    private sealed class GpuTexture
    {
        public Raylib_cs.Texture2D Texture;
        public int Version;
    }

    public RaylibRenderer() => _farFirst = _byDistance.Compare; // one delegate, so sorting allocates nothing

    internal void Load()
    {
        _shader = RL.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locLightDir = RL.GetShaderLocation(_shader, "lightDir");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambientColor");
        _locViewPos = RL.GetShaderLocation(_shader, "viewPos");
        _locLit = RL.GetShaderLocation(_shader, "lit");
        _locEmission = RL.GetShaderLocation(_shader, "emission");
        _locTextured = RL.GetShaderLocation(_shader, "textured");
        // The default material brings the map array that DrawOpaque writes colour and texture into
        // for each draw; only its shader is replaced.
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        _white = MakeTexture(1, 1, static (_, _) => new Color32(255, 255, 255, 255));
        // soft round dot for particles
        _dot = MakeTexture(32, 32, static (x, y) =>
        {
            // The centre lies between pixels 15 and 16. At (15, 15) the distance is about 0.044,
            // so a is 0.956 and the alpha 232; in the corners the distance passes 1 and the clamp
            // gives 0.
            var dx = (x - 15.5f) / 16f;
            var dy = (y - 15.5f) / 16f;
            var a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
            return new Color32(255, 255, 255, (byte)(a * a * 255));
        });
        RL.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    private static Raylib_cs.Texture2D MakeTexture(int w, int h, Func<int, int, Color32> paint)
    {
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) pixels[y * w + x] = paint(x, y);
        fixed (Color32* p = pixels)
        {
            // The image only borrows the pinned array, and the pixels are copied to the GPU before
            // the pin ends. It must not go to UnloadImage, which would free memory Raylib does not
            // own.
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return RL.LoadTextureFromImage(img);
        }
    }

    /// <summary>Draws every camera of the frame; false when no camera drew to the window.</summary>
    internal bool DrawScene()
    {
        DrawCalls = 0;
        Triangles = 0;
        var cams = Camera.All;
        // Pictures for the UI first: the window's cameras and the UI then draw over a bound window.
        for (var i = 0; i < cams.Count; i++)
        {
            var cam = cams[i];
            if (cam.TargetTexture is not { } target || !cam.DrawsThisFrame) continue;
            RL.BeginTextureMode(RenderTargets.Of(target));
            DrawCamera(cam, true);
            RL.EndTextureMode();
            // RenderTargets.Of chose the buffer that is not the latest, and Drawn now makes it the
            // latest. The two must stay paired in this order, or the UI would be shown the wrong
            // buffer.
            RenderTargets.Drawn(target);
            target.MarkDrawn();
        }
        // Stays true until a window camera has drawn, so it serves both as the sign to clear the
        // colour and, negated, as the result.
        var first = true;
        for (var i = 0; i < cams.Count; i++)
        {
            if (cams[i].TargetTexture != null) continue;
            if (PostEffect.Of(cams[i]) is { } effect) _post.Draw(this, cams[i], effect, first);
            else DrawCamera(cams[i], first);
            first = false;
        }
        return !first;
    }

    private readonly PostPass _post = new();

    /// <summary>
    /// Draws into whatever target is bound. With first set, even a depth-only camera clears the
    /// colour, as nothing of this frame lies under it; target textures always pass true.
    /// </summary>
    internal void DrawCamera(Camera cam, bool first)
    {
        // Quads still queued belong to the earlier state and must be drawn before the clear and
        // the new matrices.
        Rlgl.DrawRenderBatchActive();
        if (!cam.ClearDepthOnly) RL.ClearBackground(ToRaylib(cam.BackgroundColor));
        else if (first) RL.ClearBackground(ToRaylib(cam.BackgroundColor));
        else GlDepth.Clear();

        var view = cam.ViewMatrix;
        var proj = cam.ProjectionMatrix;
        // The projection is pushed and popped at the end; the model-view matrix is not saved but
        // left as identity.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(ToRaylib(view));
        Rlgl.EnableDepthTest();

        // System.Numerics multiplies row vectors from the left, so view comes before projection.
        SetFrustum(view * proj);
        var camPos = cam.Transform.Position;
        SetLightUniforms(camPos);

        _visible.Clear();
        _blended.Clear();
        var all = Renderer.All;
        var mask = cam.CullingMask;
        for (var i = 0; i < all.Count; i++)
        {
            var r = all[i];
            // Layer 3 tests bit 8 of the mask; a renderer whose bit is clear is skipped for this
            // camera only.
            if ((mask & (1 << r.GameObject.Layer)) == 0) continue;
            // Particle systems skip the bounds test and are kept wherever they are.
            if (r is not ParticleSystem && !InFrustum(r.WorldBounds)) continue;
            if (r.IsTransparent) _blended.Add(r); else _visible.Add(r);
        }

        for (var i = 0; i < _visible.Count; i++) DrawOpaque(_visible[i]);

        if (_blended.Count > 0)
        {
            // The comparer reads these two fields during the sort, so they must be set for this
            // camera first.
            _byDistance.Eye = camPos;
            _byDistance.Forward = cam.Transform.Forward;
            _blended.Sort(_farFirst);
            Rlgl.DrawRenderBatchActive();
            // Quads are to be seen from both sides. Without depth writes, blended surfaces do not
            // hide one another, yet the depth test still hides them behind opaque ones.
            Rlgl.DisableBackfaceCulling();
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _blended.Count; i++) DrawBlended(_blended[i], cam);
            // The queued quads need the state set above, so they are flushed before it is
            // restored.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetBlendMode(BlendMode.Alpha);
        }

        // rlgl applies the current matrices when it flushes, so this has to come before the pop.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Runs for each camera because viewPos differs. The light direction is the way the light
    /// travels (the shader negates it) and must not be zero, since normalising would give NaN.
    /// Colour alpha is dropped.
    /// </summary>
    private void SetLightUniforms(Vector3 camPos)
    {
        var dir = Vector3.Normalize(RenderSettings.LightDirection);
        var lc = RenderSettings.LightColor;
        var ac = RenderSettings.AmbientColor;
        var l = new Vector3(lc.r, lc.g, lc.b);
        var a = new Vector3(ac.r, ac.g, ac.b);
        RL.SetShaderValue(_shader, _locLightDir, &dir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, &l, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locAmbient, &a, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locViewPos, &camPos, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// The values last sent to the shader, which keeps them between draws. Lit and textured are 0
    /// or 1, so -1 forces the first send. Code that sets these uniforms elsewhere must update these
    /// fields too.
    /// </summary>
    private float _lastLit = -1, _lastEmission = -1, _lastTextured = -1;
    private int _locTextured;

    /// <summary>
    /// Also draws transparent meshes, called from DrawBlended under its blend and depth state.
    /// Without a material the mesh is lit, untextured, without emission, and coloured by its tint
    /// alone.
    /// </summary>
    private void DrawOpaque(Renderer r)
    {
        if (r is not MeshRenderer mr || mr.Mesh == null) return;
        var mat = mr.Material;
        var gpu = Upload(mr.Mesh);
        var color = mat != null ? ColorMath.Multiply(mat.Color, mr.Tint) : mr.Tint;
        var lit = mat == null || mat.Lit ? 1f : 0f;
        var emission = mat?.Emission ?? 0f;
        if (lit != _lastLit) { RL.SetShaderValue(_shader, _locLit, &lit, ShaderUniformDataType.Float); _lastLit = lit; }
        if (emission != _lastEmission) { RL.SetShaderValue(_shader, _locEmission, &emission, ShaderUniformDataType.Float); _lastEmission = emission; }
        // untextured meshes (nearly all) skip the texture fetch: on a software renderer it is a large part of each pixel
        var textured = mat?.Texture != null ? 1f : 0f;
        if (textured != _lastTextured) { RL.SetShaderValue(_shader, _locTextured, &textured, ShaderUniformDataType.Float); _lastTextured = textured; }
        // The one material is overwritten for each mesh; this works because DrawMesh draws
        // immediately and does not queue.
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = mat?.Texture != null ? Upload(mat.Texture) : _white;
        RL.DrawMesh(gpu.Mesh, _material, ToRaylib(mr.Transform.LocalToWorld));
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    /// <summary>
    /// Sprite renderers without a sprite and particle systems without particles match no case, so
    /// they draw nothing and are not counted.
    /// </summary>
    private void DrawBlended(Renderer r, Camera cam)
    {
        switch (r)
        {
            case MeshRenderer mr:
                DrawOpaque(mr);
                break;
            case SpriteRenderer sr when sr.Sprite != null:
                DrawSprite(sr, cam);
                break;
            case ParticleSystem ps when ps.ParticleCount > 0:
                DrawParticles(ps, cam);
                break;
        }
    }

    private void DrawSprite(SpriteRenderer sr, Camera cam)
    {
        var sprite = sr.Sprite!;
        var tex = Upload(sprite.Texture);
        var rect = sr.LocalRect;
        Matrix4x4 m;
        if (sr.Billboard)
        {
            var t = sr.Transform;
            // Keeps the sprite's own scale and position but takes the camera's rotation. Row
            // vectors apply the factors from left to right: scale, rotate, then move.
            m = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(cam.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
        else m = sr.Transform.LocalToWorld;
        // LocalRect holds two corners, (X, Y) and (Z, W), whereas sprite.Rect below holds a corner
        // and a size.
        var a = Vector3.Transform(new Vector3(rect.X, rect.Y, 0), m);
        var b = Vector3.Transform(new Vector3(rect.Z, rect.Y, 0), m);
        var c = Vector3.Transform(new Vector3(rect.Z, rect.W, 0), m);
        var d = Vector3.Transform(new Vector3(rect.X, rect.W, 0), m);
        var tw = (float)sprite.Texture.Width;
        var th = (float)sprite.Texture.Height;
        // Pixels to texture coordinates: X 16 and width 32 in a texture 64 wide give 0.25 to 0.75.
        // Image rows run downwards, so v1 goes to the corners at rect.Y.
        var u0 = sprite.Rect.X / tw;
        var u1 = (sprite.Rect.X + sprite.Rect.Z) / tw;
        var v0 = sprite.Rect.Y / th;
        var v1 = (sprite.Rect.Y + sprite.Rect.W) / th;
        var col = ToRaylib(sr.Color);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        DrawCalls++;
    }

    /// <summary>
    /// Builds one quad per particle in world space from the camera's right and up axes, in array
    /// order; particles are not sorted within a system.
    /// </summary>
    private void DrawParticles(ParticleSystem ps, Camera cam)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        var tex = ps.Texture != null ? Upload(ps.Texture) : _dot;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        var parts = ps.Particles;
        for (var i = 0; i < parts.Length; i++)
        {
            ps.Sample(parts[i], out var color, out var size);
            var col = ToRaylib(color);
            var p = parts[i].Position;
            // Half the size to each side of the position: size 2 reaches 1 unit left, right, up
            // and down.
            var rx = right * (size * 0.5f);
            var uy = up * (size * 0.5f);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            var a = p - rx - uy; var b = p + rx - uy; var c = p + rx + uy; var d = p - rx + uy;
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(a.X, a.Y, a.Z);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(c.X, c.Y, c.Z);
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(d.X, d.Y, d.Z);
        }
        Rlgl.End();
        // Flushed before the blend mode goes back, so that additive particles are drawn as such.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawCalls++;
    }

    // ---- uploads ----

    private static GpuMesh Upload(Kiro.Mesh mesh)
    {
        if (mesh.BackendData is GpuMesh g && g.Version == mesh.Version) return g;
        // The vertex count may have changed with the version, so the old buffers are freed and the
        // mesh is built anew.
        if (mesh.BackendData is GpuMesh old) RL.UnloadMesh(old.Mesh);
        g = new GpuMesh { Version = mesh.Version, Mesh = Build(mesh) };
        RL.UploadMesh(ref g.Mesh, false);
        mesh.BackendData = g;
        return g;
    }

    private static Raylib_cs.Mesh Build(Kiro.Mesh src)
    {
        // Raylib's indices are 16-bit. A larger mesh is written out without indices, one vertex
        // per index: 70,000 vertices with 300,000 indices become 300,000 vertices and 100,000
        // triangles.
        var indexed = src.Vertices.Length <= ushort.MaxValue;
        var count = indexed ? src.Vertices.Length : src.Indices.Length;
        var m = new Raylib_cs.Mesh(count, src.Indices.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        var pos = m.VerticesAs<Vector3>();
        var nor = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        var col = m.ColorsAs<Color32>();
        for (var i = 0; i < count; i++)
        {
            var k = indexed ? i : src.Indices[i];
            pos[i] = src.Vertices[k];
            // Normals and texture coordinates may be missing or short, and gaps get defaults.
            // Colours may be null, but otherwise need an entry for each vertex used.
            nor[i] = src.Normals.Length > k ? src.Normals[k] : Vector3.UnitY;
            uv[i] = src.Uv.Length > k ? src.Uv[k] : Vector2.Zero;
            col[i] = src.Colors != null ? src.Colors[k] : new Color32(255, 255, 255, 255);
        }
        if (indexed)
        {
            m.AllocIndices();
            var idx = m.IndicesAs<ushort>();
            for (var i = 0; i < src.Indices.Length; i++) idx[i] = (ushort)src.Indices[i];
        }
        return m;
    }

    /// <summary>
    /// An unchanged version returns the cached texture. Changed pixels of the same size are written
    /// into the existing texture, which keeps its id; otherwise a new one is created.
    /// </summary>
    private static Raylib_cs.Texture2D Upload(Kiro.Texture2D tex)
    {
        if (tex.BackendData is GpuTexture g && g.Version == tex.Version) return g.Texture;
        fixed (Color32* p = tex.Pixels)
        {
            if (tex.BackendData is GpuTexture old && old.Texture.Width == tex.Width && old.Texture.Height == tex.Height)
            {
                RL.UpdateTexture(old.Texture, p);
                old.Version = tex.Version;
                return old.Texture;
            }
            var img = new Image { Data = p, Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(t, tex.PointFilter ? TextureFilter.Point : TextureFilter.Bilinear);
            tex.BackendData = new GpuTexture { Texture = t, Version = tex.Version };
            return t;
        }
    }

    /// <summary>The GPU texture behind an engine texture (for the UI drawing code).</summary>
    internal static Raylib_cs.Texture2D TextureOf(Kiro.Texture2D tex) => Upload(tex);

    // ---- culling ----

    private void SetFrustum(in Matrix4x4 m)
    {
        // Each clip coordinate is the dot product of a point with one column of the matrix, so the
        // columns yield the planes.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        // A visible point has x, y and z between -w and w. With x = -3 and w = 2, c4 + c1 gives
        // -1, which is outside.
        _planes[0] = c4 + c1; _planes[1] = c4 - c1;
        _planes[2] = c4 + c2; _planes[3] = c4 - c2;
        _planes[4] = c4 + c3; _planes[5] = c4 - c3;
    }

    // the box's corner furthest along each plane's normal: outside one plane, the box is not seen
    private bool InFrustum(in Bounds b)
    {
        if (b.IsEmpty) return false;
        for (var i = 0; i < 6; i++)
        {
            var p = _planes[i];
            var x = p.X >= 0 ? b.Max.X : b.Min.X;
            var y = p.Y >= 0 ? b.Max.Y : b.Min.Y;
            var z = p.Z >= 0 ? b.Max.Z : b.Min.Z;
            // A box near a corner of the view can pass every plane and still be out of sight; that
            // costs a draw but loses nothing visible.
            if (p.X * x + p.Y * y + p.Z * z + p.W < 0) return false;
        }
        return true;
    }

    // Depth along the view direction, not distance to the eye: quads that face the camera one in
    // front of the other (a bar over its frame) keep their order wherever they are on screen.
    private sealed class DistanceComparer : IComparer<Renderer>
    {
        public Vector3 Eye;
        public Vector3 Forward;
        public int Compare(Renderer? a, Renderer? b)
        {
            var da = Vector3.Dot(a!.Transform.Position - Eye, Forward);
            var db = Vector3.Dot(b!.Transform.Position - Eye, Forward);
            // Reversed operands put the larger depth first: for a at 2 and b at 10 the result is
            // positive, so b is drawn before a. Equal depths have no fixed order, as List.Sort is
            // not stable.
            return db.CompareTo(da);
        }
    }

    /// <summary>Clears only the depth buffer (for a camera drawn over another); Raylib offers no call for it.</summary>
    private static class GlDepth
    {
        private const uint DepthBufferBit = 0x00000100;
        /// <summary>
        /// Set when the library or its entry point is missing, which shows only at the first call;
        /// later calls then return at once and leave the depth buffer as it is.
        /// </summary>
        private static bool _failed;

        [DllImport("libGL.so.1", EntryPoint = "glClear")]
        private static extern void GlClear(uint mask);

        internal static void Clear()
        {
            if (_failed) return;
            Rlgl.DrawRenderBatchActive();
            try { GlClear(DepthBufferBit); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _failed = true; }
        }
    }
}
