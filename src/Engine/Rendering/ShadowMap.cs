using System.Numerics;
using CityDrive.Engine.Core;
using Rl = Raylib_cs;

namespace CityDrive.Engine.Rendering;

/// <summary>The sun's depth picture of the area around the viewer, for shadows at the finer quality levels.</summary>
internal sealed class ShadowMap : IDisposable
{
    // Shadows cover this far around the point the viewer looks at; beyond it surfaces are unshadowed.
    private const float Radius = 45f;
    private const float LightDistance = 150f;

    private readonly uint _framebuffer;

    public ShadowMap(int size)
    {
        Size = size;
        uint depth = Rl.Rlgl.LoadTextureDepth(size, size, false);
        _framebuffer = Rl.Rlgl.LoadFramebuffer();
        Rl.Rlgl.FramebufferAttach(_framebuffer, depth, Rl.FramebufferAttachType.Depth, Rl.FramebufferAttachTextureType.Texture2D, 0);
        IsComplete = Rl.Rlgl.FramebufferComplete(_framebuffer);
        Texture = new Rl.Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR32 };
    }

    public int Size { get; }

    public bool IsComplete { get; }

    public Rl.Texture2D Texture { get; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Matrix4x4 ViewProjection => View * Projection;

    /// <summary>Aims the sun's view at the area in front of the viewer.</summary>
    public void Aim(Vector3 sunDirection, Vector3 viewPosition, Vector3 viewForward)
    {
        Vector3 flatForward = new(viewForward.X, 0f, viewForward.Z);
        Vector3 center = viewPosition + (flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) * (Radius * 0.6f) : Vector3.Zero);
        Vector3 d = Vector3.Normalize(sunDirection);
        Vector3 up = MathF.Abs(d.Y) > 0.99f ? Vector3.UnitZ : Axis.Up;
        Vector3 eye = center - (d * LightDistance);
        var rotation = Core.Transform.LookRotation(d, up);
        View = CameraMath.View(eye, rotation);
        Projection = CameraMath.Orthographic(Radius, Radius, 1f, LightDistance * 2f);
    }

    public void Begin()
    {
        Rl.Rlgl.EnableFramebuffer(_framebuffer);
        Rl.Rlgl.Viewport(0, 0, Size, Size);
        Rl.Rlgl.ClearScreenBuffers();
    }

    public void Dispose()
    {
        // Releasing the framebuffer also releases its depth texture.
        Rl.Rlgl.UnloadFramebuffer(_framebuffer);
    }
}
