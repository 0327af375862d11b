using System.Numerics;
using CityDrive.Engine.Core;

namespace CityDrive.Engine.Rendering;

/// <summary>
/// Draws the object's <see cref="MeshFilter"/> mesh, sub-mesh i with material i (the last material
/// covers any extra sub-meshes). Disabling the component hides the mesh.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Material[] _sharedMaterials = Array.Empty<Material>();
    private Material?[] _instances = Array.Empty<Material?>();
    private MeshFilter? _filter;

    private bool _isStatic;

    internal int RegistryIndex { get; set; } = -1;

    internal bool RegisteredStatic { get; set; }

    internal int StaticRank { get; set; }

    /// <summary>Where the renderer was last found drawn (world box, and the model matrix laid out for the GPU).</summary>
    internal Bounds DrawBounds { get; private set; }

    internal Matrix4x4 DrawMatrix;

    /// <summary>
    /// Never moves and keeps its mesh (scenery, combined batches): its pose is read once and it is
    /// culled by area instead of one by one. Setting it again, or switching the renderer off and on,
    /// reads the pose afresh.
    /// </summary>
    public bool IsStatic
    {
        get => _isStatic;
        set
        {
            _isStatic = value;
            if (RegistryIndex >= 0)
            {
                Engine.Rendering.Unregister(this);
                Engine.Rendering.Register(this);
            }
        }
    }

    /// <summary>The materials as assigned, shared with every renderer that was given them.</summary>
    public Material[] SharedMaterials
    {
        get => _sharedMaterials;
        set
        {
            _sharedMaterials = value ?? Array.Empty<Material>();
            _instances = new Material?[_sharedMaterials.Length];
        }
    }

    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (value is null)
            {
                SharedMaterials = Array.Empty<Material>();
            }
            else if (_sharedMaterials.Length == 0)
            {
                SharedMaterials = new[] { value };
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>This renderer's own first material: a copy made on first access, so changing it leaves the others alone.</summary>
    public Material? Material
    {
        get => _sharedMaterials.Length > 0 ? Instance(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of all its materials (made on first access).</summary>
    public Material[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++)
            {
                Instance(i);
            }

            return _sharedMaterials;
        }

        set => SharedMaterials = value;
    }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;

    public Mesh? Mesh
    {
        get
        {
            if (_filter is null || _filter.IsDestroyed)
            {
                _filter = SceneObject.Get<MeshFilter>();
            }

            return _filter?.Mesh;
        }
    }

    /// <summary>The world-space box around the drawn mesh (empty at the object's position without one).</summary>
    public Bounds WorldBounds
    {
        get
        {
            Mesh? mesh = Mesh;
            return mesh is null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorld);
        }
    }

    /// <summary>Reads where the mesh is drawn this frame.</summary>
    internal void CaptureDrawPose()
    {
        Matrix4x4 world = Transform.DrawnLocalToWorld;
        Mesh? mesh = Mesh;
        DrawBounds = mesh is null ? new Bounds(world.Translation, default) : mesh.Bounds.Transformed(world);
        DrawMatrix = Matrix4x4.Transpose(world);
    }

    /// <summary>The material that draws sub-mesh <paramref name="subMesh"/>; null when there is none.</summary>
    public Material? MaterialFor(int subMesh) =>
        _sharedMaterials.Length == 0 ? null : _sharedMaterials[Math.Min(subMesh, _sharedMaterials.Length - 1)];

    protected internal override void OnEnable() => Engine.Rendering.Register(this);

    protected internal override void OnDisable() => Engine.Rendering.Unregister(this);

    private Material Instance(int index)
    {
        Material shared = _sharedMaterials[index];
        if (!ReferenceEquals(_instances[index], shared))
        {
            var copy = new Material(shared) { Name = shared.Name + " (Instance)" };
            _sharedMaterials[index] = copy;
            _instances[index] = copy;
        }

        return _sharedMaterials[index];
    }
}
