namespace CityDrive.Game.GameFlow;

/// <summary>
/// A message that a drive leaves for the main menu, such as why it ended: a translation key,
/// held across the scene load (in the engine's services) and shown once.
/// </summary>
public sealed class MenuMessage
{
    private string? _pendingKey;

    public void Post(string key) => _pendingKey = key;

    /// <summary>The message waiting to be shown, which is then no longer waiting; null when none.</summary>
    public string? Take()
    {
        string? key = _pendingKey;
        _pendingKey = null;
        return key;
    }
}
