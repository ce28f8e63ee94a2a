using System.Numerics;
using Raylib_cs;
using ScrapHook.Platform.Rendering;
using Mesh = Raylib_cs.Mesh;
using EngineCamera = ScrapHook.Platform.Rendering.Camera;
using EngineMaterial = ScrapHook.Platform.Rendering.Material;
using EngineMesh = ScrapHook.Platform.Rendering.Mesh;
using RaylibApi = Raylib_cs.Raylib;
using Shader = Raylib_cs.Shader;

namespace ScrapHook.Platform.Raylib.Rendering;

/// <summary>
/// Draws one engine's 3D world for each live camera in depth order: opaque meshes, the rims of outlined objects,
/// blended meshes from far to near, then ground marks, trails, lines and particles. Meshes whose bounding sphere is
/// outside the view are skipped; meshes and textures are uploaded once and cached; per-draw shader values are sent
/// only when they differ from the last draw's. A mesh whose bounds lie wholly nearer than the fog's start is drawn
/// by a program without fog (its fog would be nothing), and only ground marks get the program that clips them.
/// Small opaque meshes without a texture are gathered and drawn together, the lit ones, the unlit ones and those of
/// a variant's materials that share its values (<see cref="SmallMeshBatch"/>).
/// Opaque draws whose colour and texture are wholly opaque are drawn with blending off: blending them would give the
/// same pixels, but makes a software rasteriser read back every pixel it covers.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuMeshCache _meshes;
    private readonly TextureCache _textures;
    private readonly EffectsRenderer _effects;
    private readonly MeshDrawer _drawer = new();
    private readonly PlainLit _textured;
    private readonly PlainLit _untextured;
    private readonly PlainLit _texturedFog;
    private readonly PlainLit _untexturedFog;
    private readonly PlainLit _texturedClip;
    private readonly PlainLit _untexturedClip;
    private readonly PlainLit _batched;
    private readonly PlainLit _batchedTextured;
    private readonly SmallMeshBatch _litBatch = new();
    private readonly SmallMeshBatch _unlitBatch = new();
    // Meshes of the variants' materials ("MonoChrome": the grey world) that draw alike, with the material they
    // share their values with.
    private readonly SmallMeshBatch _variantBatch = new();
    private EngineMaterial? _variantBatchMaterial;
    // Textured meshes (the floor's pieces) drawn alike: the same texture, tiling and shader values.
    private readonly SmallMeshBatch _texturedBatch = new(textured: true);
    private EngineMaterial? _texturedBatchMaterial;
    private readonly PlainLit[] _plain;
    private readonly LitVariants _variants = new();
    private readonly CameraImages _images;
    private readonly LineMeshes _lineMeshes = new();
    private readonly List<EngineCamera> _cameras = new();
    private readonly List<BlendedDraw> _blended = new();
    private readonly List<MeshRenderer> _outlined = new();
    private readonly EngineMaterial _outlineMaterial = new("Unlit") { Name = "Outline" };
    private readonly EngineMesh _disc = EngineMesh.CreateCylinder(1, 0.001f, 48);
    private Frustum _frustum;
    private Vector3 _cameraPosition;
    private float _fogStartSquared;
    private bool _blending;

    public SceneRenderer(TextureCache textures, Action<string> log)
    {
        _textures = textures;
        _meshes = new GpuMeshCache(log);
        _textured = new PlainLit(LitFeatures.None);
        _untextured = new PlainLit(LitFeatures.Untextured);
        _texturedFog = new PlainLit(LitFeatures.Fog);
        _untexturedFog = new PlainLit(LitFeatures.Untextured | LitFeatures.Fog);
        _texturedClip = new PlainLit(LitFeatures.Fog | LitFeatures.GroundClip);
        _untexturedClip = new PlainLit(LitFeatures.Untextured | LitFeatures.Fog | LitFeatures.GroundClip);
        _batched = new PlainLit(LitFeatures.Untextured | LitFeatures.VertexColor);
        _batchedTextured = new PlainLit(LitFeatures.VertexColor);
        _plain = [_textured, _untextured, _texturedFog, _untexturedFog, _texturedClip, _untexturedClip, _batched, _batchedTextured];
        _effects = new EffectsRenderer(textures);
        _images = new CameraImages(textures.Targets, log);
        Commands = new GpuCommandRunner(textures.Targets, _images.Graphics);
    }

    public int MeshUploads => _meshes.UploadCount;

    /// <summary>Runs the engine's queued captures, copies and read-backs on this frame's finished picture.</summary>
    public GpuCommandRunner Commands { get; }

    /// <summary>Mesh draws of the last frame, and meshes skipped as outside the view.</summary>
    public int MeshDraws { get; private set; }
    public int MeshesCulled { get; private set; }

    /// <summary>Draws every camera's view; false when there was no live camera (the caller clears the screen).</summary>
    public bool Render(RenderWorld world, int width, int height)
    {
        _cameras.Clear();
        foreach (var camera in world.Cameras)
        {
            if (camera.IsActiveAndEnabled && !camera.IsDestroyed)
            {
                _cameras.Add(camera);
            }
        }
        if (_cameras.Count == 0)
        {
            return false;
        }
        SortByDepth(_cameras);
        _images.Graphics.Globals = world.ShaderGlobals;
        MeshDraws = 0;
        MeshesCulled = 0;
        var aspect = (float)Math.Max(1, width) / Math.Max(1, height);
        var drewScreen = false;
        for (var i = 0; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            // A camera with a target texture or image effects draws into a picture of its own, cleared each time.
            var own = _images.Begin(camera, width, height);
            if (!own && (!drewScreen || camera.ClearColor))
            {
                RaylibApi.ClearBackground(RaylibConvert.ToRaylib(camera.BackgroundColor with { a = 1 }));
            }
            DrawView(world, camera, own ? camera.Aspect : aspect);
            if (own)
            {
                _images.End(camera, width, height);
            }
            drewScreen |= camera.TargetTexture is null;
        }
        _images.EndFrame();
        return drewScreen;
    }

    private void DrawView(RenderWorld world, EngineCamera camera, float aspect)
    {
        var position = camera.Transform.Position;
        var rotation = camera.Transform.Rotation;
        var near = Math.Max(0.01f, camera.NearClipPlane);
        var far = Math.Max(near + 0.01f, camera.FarClipPlane);
        var projection = camera.HasProjectionOverride
            ? RaylibConvert.FromEngineProjection(camera.ProjectionMatrix)
            : camera.Orthographic
            ? RaylibConvert.Orthographic(Math.Max(0.01f, camera.OrthographicSize), aspect, near, far)
            : RaylibConvert.Perspective(Math.Clamp(camera.FieldOfView, 1f, 179f), aspect, near, far);
        var view = RaylibConvert.ViewMatrix(position, rotation);
        _frustum = new Frustum(view * projection);

        RaylibApi.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(projection));
        Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        Rlgl.SetCullFace(CullFront);
        SetFrameUniforms(world, position);
        foreach (var plain in _plain)
        {
            plain.Sent = DrawState.Unknown;
        }

        _blended.Clear();
        // Raylib draws with blending on unless told otherwise.
        _blending = true;
        foreach (var renderer in world.MeshRenderers)
        {
            if (renderer.Mesh is { Topology: MeshTopology.Lines } lines)
            {
                _lineMeshes.Queue(renderer, lines);
                continue;
            }
            if (renderer.Mesh is not { } mesh || !renderer.IsVisible || !_meshes.TryGet(mesh, out var gpu))
            {
                continue;
            }
            var model = world.Engine.Physics.GetRenderMatrix(renderer.Transform);
            if (!_frustum.Intersects(mesh.Bounds, model))
            {
                MeshesCulled++;
                continue;
            }
            var materials = renderer.SharedMaterials;
            for (var m = 0; m < materials.Length; m++)
            {
                if (materials[m].IsBlended)
                {
                    var distance = Vector3.DistanceSquared(renderer.Transform.Position, position);
                    _blended.Add(new BlendedDraw(renderer, m, distance));
                    continue;
                }
                DrawOpaque(gpu, mesh, materials[m], model);
            }
        }
        DrawBatch(_litBatch);
        DrawBatch(_unlitBatch);
        DrawBatch(_variantBatch);
        DrawBatch(_texturedBatch);
        _variantBatchMaterial = null;
        _texturedBatchMaterial = null;
        DrawOutlines(world);
        SetBlending(true);
        SortFarToNear(_blended);
        if (_blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var draw in _blended)
            {
                var mesh = draw.Renderer.Mesh!;
                if (_meshes.TryGet(mesh, out var gpu))
                {
                    DrawMesh(gpu, draw.Renderer.SharedMaterials[draw.MaterialIndex],
                        world.Engine.Physics.GetRenderMatrix(draw.Renderer.Transform), mesh.Bounds);
                }
            }
            Rlgl.EnableDepthMask();
        }
        DrawProjectors(world);
        _drawer.End();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _effects.Draw(world, position, rotation);
        _lineMeshes.Draw(world);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RaylibApi.EndMode3D();
        Rlgl.SetCullFace(CullBack);
    }

    // Each outlined object's meshes again, enlarged about their centres and inside out: only the enlarged back faces
    // show, as a rim around the silhouette in the outline colour.
    private void DrawOutlines(RenderWorld world)
    {
        if (world.Outlines.Count == 0)
        {
            return;
        }
        _drawer.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        foreach (var outline in world.Outlines)
        {
            if (!outline.IsVisible || !(outline.OutlineWidth > 0) || !float.IsFinite(outline.OutlineWidth))
            {
                continue;
            }
            _outlineMaterial.Color = outline.OutlineColor with { a = 1 };
            var width = Math.Min(outline.OutlineWidth, 1f);
            _outlined.Clear();
            outline.SceneObject.GetComponentsInChildren(_outlined);
            foreach (var renderer in _outlined)
            {
                if (renderer.Mesh is not { } mesh || !renderer.IsVisible || !_meshes.TryGet(mesh, out var gpu))
                {
                    continue;
                }
                var model = world.Engine.Physics.GetRenderMatrix(renderer.Transform);
                if (!_frustum.Intersects(mesh.Bounds, model))
                {
                    continue;
                }
                var centre = mesh.Bounds.Center;
                var enlarged = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(RimScale(mesh.Bounds.Size, width))
                    * Matrix4x4.CreateTranslation(centre) * model;
                DrawMesh(gpu, _outlineMaterial, enlarged, mesh.Bounds, forceUnlit: true);
            }
        }
        _outlined.Clear();
        Rlgl.SetCullFace(CullFront);
    }

    // Grows every side by the same distance (the width times the mesh's longest edge), so flat parts such as a hood
    // get as visible a rim as bulky ones; an axis with no thickness stays flat.
    private static Vector3 RimScale(Vector3 size, float width)
    {
        var rim = 2 * width * MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        return new Vector3(Grow(size.X, rim), Grow(size.Y, rim), Grow(size.Z, rim));

        static float Grow(float edge, float rim) => edge > 1e-4f ? (edge + rim) / edge : 1f;
    }

    private void DrawProjectors(RenderWorld world)
    {
        if (world.Projectors.Count == 0 || !_meshes.TryGet(_disc, out var disc))
        {
            return;
        }
        Rlgl.DisableDepthMask();
        foreach (var projector in world.Projectors)
        {
            if (!projector.IsVisible || projector.OrthographicSize <= 0)
            {
                continue;
            }
            var p = projector.Transform.Position;
            var r = projector.OrthographicSize;
            var model = Matrix4x4.CreateScale(r, 1, r) * Matrix4x4.CreateTranslation(p.X, projector.GroundHeight, p.Z);
            var clip = projector.ClipArea;
            // Only a mark with a clip area gets the program that may discard pixels.
            var textured = projector.Material.MainTexture is not null;
            var program = clip != Vector4.Zero ? (textured ? _texturedClip : _untexturedClip)
                : ReachesFog(_disc.Bounds, model) ? (textured ? _texturedFog : _untexturedFog)
                : textured ? _textured : _untextured;
            if (clip != Vector4.Zero)
            {
                program.SetClipArea(clip);
            }
            Draw(disc, projector.Material, model, program, forceUnlit: true);
            if (clip != Vector4.Zero)
            {
                program.SetClipArea(Vector4.Zero);
            }
            // A brighter rim reads as the edge of the range.
            var rim = projector.Material.Color;
            _effects.QueueRing(new Vector3(p.X, projector.GroundHeight + 0.005f, p.Z), r, rim with { a = Math.Min(1, rim.a * 2.2f) }, clip);
        }
        Rlgl.EnableDepthMask();
    }

    private void SetFrameUniforms(RenderWorld world, Vector3 cameraPosition)
    {
        var direction = Vector3.Normalize(new Vector3(-0.35f, -1f, 0.45f));
        var color = new Vector3(0.85f, 0.83f, 0.78f);
        foreach (var light in world.Lights)
        {
            if (light.IsActiveAndEnabled && !light.IsDestroyed)
            {
                direction = light.Transform.Forward;
                color = new Vector3(light.Color.r, light.Color.g, light.Color.b) * light.Intensity;
                break;
            }
        }
        var ambient = world.AmbientColor;
        var fog = world.FogColor;
        var fogRange = world.FogEnd > world.FogStart ? new Vector2(world.FogStart, world.FogEnd) : new Vector2(1e9f, 1e9f + 1);
        var frame = new FrameLight(direction, color, new Vector3(ambient.r, ambient.g, ambient.b), cameraPosition,
            new Vector3(fog.r, fog.g, fog.b), fogRange);
        foreach (var plain in _plain)
        {
            plain.Program.SetFrame(frame);
        }
        _variants.SetFrame(world.ShaderGlobals, frame);
        _cameraPosition = cameraPosition;
        // With the fog off no mesh reaches it; with a fog that starts at the camera every mesh does.
        _fogStartSquared = !(world.FogEnd > world.FogStart) ? float.PositiveInfinity
            : world.FogStart > 0 ? world.FogStart * world.FogStart : -1f;
    }

    private void DrawOpaque(Mesh gpu, EngineMesh mesh, EngineMaterial material, in Matrix4x4 model)
    {
        var color = RaylibConvert.ToRaylib(material.Color);
        var covers = color.A == 255 && _textures.IsOpaque(material.MainTexture);
        if (covers && mesh.Vertices.Length <= SmallMeshBatch.MaxMeshVertices && mesh.Normals.Length == mesh.Vertices.Length
            && (material.MainTexture is null || mesh.Uv.Length == mesh.Vertices.Length)
            && !ReachesFog(mesh.Bounds, model))
        {
            var batch = BatchFor(material);
            if (batch.TryAdd(mesh, model, color))
            {
                return;
            }
            DrawBatch(batch);
            if (batch.TryAdd(mesh, model, color))
            {
                return;
            }
        }
        SetBlending(!covers);
        DrawMesh(gpu, material, model, mesh.Bounds);
    }

    // The batch a small opaque mesh joins. A textured material, or a variant's, that draws otherwise than the
    // meshes gathered so far has the batch drawn first.
    private SmallMeshBatch BatchFor(EngineMaterial material)
    {
        if (material.MainTexture is not null)
        {
            if (_texturedBatchMaterial is null || !DrawAlike(material, _texturedBatchMaterial))
            {
                DrawBatch(_texturedBatch);
                _texturedBatchMaterial = material;
            }
            return _texturedBatch;
        }
        if (!LitVariants.Covers(material))
        {
            return material.Shader == ShaderKind.Unlit ? _unlitBatch : _litBatch;
        }
        if (_variantBatchMaterial is null || !_variants.DrawAlike(material, _variantBatchMaterial))
        {
            DrawBatch(_variantBatch);
            _variantBatchMaterial = material;
        }
        return _variantBatch;
    }

    private bool DrawAlike(EngineMaterial a, EngineMaterial b) =>
        a.Shader == b.Shader && ReferenceEquals(a.MainTexture, b.MainTexture) && a.TextureScale == b.TextureScale
        && (!LitVariants.Covers(a) || _variants.DrawAlike(a, b));

    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }
        _blending = on;
        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }
    }

    private void DrawBatch(SmallMeshBatch batch)
    {
        if (batch.IsEmpty)
        {
            return;
        }
        // Only wholly opaque meshes are gathered.
        SetBlending(false);
        var shared = batch == _variantBatch ? _variantBatchMaterial : batch == _texturedBatch ? _texturedBatchMaterial : null;
        var program = batch == _texturedBatch ? _batchedTextured : _batched;
        if (shared is null || !_variants.TryPrepare(shared, false, program.Features, out var shader))
        {
            var unlit = batch == _unlitBatch || shared?.Shader == ShaderKind.Unlit;
            program.SendChanged(new DrawState(unlit ? 1f : 0f, shared?.TextureScale ?? Vector2.One));
            shader = program.Program.Shader;
        }
        batch.Draw(_drawer, shader, _textures.Get(shared?.MainTexture).Id);
        MeshDraws++;
    }

    // Written so that bounds that give no answer (NaN) reach the fog, as every mesh once was drawn with it.
    private bool ReachesFog(in Bounds bounds, in Matrix4x4 model) =>
        !(bounds.FarthestDistanceSquared(model, _cameraPosition) <= _fogStartSquared);

    private void DrawMesh(Mesh gpu, EngineMaterial material, in Matrix4x4 model, in Bounds bounds, bool forceUnlit = false)
    {
        var fog = ReachesFog(bounds, model);
        var textured = material.MainTexture is not null;
        var program = fog ? (textured ? _texturedFog : _untexturedFog) : (textured ? _textured : _untextured);
        Draw(gpu, material, model, program, forceUnlit);
    }

    private void Draw(Mesh gpu, EngineMaterial material, in Matrix4x4 model, PlainLit program, bool forceUnlit)
    {
        if (!_variants.TryPrepare(material, forceUnlit, program.Features, out var shader))
        {
            shader = program.Program.Shader;
            program.SendChanged(new DrawState(forceUnlit || material.Shader == ShaderKind.Unlit ? 1f : 0f, material.TextureScale));
        }
        _drawer.Draw(gpu, shader, RaylibConvert.ToRaylib(material.Color), _textures.Get(material.MainTexture).Id,
            RaylibConvert.ToRaylib(model));
        MeshDraws++;
    }

    // Cameras that draw into a texture go first, so the window's cameras show this frame's picture of them.
    private static void SortByDepth(List<EngineCamera> cameras)
    {
        for (var i = 1; i < cameras.Count; i++)
        {
            var item = cameras[i];
            var j = i - 1;
            while (j >= 0 && DrawsLater(cameras[j], item))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = item;
        }
    }

    private static bool DrawsLater(EngineCamera a, EngineCamera b)
    {
        var aToTexture = a.TargetTexture is not null;
        var bToTexture = b.TargetTexture is not null;
        return aToTexture != bToTexture ? bToTexture : a.Depth > b.Depth;
    }

    private static void SortFarToNear(List<BlendedDraw> draws)
    {
        for (var i = 1; i < draws.Count; i++)
        {
            var item = draws[i];
            var j = i - 1;
            while (j >= 0 && draws[j].DistanceSquared < item.DistanceSquared)
            {
                draws[j + 1] = draws[j];
                j--;
            }
            draws[j + 1] = item;
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        Commands.Dispose();
        _images.Dispose();
        _variants.Dispose();
        _litBatch.Dispose();
        _unlitBatch.Dispose();
        _variantBatch.Dispose();
        _texturedBatch.Dispose();
        foreach (var plain in _plain)
        {
            RaylibApi.UnloadShader(plain.Program.Shader);
        }
    }

    // A plain lit program (textured, or for the materials without a texture) and the per-draw values it was last
    // sent: most draws in a row share them, and sending only the changed ones saves most uniform uploads.
    private sealed class PlainLit
    {
        private readonly int _clipArea;

        public PlainLit(LitFeatures features)
        {
            Features = features;
            Program = new LitProgram(LitShaderSource.FragmentFor(features), LitShaderSource.VertexFor(features));
            _clipArea = RaylibApi.GetShaderLocation(Program.Shader, "clipArea");
        }

        public LitFeatures Features { get; }

        public LitProgram Program { get; }

        public DrawState Sent { get; set; }

        public void SetClipArea(Vector4 area) => RaylibApi.SetShaderValue(Program.Shader, _clipArea, area, ShaderUniformDataType.Vec4);

        public void SendChanged(in DrawState state)
        {
            if (state.Unlit != Sent.Unlit)
            {
                RaylibApi.SetShaderValue(Program.Shader, Program.Unlit, state.Unlit, ShaderUniformDataType.Float);
            }
            if (state.UvScale != Sent.UvScale)
            {
                RaylibApi.SetShaderValue(Program.Shader, Program.UvScale, state.UvScale, ShaderUniformDataType.Vec2);
            }
            Sent = state;
        }
    }

    private readonly record struct DrawState(float Unlit, Vector2 UvScale)
    {
        // NaN compares unequal to everything, so the first draw of a view sends every value.
        public static readonly DrawState Unknown = new(float.NaN, new Vector2(float.NaN));
    }

    private readonly record struct BlendedDraw(MeshRenderer Renderer, int MaterialIndex, float DistanceSquared);
}
