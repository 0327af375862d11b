/*
 * Takes a snapshot of what an engine's cameras see and redraws it with as few draw calls as
 * merging by material allows. Capture makes one View per camera and feeds each visible sub-mesh to
 * the Batch of its material, which bakes the triangles into world space and uploads them as raylib
 * meshes. Draw then renders those views for a number of frames without consulting the engine
 * again, so later movement shows only after another Capture. The meshes and render textures belong
 * to this object and are freed by the next Capture or by Dispose.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;
using Rl = Raylib_cs;

namespace CityDrive.Bench;

/// <summary>
/// What an engine's cameras see at one moment, drawn bare: each camera's visible triangles in world
/// space, merged into one mesh per material (split where 16-bit indices run out), drawn with a plain
/// per-pixel sun shader from the same view into the same kind of target; a render-texture camera's
/// picture is then shown in a corner of the window, as a HUD would.
/// </summary>
internal sealed unsafe class MergedCityView : IDisposable
{
    /// <summary>
    /// Indices are ushort, so a full mesh has 65535 vertices, numbered 0 to 65534.
    /// </summary>
    private const int MaxVertices = 65535;

    private readonly List<View> _views = new();
    /// <summary>
    /// One shader serves the materials of all batches, so it is unloaded once, in Dispose, and not
    /// with each material. Loading it needs an open raylib window.
    /// </summary>
    private readonly Rl.Shader _shader = Rl.Raylib.LoadShaderFromMemory(Vertex, Fragment);
    private readonly int _sunLocation;
    private readonly int _ambientLocation;
    private Vector3 _sunDirection;
    private Vector3 _ambient;

    public MergedCityView()
    {
        _sunLocation = Rl.Raylib.GetShaderLocation(_shader, "sunDirection");
        _ambientLocation = Rl.Raylib.GetShaderLocation(_shader, "ambient");
    }

    /// <summary>
    /// Mesh draws in one frame, summed over the views; Capture adds to it after Release has set it
    /// to zero.
    /// </summary>
    public int DrawCount { get; private set; }

    public int TriangleCount { get; private set; }

    /// <summary>Replaces the meshes with what the engine's cameras see now.</summary>
    public void Capture(GameEngine engine)
    {
        // Frees the previous snapshot and resets the counts, which would otherwise add up over
        // captures.
        Release();
        var cameras = new List<Camera>();
        var visible = new List<MeshRenderer>();
        engine.Rendering.GetCamerasInDrawOrder(cameras);
        foreach (Camera camera in cameras)
        {
            engine.Rendering.CollectVisible(camera, visible);
            var view = new View(camera);
            // Keys compare by reference, so two material objects with equal values still get a
            // batch, and a draw call, each.
            var byMaterial = new Dictionary<Material, Batch>(ReferenceEqualityComparer.Instance);
            foreach (MeshRenderer renderer in visible)
            {
                Mesh mesh = renderer.Mesh!;
                // The drawn pose is baked into the vertices, which is why DrawView can pass an
                // identity transform.
                Matrix4x4 world = renderer.Transform.DrawnLocalToWorld;
                for (int s = 0; s < mesh.SubMeshCount; s++)
                {
                    if (renderer.MaterialFor(s) is not { } material)
                    {
                        continue;
                    }

                    if (!byMaterial.TryGetValue(material, out Batch? batch))
                    {
                        batch = new Batch(material.Color, _shader);
                        byMaterial[material] = batch;
                    }

                    batch.Add(mesh, mesh.GetTriangles(s), world, view.Meshes);
                }
            }

            // Add flushes only when a mesh is full, so the remainder of each batch must be
            // uploaded here or it would not be drawn.
            foreach (Batch batch in byMaterial.Values)
            {
                batch.Flush(view.Meshes);
            }

            _views.Add(view);
            DrawCount += view.Meshes.Count;
            foreach ((Rl.Mesh m, _) in view.Meshes)
            {
                TriangleCount += m.TriangleCount;
            }
        }

        Light? sun = engine.Rendering.Sun;
        // The direction is the way the light travels; without a sun it shines straight down.
        _sunDirection = sun is null ? -Axis.Up : sun.Transform.Forward;
        Color a = engine.Rendering.AmbientColor;
        _ambient = new Vector3(a.R, a.G, a.B);
    }

    public void Draw(int frames)
    {
        // Zero lifts raylib's frame-rate cap, so its own limiter does not hold the frames back.
        Rl.Raylib.SetTargetFPS(0);
        Vector3 sun = _sunDirection;
        Vector3 ambient = _ambient;
        // The light does not change between captures, so setting it once before the loop is
        // enough.
        Rl.Raylib.SetShaderValue(_shader, _sunLocation, &sun, Rl.ShaderUniformDataType.Vec3);
        Rl.Raylib.SetShaderValue(_shader, _ambientLocation, &ambient, Rl.ShaderUniformDataType.Vec3);
        for (int f = 0; f < frames; f++)
        {
            Rl.Raylib.BeginDrawing();
            // The order matters: texture views are filled first, then window views are drawn, and
            // the pictures go on top last. Drawn earlier, the pictures would be wiped when a
            // window view clears its background.
            foreach (View view in _views)
            {
                if (view.Target is { } target)
                {
                    Rl.Raylib.BeginTextureMode(target);
                    DrawView(view, target.Texture.Width, target.Texture.Height);
                    Rl.Raylib.EndTextureMode();
                }
            }

            foreach (View view in _views)
            {
                if (view.Target is null)
                {
                    DrawView(view, Rl.Raylib.GetRenderWidth(), Rl.Raylib.GetRenderHeight());
                }
            }

            foreach (View view in _views)
            {
                if (view.Target is { } target)
                {
                    Rl.Texture2D picture = target.Texture;
                    // OpenGL render textures are stored bottom row first; the negative source
                    // height flips the picture upright.
                    Rl.Raylib.DrawTextureRec(picture, new Rl.Rectangle(0, 0, picture.Width, -picture.Height), new Vector2(16, 16), Rl.Color.White);
                }
            }

            Rl.Raylib.EndDrawing();
        }
    }

    public void Dispose()
    {
        Release();
        Rl.Raylib.UnloadShader(_shader);
    }

    /// <summary>
    /// Draws one view into whichever target is current, replacing raylib's matrices and depth and
    /// culling state for the meshes and putting them back afterwards, because the 2D drawing of the
    /// pictures depends on them.
    /// </summary>
    private void DrawView(View view, int width, int height)
    {
        // raylib queues its 2D drawing; whatever is pending must go out under the old matrices
        // before they are replaced.
        Rl.Rlgl.DrawRenderBatchActive();
        Matrix4x4 savedProjection = Rl.Rlgl.GetMatrixProjection();
        Matrix4x4 savedModelView = Rl.Rlgl.GetMatrixModelview();
        Rl.Rlgl.Viewport(0, 0, width, height);
        Rl.Raylib.ClearBackground(view.Clear);
        // System.Numerics matrices act on row vectors and raylib's on column vectors, hence the
        // transposes.
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.ViewMatrix));
        Rl.Rlgl.EnableDepthTest();
        // Mode 0 culls front faces as raylib counts them, since these triangles are wound the
        // other way; mode 1 below returns to culling back faces.
        Rl.Rlgl.SetCullFace(0);
        foreach ((Rl.Mesh mesh, Rl.Material material) in view.Meshes)
        {
            Rl.Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        }

        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetCullFace(1);
        Rl.Rlgl.DisableDepthTest();
        Rl.Rlgl.SetMatrixProjection(savedProjection);
        Rl.Rlgl.SetMatrixModelView(savedModelView);
    }

    private void Release()
    {
        foreach (View view in _views)
        {
            foreach ((Rl.Mesh mesh, Rl.Material material) in view.Meshes)
            {
                Rl.Raylib.UnloadMesh(mesh);
                // LoadMaterialDefault allocates the maps for each material, so they are freed on
                // their own; UnloadMaterial would also unload the shared shader.
                Rl.Raylib.MemFree(material.Maps);
            }

            if (view.Target is { } target)
            {
                Rl.Raylib.UnloadRenderTexture(target);
            }
        }

        _views.Clear();
        DrawCount = 0;
        TriangleCount = 0;
    }

    private sealed class View
    {
        public readonly List<(Rl.Mesh Mesh, Rl.Material Material)> Meshes = new();
        public readonly Matrix4x4 ViewMatrix;
        public readonly Matrix4x4 Projection;
        public readonly Rl.Color Clear;
        /// <summary>
        /// Null for a camera that draws to the window; otherwise a render texture owned by this
        /// view and freed in Release.
        /// </summary>
        public readonly Rl.RenderTexture2D? Target;

        public View(Camera camera)
        {
            ViewMatrix = camera.ViewMatrix;
            Projection = camera.ProjectionMatrix;
            Color c = camera.ClearColor;
            Clear = new Rl.Color(c.RByte, c.GByte, c.BByte, (byte)255);
            if (camera.TargetTexture is { } texture)
            {
                // A separate texture of the same size gives the same pixel load without drawing
                // into the engine's own.
                Target = Rl.Raylib.LoadRenderTexture(texture.Width, texture.Height);
            }
        }
    }

    /// <summary>One material's triangles, gathered in world space until they fill a mesh.</summary>
    private sealed class Batch(Color color, Rl.Shader shader)
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Color> _colors = new();
        private readonly List<ushort> _indices = new();
        /// <summary>
        /// Maps a vertex index of the source mesh to its index in the mesh being gathered. It holds
        /// only for one Add call and only until a flush.
        /// </summary>
        private readonly Dictionary<int, ushort> _remap = new();

        /// <summary>
        /// Appends one sub-mesh, copying each vertex it uses once per gathered mesh. In an empty
        /// batch, triangles 5, 6, 7 and 7, 6, 8 give four positions and the indices 0, 1, 2, 2, 1,
        /// 3.
        /// </summary>
        public void Add(Mesh mesh, int[] triangles, Matrix4x4 world, List<(Rl.Mesh, Rl.Material)> into)
        {
            Vector3[] vertices = mesh.Vertices;
            Vector3[] normals = mesh.Normals;
            Color[]? colors = mesh.Colors;
            _remap.Clear();
            for (int i = 0; i < triangles.Length; i += 3)
            {
                // Room for three new vertices is required even if some are shared, so a triangle
                // is never split across meshes: at 65532 vertices it still fits, at 65533 the
                // batch is flushed first.
                if (_positions.Count + 3 > MaxVertices)
                {
                    Flush(into);
                    // The old entries point into the mesh just uploaded, so vertices used again
                    // must be copied anew.
                    _remap.Clear();
                }

                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[i + k];
                    if (!_remap.TryGetValue(v, out ushort at))
                    {
                        at = (ushort)_positions.Count;
                        _remap[v] = at;
                        _positions.Add(Vector3.Transform(vertices[v], world));
                        Vector3 n = normals.Length > v ? Vector3.TransformNormal(normals[v], world) : Axis.Up;
                        // Normalizing a zero vector would give NaN and spoil the lighting, so such
                        // normals, like missing ones, become up.
                        _normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Axis.Up);
                        _colors.Add(colors is not null && colors.Length > v ? colors[v] : Color.White);
                    }

                    _indices.Add(at);
                }
            }
        }

        public void Flush(List<(Rl.Mesh, Rl.Material)> into)
        {
            // A material whose sub-meshes held no triangles arrives here empty and produces no
            // mesh.
            if (_indices.Count == 0)
            {
                return;
            }

            int n = _positions.Count;
            // The arrays come from raylib's allocator because UnloadMesh frees them along with the
            // GPU buffers.
            var mesh = new Rl.Mesh
            {
                VertexCount = n,
                TriangleCount = _indices.Count / 3,
                Vertices = (float*)Rl.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                Normals = (float*)Rl.Raylib.MemAlloc((uint)(n * 3 * sizeof(float))),
                Colors = (byte*)Rl.Raylib.MemAlloc((uint)(n * 4)),
                Indices = (ushort*)Rl.Raylib.MemAlloc((uint)(_indices.Count * sizeof(ushort))),
            };
            for (int i = 0; i < n; i++)
            {
                Vector3 p = _positions[i];
                Vector3 normal = _normals[i];
                Color c = _colors[i];
                mesh.Vertices[(i * 3) + 0] = p.X;
                mesh.Vertices[(i * 3) + 1] = p.Y;
                mesh.Vertices[(i * 3) + 2] = p.Z;
                mesh.Normals[(i * 3) + 0] = normal.X;
                mesh.Normals[(i * 3) + 1] = normal.Y;
                mesh.Normals[(i * 3) + 2] = normal.Z;
                mesh.Colors[(i * 4) + 0] = c.RByte;
                mesh.Colors[(i * 4) + 1] = c.GByte;
                mesh.Colors[(i * 4) + 2] = c.BByte;
                mesh.Colors[(i * 4) + 3] = c.AByte;
            }

            for (int i = 0; i < _indices.Count; i++)
            {
                mesh.Indices[i] = _indices[i];
            }

            Rl.Raylib.UploadMesh(ref mesh, false);
            Rl.Material material = Rl.Raylib.LoadMaterialDefault();
            material.Shader = shader;
            // Map 0 is the diffuse map, whose colour raylib passes to the shader as colDiffuse.
            material.Maps[0].Color = new Rl.Color(color.RByte, color.GByte, color.BByte, color.AByte);
            into.Add((mesh, material));
            // Emptying the lists lets the same batch go on with its material's next mesh, with
            // indices from 0 again.
            _positions.Clear();
            _normals.Clear();
            _colors.Clear();
            _indices.Clear();
        }
    }

    /// <summary>
    /// raylib binds these attributes and mvp by name, so renaming them would cut them off from the
    /// mesh data. Normals pass through unchanged because they are already in world space.
    /// </summary>
    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragNormal = vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The sun's direction is negated to point towards the light. A face turned squarely to the sun
    /// gets ambient plus 1, and one turned away gets ambient alone.
    /// </summary>
    private const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main()
        {
            vec4 base = colDiffuse * fragColor;
            float sun = max(dot(normalize(fragNormal), -sunDirection), 0.0);
            finalColor = vec4(base.rgb * (ambient + vec3(sun)), base.a);
        }
        """;
}
