using CityDrive.Engine.Core;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// The room the directory chose for the next drive (Quick play), handed from the menu to the city
/// on the engine, which outlives both scenes; the drive takes it once, and a later drive joins the
/// city's usual room again.
/// </summary>
public sealed class MatchedRoom
{
    private string? _room;

    public static void Set(GameEngine engine, string? room) => Of(engine)._room = room;

    /// <summary>The chosen room, or null; either way none is left for the next drive.</summary>
    public static string? Take(GameEngine engine)
    {
        MatchedRoom matched = Of(engine);
        string? room = matched._room;
        matched._room = null;
        return room;
    }

    private static MatchedRoom Of(GameEngine engine)
    {
        MatchedRoom? matched = engine.Services.Find<MatchedRoom>();
        if (matched is null)
        {
            matched = new MatchedRoom();
            engine.Services.Set(matched);
        }

        return matched;
    }
}
