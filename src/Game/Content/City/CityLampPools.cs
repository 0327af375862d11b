using System.Numerics;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Content.City;

/// <summary>
/// The light the street lamps pour onto the ground, worked out once per texel of a map laid over the
/// city: each lamp a wide cone straight down from its glass, brightest under it, soft at its edge and
/// fading out with distance. Drawn as the scene's ground light, so hundreds of lamps cost one texture read.
/// </summary>
public static class CityLampPools
{
    /// <summary>The texture holds light divided by this, so that pools brighter than white fit.</summary>
    public const float Strength = 2f;

    private const float ConeSoftness = 0.08f;

    public static Texture2D Bake(CityMap map, out Rect area)
    {
        float texel = CityLook.LampPoolTexel;
        float range = CityLook.LampLightRange;
        Vector2 half = map.HalfExtent + new Vector2(range, range);
        int width = (int)MathF.Ceiling(half.X * 2f / texel);
        int height = (int)MathF.Ceiling(half.Y * 2f / texel);
        area = new Rect(-half.X, -half.Y, width * texel, height * texel);
        var light = new float[width * height];
        float cone = MathF.Cos(CityLook.LampLightAngle * 0.5f * MathF.PI / 180f);
        foreach (CityMarker lamp in map.StreetLamps)
        {
            Vector3 glass = CityStreetLamps.LampPosition(lamp);
            int x0 = Math.Max(0, (int)((glass.X - range - area.X) / texel));
            int x1 = Math.Min(width - 1, (int)((glass.X + range - area.X) / texel));
            int z0 = Math.Max(0, (int)((glass.Z - range - area.Y) / texel));
            int z1 = Math.Min(height - 1, (int)((glass.Z + range - area.Y) / texel));
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    var ground = new Vector3(area.X + ((x + 0.5f) * texel), 0f, area.Y + ((z + 0.5f) * texel));
                    light[(z * width) + x] += Pool(glass - ground, range, cone);
                }
            }
        }

        var texture = new Texture2D(width, height) { Name = "street lamp light", Wrap = TextureWrap.Clamp, Filter = TextureFilter.Bilinear };
        Color tint = CityLook.LampLight;
        float scale = CityLook.LampLightIntensity / Strength;
        for (int z = 0; z < height; z++)
        {
            for (int x = 0; x < width; x++)
            {
                float v = light[(z * width) + x] * scale;
                texture.SetPixel(x, z, new Color(MathF.Min(1f, tint.R * v), MathF.Min(1f, tint.G * v), MathF.Min(1f, tint.B * v)));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>Light on an upward-facing point from a lamp <paramref name="toLamp"/> away, per unit of the lamp's intensity.</summary>
    public static float Pool(Vector3 toLamp, float range, float cone)
    {
        float distance = toLamp.Length();
        if (distance >= range || distance < 1e-4f)
        {
            return distance < 1e-4f ? 1f : 0f;
        }

        float down = toLamp.Y / distance;
        float fade = 1f - (distance / range);
        float t = Math.Clamp((down - cone) / ConeSoftness, 0f, 1f);
        return MathF.Max(down, 0f) * fade * fade * t * t * (3f - (2f * t));
    }
}
