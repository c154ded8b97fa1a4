using System.Numerics;
using System.Runtime.CompilerServices;
using Curbside.Engine;
using Curbside.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineMesh = Curbside.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Curbside.Desktop;

/// <summary>Draws the sky and the scene's live renderers from the drawing camera with the lit shader.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private sealed class GpuMesh
    {
        public RlMesh Mesh;
        public long LastUsed;
    }

    private readonly Dictionary<EngineMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<EngineMesh> _evict = [];
    private readonly List<MeshRenderer> _transparent = [];
    private readonly List<MeshRenderer> _opaque = [];
    // Renderers of instanced materials in view, drawn a mesh and material at a time.
    private readonly List<MeshRenderer> _batched = [];
    private readonly List<MeshRenderer> _batchedTransparent = [];
    private Matrix4x4[] _instances = new Matrix4x4[64];
    private static readonly Comparison<MeshRenderer> ByMeshAndMaterial = (a, b) =>
    {
        var c = RuntimeHelpers.GetHashCode(a.Mesh).CompareTo(RuntimeHelpers.GetHashCode(b.Mesh));
        return c != 0 ? c : RuntimeHelpers.GetHashCode(a.Material).CompareTo(RuntimeHelpers.GetHashCode(b.Material));
    };
    private readonly List<float> _opaqueDepth = [];
    private Quaternion _viewInverse;
    private float _tanY, _tanX, _far;
    // The lit lamps that reach the view, nearest the eye first; each draw takes those that reach its mesh.
    private const int MaxCandidates = 32;
    private readonly LightSource?[] _nearLights = new LightSource?[MaxCandidates];
    private readonly float[] _nearDistance = new float[MaxCandidates];
    private readonly Vector4[] _candidatePos = new Vector4[MaxCandidates];
    private readonly Vector4[] _candidateColor = new Vector4[MaxCandidates];
    private readonly Vector4[] _candidateDir = new Vector4[MaxCandidates];
    private int _candidates;
    private int _lampsPerPixel;
    private readonly int[] _picked = new int[LitShader.MaxLights];
    private RenderWorld? _world;
    private Atmosphere? _look;
    private long _setup;
    private readonly Vector4[] _lightPos = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightColor = new Vector4[LitShader.MaxLights];
    private readonly Vector4[] _lightDir = new Vector4[LitShader.MaxLights];
    // The scene's façade styles as the shader takes them, refreshed once a frame.
    private readonly Vector4[] _facadeGrid = new Vector4[FacadeStyle.MaxStyles];
    private readonly Vector4[] _facadeGlass = new Vector4[FacadeStyle.MaxStyles];
    private readonly Vector4[] _facadeFrame = new Vector4[FacadeStyle.MaxStyles];
    private readonly Vector4[] _facadeSign = new Vector4[FacadeStyle.MaxStyles];
    private Vector4 _litWindows;
    // One compiled shader per lamp count, with its uniform locations.
    private sealed class Program
    {
        public Program(int lamps, bool baked, bool facade, bool instanced)
        {
            Lamps = lamps;
            Baked = baked;
            Facade = facade;
            Instanced = instanced;
            Shader = LoadShaderFromMemory(LitShader.VertexFor(instanced), LitShader.FragmentFor(lamps, baked, facade));
            // The copies' model matrices come as an attribute where a single draw's come as a uniform.
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
            BakedRect = GetShaderLocation(Shader, "bakedRect");
            Emission = GetShaderLocation(Shader, "emission");
            Unlit = GetShaderLocation(Shader, "unlit");
            Specular = GetShaderLocation(Shader, "specular");
            ViewPos = GetShaderLocation(Shader, "viewPos");
            SunDir = GetShaderLocation(Shader, "sunDir");
            SunColor = GetShaderLocation(Shader, "sunColor");
            Ambient = GetShaderLocation(Shader, "ambient");
            FogColor = GetShaderLocation(Shader, "fogColor");
            FogRange = GetShaderLocation(Shader, "fogRange");
            LightPos = GetShaderLocation(Shader, "lightPosRange");
            LightColor = GetShaderLocation(Shader, "lightColor");
            LightDir = GetShaderLocation(Shader, "lightDirCos");
            FacadeGrid = GetShaderLocation(Shader, "facadeGrid");
            FacadeGlass = GetShaderLocation(Shader, "facadeGlass");
            FacadeFrame = GetShaderLocation(Shader, "facadeFrame");
            FacadeSign = GetShaderLocation(Shader, "facadeSign");
            LitWindows = GetShaderLocation(Shader, "litWindows");
        }

        public readonly int Lamps;
        public readonly bool Baked;
        public readonly bool Facade;
        public readonly bool Instanced;
        public readonly int BakedRect;
        public readonly Shader Shader;
        public readonly int Emission, Unlit, Specular, ViewPos, SunDir, SunColor, Ambient, FogColor, FogRange, LightPos, LightColor, LightDir;
        public readonly int FacadeGrid, FacadeGlass, FacadeFrame, FacadeSign, LitWindows;
        // The frame setup this program last had the frame's values from, and the lamps it was last given.
        public long FrameSet = -1;
        public readonly int[] LampsSet = new int[LitShader.MaxLights];
        public int LampsSetCount = -1;
    }

    // Compiled on first use: a day scene never builds the lamp variants. The first half draw without the baked
    // street light, the second with it.
    private readonly Program?[] _programs;
    // The scene's baked street light, uploaded once per map.
    private LightMap? _bakedMap;
    private Texture2D _bakedTexture;
    private bool _bakedOn;
    private Vector4 _bakedRect;
    private Program _program;
    private RlMaterial _material;
    private Texture2D _defaultTexture;
    private long _frame;
    private Vector3 _eye;

    public SceneRenderer()
    {
        _programs = new Program?[LitShader.LampCounts.Length * 6];
        _program = ProgramAt(0);
        _material = LoadMaterialDefault();
        _material.Shader = _program.Shader;
        _defaultTexture = _material.Maps[(int)MaterialMapIndex.Diffuse].Texture;
    }

    public int DrawCalls { get; private set; }

    /// <summary>Triangles the last frame's 3D view drew.</summary>
    public int Triangles { get; private set; }

    // By lamp count, then without and with the baked light; plain draws, façades, then instanced draws.
    private Program ProgramAt(int index)
    {
        var n = LitShader.LampCounts.Length;
        return _programs[index] ??= new Program(LitShader.LampCounts[index % n], index / n % 2 == 1, index / (2 * n) == 1, index >= 4 * n);
    }

    private bool _highlights = true;

    /// <summary>Sky gradient, then the 3D view if a camera is live.</summary>
    // The quality preset's share of the far plane, for the camera being set up.
    private float _distanceScale = 1f;
    private float _fogFar;

    public void Draw(Runtime runtime, int width, int height, CameraView? from = null)
    {
        _frame++;
        DrawCalls = 0;
        Triangles = 0;
        var world = runtime.Graphics;
        var look = world.Atmosphere;
        var sky = look?.SkyColor ?? DefaultLook.SkyColor;
        var horizon = look?.HorizonColor ?? DefaultLook.HorizonColor;
        ClearBackground(Convert.ToRl(horizon));
        // Blending mixes colours but keeps the opaque alpha of the clear: a halo or a shadow never makes the picture
        // (or the smaller target it is stretched from) see-through.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 0, 1, 0x8006, 0x8006);
        BeginBlendMode(BlendMode.CustomSeparate);
        var cam = from ?? world.ActiveCamera;
        Draw3D(world, look, cam, sky, horizon, width, height);
        EndBlendMode();
        if (world.Settings.ColorGrading && cam is not null) Grade(width, height);
        if (_frame % 300 == 0) EvictUnused();
    }

    private void Draw3D(RenderWorld world, Atmosphere? look, CameraView? cam, Engine.Color sky, Engine.Color horizon, int width, int height)
    {
        // The gradient runs over the upper part of the screen, or down to the horizon when that is lower; below it
        // the clear colour is the same, and filling pixels is what costs under software rendering.
        var skyBottom = cam is null ? height : Math.Max(HorizonY(cam, width, height), height * 11 / 20);
        if (skyBottom > 0)
        {
            // Two stops: the deep colour holds over the top, the pale band gathers near the horizon.
            var mid = Engine.Color.Lerp(sky, horizon, 0.45f);
            var split = skyBottom * 3 / 5;
            DrawRectangleGradientV(0, 0, width, split, Convert.ToRl(sky), Convert.ToRl(mid));
            DrawRectangleGradientV(0, split, width, skyBottom - split, Convert.ToRl(mid), Convert.ToRl(horizon));
        }
        if (cam is null) return;
        DrawSkyLights(world, look ?? DefaultLook.Day, cam, width, height);
        _distanceScale = world.Settings.DrawDistanceScale;
        // Past the end of the fog everything is fog colour: the far plane stops there, and what lies beyond is
        // neither culled in nor shaded.
        var fogEnd = look?.FogEnd ?? DefaultLook.FogEnd;
        _fogFar = fogEnd > 0f ? (fogEnd + 5f) * _distanceScale : 0f;
        BeginCamera(cam, width, height);
        SetFrameUniforms(world, look);

        _transparent.Clear();
        _opaque.Clear();
        _opaqueDepth.Clear();
        _batched.Clear();
        _batchedTransparent.Clear();
        var renderers = world.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Mesh is null || r.Material is null) continue;
            if (!InView(r, out var near)) continue;
            if (r.Material.DrawDistance > 0f && near > r.Material.DrawDistance * _distanceScale) continue;
            if (r.Material.Instanced && r.Material.Shader != Engine.Rendering.Material.FacadeShader) (r.Material.Transparent ? _batchedTransparent : _batched).Add(r);
            else if (r.Material.Transparent) _transparent.Add(r);
            else InsertNearFirst(r, near);
        }
        // Near things first: what they hide is then rejected by the depth test before it is shaded. The walls go
        // first of all, so the shader switches to their variant and back once a frame rather than once a cell (a
        // switch costs a software renderer dear); they hide most of what lies behind them anyway.
        for (var i = 0; i < _opaque.Count; i++)
            if (_opaque[i].Material!.Shader == Engine.Rendering.Material.FacadeShader) DrawRenderer(_opaque[i]);
        for (var i = 0; i < _opaque.Count; i++)
            if (_opaque[i].Material!.Shader != Engine.Rendering.Material.FacadeShader) DrawRenderer(_opaque[i]);
        DrawBatches(_batched);
        if (_transparent.Count > 0 || _batchedTransparent.Count > 0)
        {
            SortFarFirst();
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // The copies first: what is drawn that way lies on the ground (shadows), under the rest.
            DrawBatches(_batchedTransparent);
            for (var i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        EndMode3D();
    }

    // Fixed directions over the upper sky, the same every frame and every run.
    private static readonly Vector3[] StarDirections = MakeStars(400);

    private static Vector3[] MakeStars(int count)
    {
        var rng = new Random(12345);
        var stars = new Vector3[count];
        for (var i = 0; i < count; i++)
        {
            var yaw = (float)rng.NextDouble() * MathF.Tau;
            var up = 0.06f + (float)rng.NextDouble() * 0.94f;
            var flat = MathF.Sqrt(1f - up * up);
            stars[i] = new Vector3(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat);
        }
        return stars;
    }

    // Clouds: a direction low over the horizon each (y up), a width in degrees, and a shape seed.
    private static readonly Vector4[] CloudPlaces = MakeClouds(12);

    private static Vector4[] MakeClouds(int count)
    {
        var rng = new Random(777);
        var clouds = new Vector4[count];
        for (var i = 0; i < count; i++)
        {
            var yaw = (i + (float)rng.NextDouble() * 0.6f) / count * MathF.Tau;
            var up = MathF.Sin((6f + (float)rng.NextDouble() * 16f) * Euler.RadiansPerDegree);
            var flat = MathF.Sqrt(1f - up * up);
            clouds[i] = new Vector4(MathF.Cos(yaw) * flat, up, MathF.Sin(yaw) * flat, 9f + (float)rng.NextDouble() * 12f);
        }
        return clouds;
    }

    private static void DrawClouds(Atmosphere look, CameraView cam, Vector2 screen, float perDegree)
    {
        var count = Math.Min(look.Clouds, CloudPlaces.Length);
        var eye = cam.Object.Position;
        var inner = Convert.ToRl(look.CloudColor);
        var outer = Convert.ToRl(look.CloudColor with { A = 0f });
        for (var i = 0; i < count; i++)
        {
            var c = CloudPlaces[i];
            var p = cam.ToPixel(eye + new Vector3(c.X, c.Y, c.Z) * 1000f, screen);
            var half = c.W * 0.5f * perDegree;
            if (p.Z <= 0f || p.X + half < 0f || p.X - half > screen.X || p.Y + half < 0f || p.Y - half > screen.Y) continue;
            // A few soft puffs side by side, squashed flat the nearer the horizon.
            var squash = 0.32f + c.Y * 0.8f;
            for (var k = 0; k < 4; k++)
            {
                var along = (k - 1.5f) / 1.5f;
                var r = half * (0.55f - 0.18f * MathF.Abs(along)) * (k == 1 ? 1.15f : 1f);
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.X + along * half * 0.62f, screen.Y - p.Y - r * squash * 0.25f * (k % 2), 0f);
                Rlgl.Scalef(1f, squash, 1f);
                DrawCircleGradient(0, 0, r, inner, outer);
                Rlgl.PopMatrix();
            }
        }
    }

    /// <summary>The sun's or moon's disc with its halo where the scene's sun light comes from, and the stars; the
    /// 3D view drawn afterwards hides what stands in front of them.</summary>
    private static void DrawSkyLights(RenderWorld world, Atmosphere look, CameraView cam, int width, int height)
    {
        var screen = new Vector2(width, height);
        var eye = cam.Object.Position;
        var stars = Math.Min(look.Stars, StarDirections.Length);
        for (var i = 0; i < stars; i++)
        {
            var p = cam.ToPixel(eye + StarDirections[i] * 1000f, screen);
            if (p.Z <= 0f || p.X < 0f || p.X >= width || p.Y < 0f || p.Y >= height) continue;
            // A few bright ones, most faint.
            var bright = (byte)(i % 7 == 0 ? 230 : 120 + i % 5 * 18);
            DrawPixel((int)p.X, height - (int)p.Y, new Raylib_cs.Color(bright, bright, (byte)Math.Min(255, bright + 20), (byte)255));
        }
        var perDegree = height * 0.5f / MathF.Tan(cam.FieldOfView * Euler.RadiansPerDegree * 0.5f) * Euler.RadiansPerDegree;
        if (look.Clouds > 0) DrawClouds(look, cam, screen, perDegree);
        if (look.DiscColor.A <= 0f || world.Sun is not { } sun) return;
        var toSun = -Vector3.Normalize(sun.Object.Forward);
        if (toSun.Y < -0.05f) return;
        var at = cam.ToPixel(eye + toSun * 1000f, screen);
        if (at.Z <= 0f) return;
        var disc = MathF.Max(2f, look.DiscSize * 0.5f * perDegree);
        var glow = disc * MathF.Max(1f, look.GlowSize);
        var (x, y) = (at.X, height - at.Y);
        if (x + glow < 0f || x - glow > width || y + glow < 0f || y - glow > height) return;
        var g = look.GlowColor;
        DrawCircleGradient((int)x, (int)y, glow, Convert.ToRl(g), Convert.ToRl(g with { A = 0f }));
        DrawCircleGradient((int)x, (int)y, disc * 2.2f, Convert.ToRl(g with { A = MathF.Min(1f, g.A * 1.6f) }), Convert.ToRl(g with { A = 0f }));
        DrawCircleV(new Vector2(x, y), disc, Convert.ToRl(look.DiscColor));
    }

    /// <summary>The colour grade: a warm multiply over the view and a soft darkening towards the top and bottom.</summary>
    private static void Grade(int width, int height)
    {
        BeginBlendMode(BlendMode.Multiplied);
        DrawRectangle(0, 0, width, height, new Raylib_cs.Color(255, 236, 214, 255));
        EndBlendMode();
        var edge = height / 5;
        DrawRectangleGradientV(0, 0, width, edge, new Raylib_cs.Color(0, 0, 0, 70), new Raylib_cs.Color(0, 0, 0, 0));
        DrawRectangleGradientV(0, height - edge, width, edge, new Raylib_cs.Color(0, 0, 0, 0), new Raylib_cs.Color(0, 0, 0, 70));
    }

    /// <summary>The camera's view, with its own field of view, clip distances and aspect.</summary>
    public void BeginCamera(CameraView cam, int width, int height)
    {
        var o = cam.Object;
        _eye = o.Position;
        var camera = new Camera3D
        {
            Position = Convert.ToGl(_eye),
            Target = Convert.ToGl(_eye + o.Forward),
            Up = Convert.ToGl(o.Up),
            FovY = cam.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        BeginMode3D(camera);
        var aspect = cam.AspectFor(new Vector2(width, height));
        var near = Math.Max(0.01, cam.NearClip);
        var far = (double)(cam.FarClip * _distanceScale);
        if (_fogFar > 0f) far = Math.Min(far, _fogFar);
        far = Math.Max(near + 1, far);
        _viewInverse = Quaternion.Inverse(o.Rotation);
        _tanY = MathF.Tan(cam.FieldOfView * Euler.RadiansPerDegree * 0.5f);
        _tanX = _tanY * aspect;
        _far = (float)far;
        var top = near * Math.Tan(cam.FieldOfView * Math.PI / 360.0);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Frustum(-top * aspect, top * aspect, -top, top, near, far);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    // Pixel row (from the top) where the horizon is, a little below it so the blend is not cut.
    private static int HorizonY(CameraView cam, int width, int height)
    {
        var f = cam.Object.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y > 0f ? height : 0;
        var far = cam.Object.Position + Vector3.Normalize(flat) * 10_000f;
        var p = cam.ToPixel(far, new Vector2(width, height));
        if (p.Z <= 0f) return height;
        return Math.Clamp((int)(height - p.Y) + height / 20, 0, height);
    }

    // Bounding sphere against the view: false when wholly outside; `near` is the depth of its nearest point.
    private bool InView(MeshRenderer r, out float near)
    {
        var mesh = r.Mesh!;
        var o = r.Object;
        var scale = o.WorldScale;
        var maxScale = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        var centre = o.ToWorldPoint((mesh.BoundsMin + mesh.BoundsMax) * 0.5f);
        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() * 0.5f * maxScale;
        return SphereInView(centre, radius, out near);
    }

    private bool SphereInView(Vector3 centre, float radius, out float near)
    {
        var local = Vector3.Transform(centre - _eye, _viewInverse);
        near = local.Z - radius;
        if (local.Z + radius < 0f || near > _far) return false;
        // Side planes: the distance from a plane through the eye is the coordinate's excess over depth * tan.
        var kx = 1f / MathF.Sqrt(1f + _tanX * _tanX);
        var ky = 1f / MathF.Sqrt(1f + _tanY * _tanY);
        if ((MathF.Abs(local.X) - local.Z * _tanX) * kx > radius) return false;
        if ((MathF.Abs(local.Y) - local.Z * _tanY) * ky > radius) return false;
        return true;
    }

    private void InsertNearFirst(MeshRenderer r, float depth)
    {
        var at = _opaque.Count;
        while (at > 0 && _opaqueDepth[at - 1] > depth) at--;
        _opaque.Insert(at, r);
        _opaqueDepth.Insert(at, depth);
    }

    /// <summary>Chooses the frame's lamps and gives the frame's values to the shader of a draw without lamps.</summary>
    public void SetFrameUniforms(RenderWorld world, Atmosphere? look)
    {
        _highlights = world.Settings.Quality > 0;
        _setup++;
        _world = world;
        _look = look;
        _lampsPerPixel = Math.Min(world.Settings.LightsPerPixel, LitShader.MaxLights);
        _bakedOn = UseBakedLight(world.BakedLight);
        // Where the street light is baked, what is left per pixel are the moving lights.
        if (_bakedOn) _lampsPerPixel = Math.Min(_lampsPerPixel, LitShader.MaxMovingLights);
        _candidates = PickLights(world, MaxCandidates);
        for (var i = 0; i < _candidates; i++)
        {
            var l = _nearLights[i]!;
            _candidatePos[i] = new Vector4(Convert.ToGl(l.Object.Position), MathF.Max(0.1f, l.Range));
            _candidateColor[i] = new Vector4(Convert.Rgb(l.Color, l.Intensity), 1f);
            var d = Vector3.Normalize(Convert.ToGl(l.Object.Forward));
            var cos = l.Kind == LightKind.Spot ? MathF.Cos(Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * Euler.RadiansPerDegree) : -2f;
            _candidateDir[i] = new Vector4(d, cos);
        }
        _candidates = MergePairs(_candidates);
        SetFacades(world.Facades);
        Use(0);
    }

    private void SetFacades(FacadeLook? look)
    {
        var styles = look?.Styles ?? [];
        for (var i = 0; i < FacadeStyle.MaxStyles; i++)
        {
            if (i >= styles.Length)
            {
                // An unused style paints a plain grid, never a division by nothing.
                _facadeGrid[i] = new Vector4(3f, 3.5f, 1f, 1f);
                continue;
            }
            var f = styles[i];
            _facadeGrid[i] = new Vector4(MathF.Max(0.5f, f.Bay), MathF.Max(0.5f, f.Storey), f.WindowWidth, f.WindowHeight);
            _facadeGlass[i] = new Vector4(Convert.Rgb(f.Glass), f.GroundHeight);
            _facadeFrame[i] = new Vector4(Convert.Rgb(f.Frame), (float)f.Ground);
            _facadeSign[i] = new Vector4(Convert.Rgb(f.Sign), 0f);
        }
        _litWindows = look is null ? Vector4.Zero : new Vector4(Convert.Rgb(look.LitColor), Math.Clamp(look.LitShare, 0f, 1f));
    }

    // A vehicle's two headlights a metre or two apart light the road as one lamp of both their strengths between
    // them: merged, they cost a pixel one light instead of two.
    private int MergePairs(int count)
    {
        for (var i = 0; i < count; i++)
        for (var j = i + 1; j < count; j++)
        {
            var (a, b) = (_candidatePos[i], _candidatePos[j]);
            var (da, db) = (_candidateDir[i], _candidateDir[j]);
            if (a.W != b.W || da.W != db.W || Vector3.Dot(da.AsVector3(), db.AsVector3()) < 0.999f) continue;
            if (Vector3.DistanceSquared(a.AsVector3(), b.AsVector3()) > 2.5f * 2.5f) continue;
            _candidatePos[i] = new Vector4((a.AsVector3() + b.AsVector3()) * 0.5f, a.W);
            _candidateColor[i] += _candidateColor[j] with { W = 0f };
            count--;
            for (var k = j; k < count; k++)
            {
                _nearLights[k] = _nearLights[k + 1];
                _candidatePos[k] = _candidatePos[k + 1];
                _candidateColor[k] = _candidateColor[k + 1];
                _candidateDir[k] = _candidateDir[k + 1];
            }
            j--;
        }
        return count;
    }

    private bool UseBakedLight(LightMap? map)
    {
        if (!ReferenceEquals(map, _bakedMap))
        {
            if (_bakedTexture.Id != 0) UnloadTexture(_bakedTexture);
            _bakedTexture = default;
            _bakedMap = map;
            if (map is not null)
            {
                fixed (byte* texels = map.Texels)
                {
                    var image = new Image { Data = texels, Width = map.Width, Height = map.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    _bakedTexture = LoadTextureFromImage(image);
                }
                SetTextureFilter(_bakedTexture, TextureFilter.Bilinear);
                SetTextureWrap(_bakedTexture, TextureWrap.Clamp);
                var size = new Vector2(map.Width, map.Height) * map.MetresPerTexel;
                _bakedRect = new Vector4(map.Min.X, map.Min.Y, 1f / size.X, 1f / size.Y);
            }
        }
        return map is not null && _bakedTexture.Id != 0;
    }

    // Lamp culling: a draw gets only the lamps whose light reaches its mesh (nearest the eye first, at most the
    // quality preset's count), and the shader built for that many: a cell of the city out of every lamp's reach is
    // drawn at the cost of a day city.
    private void UseLampsFor(MeshRenderer r, bool facade)
    {
        var mesh = r.Mesh!;
        var o = r.Object;
        var scale = o.WorldScale;
        var minScale = MathF.Max(1e-4f, MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        var count = 0;
        for (var i = 0; i < _candidates && count < _lampsPerPixel; i++)
        {
            var l = _nearLights[i]!;
            // The lamp's distance to the mesh's box, in the mesh's own space (a merged city cell is axis-aligned).
            var local = o.ToLocalPoint(l.Object.Position);
            var outside = Vector3.Max(Vector3.Max(mesh.BoundsMin - local, local - mesh.BoundsMax), Vector3.Zero);
            var reach = MathF.Max(0.1f, l.Range) / minScale;
            if (outside.LengthSquared() < reach * reach) _picked[count++] = i;
        }
        Use(count, facade);
    }

    private void Use(int lamps, bool facade = false, bool instanced = false)
    {
        var at = LitShader.LampCounts.Length - 1;
        for (var i = 0; i < LitShader.LampCounts.Length; i++)
        {
            if (LitShader.LampCounts[i] < lamps) continue;
            at = i;
            break;
        }
        var n = LitShader.LampCounts.Length;
        var p = ProgramAt(at + (_bakedOn ? n : 0) + (instanced ? 4 * n : facade ? 2 * n : 0));
        _program = p;
        _material.Shader = p.Shader;
        if (p.FrameSet != _setup)
        {
            p.FrameSet = _setup;
            p.LampsSetCount = -1;
            SetProgramFrameValues(p);
        }
        if (p.Lamps == 0) return;
        var same = p.LampsSetCount == lamps;
        for (var i = 0; same && i < lamps; i++) same = p.LampsSet[i] == _picked[i];
        if (same) return;
        for (var i = 0; i < p.Lamps; i++)
        {
            if (i >= lamps)
            {
                // Unused slots give no light.
                _lightPos[i] = new Vector4(0f, -1e6f, 0f, 1f);
                _lightColor[i] = Vector4.Zero;
                _lightDir[i] = new Vector4(0f, -1f, 0f, -2f);
                continue;
            }
            var k = _picked[i];
            p.LampsSet[i] = k;
            _lightPos[i] = _candidatePos[k];
            _lightColor[i] = _candidateColor[k];
            _lightDir[i] = _candidateDir[k];
        }
        p.LampsSetCount = lamps;
        SetShaderValueV(p.Shader, p.LightPos, _lightPos, ShaderUniformDataType.Vec4, p.Lamps);
        SetShaderValueV(p.Shader, p.LightColor, _lightColor, ShaderUniformDataType.Vec4, p.Lamps);
        SetShaderValueV(p.Shader, p.LightDir, _lightDir, ShaderUniformDataType.Vec4, p.Lamps);
    }

    private void SetProgramFrameValues(Program p)
    {
        var world = _world!;
        var look = _look;
        SetShaderValue(p.Shader, p.ViewPos, Convert.ToGl(_eye), ShaderUniformDataType.Vec3);
        var sun = world.Sun;
        var sunDir = sun is null ? new Vector3(0, -1, 0) : Vector3.Normalize(Convert.ToGl(sun.Object.Forward));
        var sunColor = sun is null ? Vector3.Zero : Convert.Rgb(sun.Color, sun.Intensity);
        SetShaderValue(p.Shader, p.SunDir, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.SunColor, sunColor, ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Ambient, Convert.Rgb(look?.AmbientColor ?? DefaultLook.AmbientColor), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.FogColor, Convert.Rgb(look?.FogColor ?? DefaultLook.FogColor), ShaderUniformDataType.Vec3);
        var fog = new Vector2(look?.FogStart ?? DefaultLook.FogStart, look?.FogEnd ?? DefaultLook.FogEnd) * world.Settings.DrawDistanceScale;
        SetShaderValue(p.Shader, p.FogRange, fog, ShaderUniformDataType.Vec2);
        if (p.Baked) SetShaderValue(p.Shader, p.BakedRect, _bakedRect, ShaderUniformDataType.Vec4);
        SetShaderValueV(p.Shader, p.FacadeGrid, _facadeGrid, ShaderUniformDataType.Vec4, FacadeStyle.MaxStyles);
        SetShaderValueV(p.Shader, p.FacadeGlass, _facadeGlass, ShaderUniformDataType.Vec4, FacadeStyle.MaxStyles);
        SetShaderValueV(p.Shader, p.FacadeFrame, _facadeFrame, ShaderUniformDataType.Vec4, FacadeStyle.MaxStyles);
        SetShaderValueV(p.Shader, p.FacadeSign, _facadeSign, ShaderUniformDataType.Vec4, FacadeStyle.MaxStyles);
        SetShaderValue(p.Shader, p.LitWindows, _litWindows, ShaderUniformDataType.Vec4);
    }

    // The lit lamps whose light reaches the view, the one whose reach comes nearest the eye first, at most max.
    private int PickLights(RenderWorld world, int max)
    {
        var count = 0;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count; i++)
        {
            var l = lights[i];
            if (l.Kind == LightKind.Directional || l.Intensity <= 0f || (l.Baked && _bakedOn)) continue;
            if (!SphereInView(l.Object.Position, MathF.Max(0.1f, l.Range), out _)) continue;
            // Nearest reach first: a pair of headlights 45 m long comes before the tail lamps nearer the eye.
            var d = Vector3.Distance(l.Object.Position, _eye) - MathF.Max(0.1f, l.Range);
            var at = count;
            while (at > 0 && _nearDistance[at - 1] > d) at--;
            if (at >= max) continue;
            var last = Math.Min(count, max - 1);
            for (var k = last; k > at; k--)
            {
                _nearLights[k] = _nearLights[k - 1];
                _nearDistance[k] = _nearDistance[k - 1];
            }
            _nearLights[at] = l;
            _nearDistance[at] = d;
            if (count < max) count++;
        }
        return count;
    }

    public void DrawRenderer(MeshRenderer r)
    {
        var gpu = Upload(r.Mesh!);
        // Walls draw with the variant that paints their windows; nothing else pays for it.
        var facade = r.Material!.Shader == Engine.Rendering.Material.FacadeShader;
        if (_candidates > 0) UseLampsFor(r, facade);
        else if (_program.Facade != facade || _program.Instanced) Use(0, facade);
        SetLook(r.Material!);
        DrawMesh(gpu.Mesh, _material, Convert.ModelToGl(r.Object.WorldMatrix));
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount;
    }

    /// <summary>Draws the renderers of <paramref name="list"/> a run of one mesh and material at a time, each run in
    /// one instanced call lit by the lamps that reach any of its copies.</summary>
    private void DrawBatches(List<MeshRenderer> list)
    {
        if (list.Count == 0) return;
        list.Sort(ByMeshAndMaterial);
        for (var start = 0; start < list.Count;)
        {
            var first = list[start];
            var end = start + 1;
            while (end < list.Count && ReferenceEquals(list[end].Mesh, first.Mesh) && ReferenceEquals(list[end].Material, first.Material)) end++;
            DrawRun(list, start, end);
            start = end;
        }
    }

    private void DrawRun(List<MeshRenderer> list, int start, int end)
    {
        var count = end - start;
        if (_instances.Length < count) _instances = new Matrix4x4[Math.Max(count, _instances.Length * 2)];
        for (var i = 0; i < count; i++) _instances[i] = Convert.ModelToGl(list[start + i].Object.WorldMatrix);
        var first = list[start];
        var gpu = Upload(first.Mesh!);
        var lamps = 0;
        for (var k = 0; k < _candidates && lamps < _lampsPerPixel; k++)
        {
            for (var i = start; i < end; i++)
            {
                if (!Reaches(list[i], _nearLights[k]!)) continue;
                _picked[lamps++] = k;
                break;
            }
        }
        Use(lamps, instanced: true);
        SetLook(first.Material!);
        DrawMeshInstanced(gpu.Mesh, _material, _instances, count);
        // Leave the mesh's vertex array as a single draw expects it: the copies' attribute arrays off again.
        var at = _program.Shader.Locs[(int)ShaderLocationIndex.MatrixModel];
        if (at >= 0 && Rlgl.EnableVertexArray(gpu.Mesh.VaoId))
        {
            for (var i = 0; i < 4; i++) Rlgl.DisableVertexAttribute((uint)(at + i));
            Rlgl.DisableVertexArray();
        }
        DrawCalls++;
        Triangles += gpu.Mesh.TriangleCount * count;
    }

    // Whether a lamp's light reaches a renderer's mesh box (in the mesh's own space).
    private static bool Reaches(MeshRenderer r, LightSource l)
    {
        var mesh = r.Mesh!;
        var o = r.Object;
        var scale = o.WorldScale;
        var minScale = MathF.Max(1e-4f, MathF.Min(MathF.Abs(scale.X), MathF.Min(MathF.Abs(scale.Y), MathF.Abs(scale.Z))));
        var local = o.ToLocalPoint(l.Object.Position);
        var outside = Vector3.Max(Vector3.Max(mesh.BoundsMin - local, local - mesh.BoundsMax), Vector3.Zero);
        var reach = MathF.Max(0.1f, l.Range) / minScale;
        return outside.LengthSquared() < reach * reach;
    }

    private void SetLook(Engine.Rendering.Material m)
    {
        var p = _program;
        SetShaderValue(p.Shader, p.Emission, Convert.Rgb(m.DrawnEmission), ShaderUniformDataType.Vec3);
        SetShaderValue(p.Shader, p.Unlit, m.Unlit ? 1 : 0, ShaderUniformDataType.Int);
        var shine = m.Shader == Engine.Rendering.Material.DiffuseShader || !_highlights ? 0f : m.Specular;
        SetShaderValue(p.Shader, p.Specular, shine, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = Convert.ToRl(m.Transparent ? m.Color : m.Color with { A = 1f });
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = p.Baked ? _bakedTexture : _defaultTexture;
    }

    /// <summary>Draws a mesh with plain settings (the bare benchmark loop).</summary>
    public void DrawRaw(EngineMesh mesh, Matrix4x4 glModel, Raylib_cs.Color color)
    {
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = color;
        _material.Maps[(int)MaterialMapIndex.Diffuse].Texture = _defaultTexture;
        DrawMesh(Upload(mesh).Mesh, _material, glModel);
    }

    private void SortFarFirst()
    {
        for (var i = 1; i < _transparent.Count; i++)
        {
            var r = _transparent[i];
            var d = Vector3.DistanceSquared(r.Object.Position, _eye);
            var j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(_transparent[j].Object.Position, _eye) < d)
            {
                _transparent[j + 1] = _transparent[j];
                j--;
            }
            _transparent[j + 1] = r;
        }
    }

    private GpuMesh Upload(EngineMesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out var g))
        {
            g.LastUsed = _frame;
            return g;
        }
        // Drawn without indices (no 16-bit vertex limit), z mirrored and two corners swapped (see Convert).
        var idx = mesh.Indices;
        var m = new RlMesh { VertexCount = idx.Length, TriangleCount = idx.Length / 3 };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocColors();
        m.AllocTexCoords();
        for (var t = 0; t < idx.Length; t += 3)
        {
            Put(ref m, t, idx[t]);
            Put(ref m, t + 1, idx[t + 2]);
            Put(ref m, t + 2, idx[t + 1]);
        }
        UploadMesh(&m, false);
        g = new GpuMesh { Mesh = m, LastUsed = _frame };
        _meshes[mesh] = g;
        return g;

        void Put(ref RlMesh target, int at, int source)
        {
            var p = mesh.Positions[source];
            var n = mesh.Normals[source];
            target.Vertices[at * 3] = p.X;
            target.Vertices[at * 3 + 1] = p.Y;
            target.Vertices[at * 3 + 2] = -p.Z;
            target.Normals[at * 3] = n.X;
            target.Normals[at * 3 + 1] = n.Y;
            target.Normals[at * 3 + 2] = -n.Z;
            var c = mesh.Colors?[source] ?? Engine.Color.White;
            target.Colors[at * 4] = c.RByte;
            target.Colors[at * 4 + 1] = c.GByte;
            target.Colors[at * 4 + 2] = c.BByte;
            target.Colors[at * 4 + 3] = c.AByte;
            var uv = mesh.Uvs?[source] ?? default;
            target.TexCoords[at * 2] = uv.X;
            target.TexCoords[at * 2 + 1] = uv.Y;
        }
    }

    private void EvictUnused()
    {
        _evict.Clear();
        foreach (var (mesh, gpu) in _meshes)
            if (_frame - gpu.LastUsed > 600) _evict.Add(mesh);
        foreach (var mesh in _evict)
        {
            UnloadMesh(_meshes[mesh].Mesh);
            _meshes.Remove(mesh);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _meshes.Values) UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var p in _programs)
            if (p is not null) UnloadShader(p.Shader);
        if (_bakedTexture.Id != 0) UnloadTexture(_bakedTexture);
    }

    /// <summary>The look of a scene without an atmosphere: the day look.</summary>
    private static class DefaultLook
    {
        public static readonly Atmosphere Day = new();
        public static Engine.Color SkyColor => Day.SkyColor;
        public static Engine.Color HorizonColor => Day.HorizonColor;
        public static Engine.Color AmbientColor => Day.AmbientColor;
        public static Engine.Color FogColor => Day.FogColor;
        public static float FogStart => Day.FogStart;
        public static float FogEnd => Day.FogEnd;
    }
}
