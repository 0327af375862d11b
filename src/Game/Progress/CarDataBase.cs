using CityDrive.Engine.Core;
using CityDrive.Engine.Rendering;

namespace CityDrive.Game.Progress;

/// <summary>The catalogue of a car's look; an item's id is its index in its array.</summary>
public sealed class CarDataBase : Component
{
    public Texture[] colors = [];
    public Texture[] vinyl = [];
    public Texture[] vinylColors = [];
    public Template[] hood = [];
    public Template[] spoiler = [];
    public Template[] sideSkirts = [];
    public Template[] detail = [];

    /// <summary>One entry per wheel variant; cars switch variants on their wheel roots instead of cloning these.</summary>
    public Template[] wheel = [];

    public Template[] lights = [];
}
