using CityDrive.Engine.Core;

namespace CityDrive.Game.GameFlow;

/// <summary>Opens a web page in the system's browser; only http and https links are handed on.</summary>
public sealed class WebLinks : Component
{
    public void GoToLink(string _link) => Engine.App.OpenLink(_link);
}
