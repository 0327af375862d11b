using CityDrive.Engine.Core;

namespace CityDrive.Game.Settings;

/// <summary>
/// Rows of choices on a settings page, each showing the marker of the value in force: every time the
/// page opens and after every pick, since keys and other pages can change the same values.
/// </summary>
public sealed class OptionMarkers : Component
{
    private readonly List<(SceneObject[] Markers, Func<int> Current)> _rows = new();

    public void AddRow(SceneObject[] markers, Func<int> current) => _rows.Add((markers, current));

    public void Refresh()
    {
        foreach ((SceneObject[] markers, Func<int> current) in _rows)
        {
            int shown = current();
            for (int i = 0; i < markers.Length; i++)
            {
                markers[i].SetActive(i == shown);
            }
        }
    }

    protected override void OnEnable() => Refresh();
}
