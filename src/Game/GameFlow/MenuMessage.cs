namespace CityDrive.Game.GameFlow;

/// <summary>
/// A message that a drive leaves for the main menu, such as why it ended: a translation key and the
/// values its text asks for, held across the scene load (in the engine's services) and shown once.
/// </summary>
public sealed class MenuMessage
{
    private (string Key, object[] Values)? _pending;

    /// <summary>How many messages were posted in this run: a drive that posted one ended on a problem.</summary>
    public int Posted { get; private set; }

    public void Post(string key, params object[] values)
    {
        _pending = (key, values);
        Posted++;
    }

    /// <summary>The message waiting to be shown, which is then no longer waiting; null when none.</summary>
    public (string Key, object[] Values)? Take()
    {
        var pending = _pending;
        _pending = null;
        return pending;
    }
}
