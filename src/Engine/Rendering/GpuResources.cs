using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// GPU copies of meshes, textures and render targets, made on first use and refreshed when the source's
/// version changes. They stay while their scene is loaded, so driving back into view uploads nothing;
/// once another scene has been live for a while, what it has not drawn is released.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int ReleaseAfterFrames = 600;

    private readonly Logger _log;
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Mesh, int> _brokenMeshVersions = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, TargetEntry> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _stale = new();
    private byte[] _pixelBytes = Array.Empty<byte>();
    private int _sceneChangedFrame;

    public GpuResources(Logger log)
    {
        _log = log;
        White = SolidTexture(255, 255, 255, 255);
        // Alpha is 0 as well, so a shader reads zero from all four channels.
        Black = SolidTexture(0, 0, 0, 0);
    }

    /// <summary>Stands in for a missing main texture.</summary>
    public Rl.Texture2D White { get; }

    /// <summary>Stands in for a missing mask (no vinyl).</summary>
    public Rl.Texture2D Black { get; }

    /// <summary>
    /// The clock for all LastUsedFrame stamps; if it stands still, nothing ever grows old enough to
    /// release.
    /// </summary>
    public int Frame { get; set; }

    /// <summary>Mesh copies made and released so far.</summary>
    public int MeshUploads { get; private set; }

    public int MeshReleases { get; private set; }

    /// <summary>A new scene is live: what it does not draw soon is the old scene's.</summary>
    public void SceneChanged() => _sceneChangedFrame = Frame;

    /// <summary>The GPU copy of a mesh, or null when it has no triangles or is broken (logged once).</summary>
    public GpuMesh? GetMesh(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out GpuMesh? gpu) && gpu.Version == mesh.Version)
        {
            gpu.LastUsedFrame = Frame;
            return gpu;
        }

        if (_brokenMeshVersions.TryGetValue(mesh, out int brokenVersion) && brokenVersion == mesh.Version)
        {
            return null;
        }

        if (gpu is not null)
        {
            gpu.Dispose();
            MeshReleases++;
        }

        _meshes.Remove(mesh);
        string? problem = mesh.Validate();
        if (problem is not null)
        {
            _log.Error($"cannot draw {problem}");
            _brokenMeshVersions[mesh] = mesh.Version;
            return null;
        }

        _brokenMeshVersions.Remove(mesh);
        gpu = new GpuMesh(mesh) { LastUsedFrame = Frame };
        _meshes[mesh] = gpu;
        MeshUploads++;
        return gpu;
    }

    /// <summary>The texture to bind for a material property: its GPU copy, or <paramref name="fallback"/>.</summary>
    public Rl.Texture2D GetTexture(Texture? texture, Rl.Texture2D fallback) => texture switch
    {
        Texture2D pixels => GetPixels(pixels),
        RenderTexture target => GetTarget(target).Texture,
        _ => fallback,
    };

    /// <summary>The picture of a render texture that is shown: what its camera drew last, or what was drawn into it.</summary>
    public Rl.RenderTexture2D GetTarget(RenderTexture target)
    {
        TargetEntry entry = Entry(target);
        _targets[target] = entry;
        return entry.Target;
    }

    /// <summary>
    /// Where a camera that draws every frame draws this frame. After its first frame it draws into a second picture while the
    /// first, from the frame before, is shown: showing a picture drawn in the same frame makes a software
    /// rasteriser finish the whole frame so far before drawing on.
    /// </summary>
    public Rl.RenderTexture2D GetCameraTarget(RenderTexture target)
    {
        TargetEntry entry = Entry(target);
        if (!entry.Drawn)
        {
            _targets[target] = entry;
            return entry.Target;
        }

        if (entry.Back.Id == 0)
        {
            entry.Back = LoadTarget(target);
            entry.Filter = (TextureFilter)(-1);
            entry = Entry(target, entry);
        }
        else if (entry.BackDrawn)
        {
            (entry.Target, entry.Back) = (entry.Back, entry.Target);
        }

        entry.BackDrawn = true;
        _targets[target] = entry;
        return entry.Back;
    }

    private TargetEntry Entry(RenderTexture target) =>
        Entry(target, _targets.TryGetValue(target, out TargetEntry entry) ? entry : new TargetEntry { Target = LoadTarget(target), Filter = (TextureFilter)(-1) });

    private TargetEntry Entry(RenderTexture target, TargetEntry entry)
    {
        if (entry.Filter != target.Filter)
        {
            Rl.TextureFilter filter = target.Filter == TextureFilter.Point ? Rl.TextureFilter.Point : Rl.TextureFilter.Bilinear;
            Rl.Raylib.SetTextureFilter(entry.Target.Texture, filter);
            if (entry.Back.Id != 0)
            {
                Rl.Raylib.SetTextureFilter(entry.Back.Texture, filter);
            }

            entry.Filter = target.Filter;
        }

        entry.LastUsedFrame = Frame;
        return entry;
    }

    private static Rl.RenderTexture2D LoadTarget(RenderTexture target)
    {
        Rl.RenderTexture2D gpu = Rl.Raylib.LoadRenderTexture(target.Width, target.Height);
        Rl.Raylib.SetTextureWrap(gpu.Texture, Rl.TextureWrap.Clamp);
        return gpu;
    }

    /// <summary>Whether the GPU copy of a target holds a picture drawn into it: a new one, or one made again after a release, does not.</summary>
    public bool HoldsDrawing(RenderTexture target) => _targets.TryGetValue(target, out TargetEntry entry) && entry.Drawn;

    /// <summary>Keeps a target's picture from being released, as if it had been shown this frame.</summary>
    public void Keep(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out TargetEntry entry))
        {
            entry.LastUsedFrame = Frame;
            _targets[target] = entry;
        }
    }

    public void MarkDrawn(RenderTexture target)
    {
        if (_targets.TryGetValue(target, out TargetEntry entry))
        {
            entry.Drawn = true;
            _targets[target] = entry;
        }
    }

    /// <summary>A while after a scene change, releases what has not been drawn since it; once, until the next change.</summary>
    public void Sweep()
    {
        if (_sceneChangedFrame < 0 || Frame - _sceneChangedFrame <= ReleaseAfterFrames)
        {
            return;
        }

        _sceneChangedFrame = -1;
        _stale.Clear();
        foreach (KeyValuePair<Mesh, GpuMesh> pair in _meshes)
        {
            if (Frame - pair.Value.LastUsedFrame > ReleaseAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (KeyValuePair<Texture2D, TextureEntry> pair in _textures)
        {
            if (Frame - pair.Value.LastUsedFrame > ReleaseAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        foreach (KeyValuePair<RenderTexture, TargetEntry> pair in _targets)
        {
            if (Frame - pair.Value.LastUsedFrame > ReleaseAfterFrames)
            {
                _stale.Add(pair.Key);
            }
        }

        for (int i = 0; i < _stale.Count; i++)
        {
            Release(_stale[i]);
        }

        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (GpuMesh mesh in _meshes.Values)
        {
            mesh.Dispose();
        }

        foreach (TextureEntry entry in _textures.Values)
        {
            Rl.Raylib.UnloadTexture(entry.Texture);
        }

        foreach (TargetEntry entry in _targets.Values)
        {
            Unload(entry);
        }

        _meshes.Clear();
        _textures.Clear();
        _targets.Clear();
        Rl.Raylib.UnloadTexture(White);
        Rl.Raylib.UnloadTexture(Black);
    }

    private static Rl.Texture2D SolidTexture(byte r, byte g, byte b, byte a)
    {
        byte* pixel = stackalloc byte[4] { r, g, b, a };
        uint id = Rl.Rlgl.LoadTexture(pixel, 1, 1, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
        return new Rl.Texture2D { Id = id, Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Returns the cached texture while version, filter and wrap all match; otherwise it uploads
    /// what changed and applies the sampling settings again.
    /// </summary>
    private Rl.Texture2D GetPixels(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out TextureEntry entry) && entry.Version == texture.Version
            && entry.Filter == texture.Filter && entry.Wrap == texture.Wrap)
        {
            entry.LastUsedFrame = Frame;
            _textures[texture] = entry;
            return entry.Texture;
        }

        // A failed lookup leaves a default entry with id 0, so a nonzero id means there is a
        // texture to reuse.
        bool exists = entry.Texture.Id != 0;
        // Pins the shared buffer so that the garbage collector cannot move it while native code
        // reads it.
        fixed (byte* bytes = ToBytes(texture))
        {
            if (!exists)
            {
                uint id = Rl.Rlgl.LoadTexture(bytes, texture.Width, texture.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
                entry.Texture = new Rl.Texture2D { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
            }
            else if (entry.Version != texture.Version)
            {
                // Overwrites the existing texture at the size it was created with, so this relies
                // on the source keeping its width and height. A change of filter or wrap alone
                // skips the upload.
                Rl.Raylib.UpdateTexture(entry.Texture, bytes);
            }
        }

        Rl.Texture2D gpu = entry.Texture;
        // Trilinear filtering blends between mipmap levels, so they are built here, after the
        // upload, from the new pixels. The call updates the mipmap count in gpu, which is why gpu
        // is stored back into the entry.
        if (texture.Filter == TextureFilter.Trilinear)
        {
            Rl.Raylib.GenTextureMipmaps(ref gpu);
        }

        Rl.Raylib.SetTextureFilter(gpu, texture.Filter switch
        {
            TextureFilter.Point => Rl.TextureFilter.Point,
            TextureFilter.Trilinear => Rl.TextureFilter.Trilinear,
            _ => Rl.TextureFilter.Bilinear,
        });
        Rl.Raylib.SetTextureWrap(gpu, texture.Wrap == TextureWrap.Clamp ? Rl.TextureWrap.Clamp : Rl.TextureWrap.Repeat);
        entry.Texture = gpu;
        entry.Version = texture.Version;
        entry.Filter = texture.Filter;
        entry.Wrap = texture.Wrap;
        entry.LastUsedFrame = Frame;
        _textures[texture] = entry;
        return gpu;
    }

    private byte[] ToBytes(Texture2D texture)
    {
        ReadOnlySpan<Color> pixels = texture.Pixels;
        // The buffer grows but never shrinks. After a 256x256 texture (262144 bytes), a 64x64 one
        // fills only the first 16384 and the rest holds old data, so readers must go by the
        // texture's size.
        if (_pixelBytes.Length < pixels.Length * 4)
        {
            _pixelBytes = new byte[pixels.Length * 4];
        }

        for (int i = 0; i < pixels.Length; i++)
        {
            Color c = pixels[i];
            _pixelBytes[(i * 4) + 0] = c.RByte;
            _pixelBytes[(i * 4) + 1] = c.GByte;
            _pixelBytes[(i * 4) + 2] = c.BByte;
            _pixelBytes[(i * 4) + 3] = c.AByte;
        }

        return _pixelBytes;
    }

    /// <summary>Releases the GPU copy of a mesh, texture or render target, if it has one.</summary>
    public void Release(object key)
    {
        switch (key)
        {
            case Mesh mesh when _meshes.Remove(mesh, out GpuMesh? gpu):
                gpu.Dispose();
                MeshReleases++;
                break;
            case Texture2D texture when _textures.Remove(texture, out TextureEntry entry):
                Rl.Raylib.UnloadTexture(entry.Texture);
                break;
            case RenderTexture target when _targets.Remove(target, out TargetEntry entry):
                Unload(entry);
                break;
        }
    }

    private static void Unload(in TargetEntry entry)
    {
        Rl.Raylib.UnloadRenderTexture(entry.Target);
        if (entry.Back.Id != 0)
        {
            Rl.Raylib.UnloadRenderTexture(entry.Back);
        }
    }

    /// <summary>
    /// Records the source state last applied to the GPU, which GetPixels compares with the current
    /// one.
    /// </summary>
    private struct TextureEntry
    {
        public Rl.Texture2D Texture;
        public int Version;
        public TextureFilter Filter;
        public TextureWrap Wrap;
        public int LastUsedFrame;
    }

    private struct TargetEntry
    {
        public Rl.RenderTexture2D Target;

        /// <summary>A camera's second picture, drawn while <see cref="Target"/> is shown; none until its second frame.</summary>
        public Rl.RenderTexture2D Back;
        public bool BackDrawn;
        public TextureFilter Filter;
        public int LastUsedFrame;
        public bool Drawn;
    }
}
