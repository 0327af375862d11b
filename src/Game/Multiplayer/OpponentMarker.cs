using CityDrive.Engine.Core;
using CityDrive.Engine.UI;
using CityDrive.Net.Client;

namespace CityDrive.Game.Multiplayer;

/// <summary>
/// Gives a car that stands for another player (another machine's Network car, or a bot) an arrow on
/// the driving screen, and takes the arrow away with the car. The local player's own copy gets none.
/// </summary>
public sealed class OpponentMarker : Component
{
    /// <summary>The car's network view; a bot has none.</summary>
    public NetworkView? networkView;

    /// <summary>The car's name tag, whose text the arrow repeats while the car is off screen.</summary>
    public WorldText? nameTag;

    public SceneObject? Arrow { get; private set; }

    protected override void OnFirstFrame()
    {
        if (networkView is { IsMine: true })
        {
            return;
        }

        Arrow = Engine.FindFirst<OpponentArrowLayer>()?.Mark(Transform, nameTag);
    }

    protected override void OnDestroy() => Engine.Destroy(Arrow);
}
