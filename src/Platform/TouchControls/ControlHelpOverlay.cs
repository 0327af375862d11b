using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// A panel listing every labelled control with its keyboard and gamepad inputs, shown and hidden by a
/// named button (a key, a pad button or an on-screen button of that name).
/// </summary>
public sealed class ControlHelpOverlay : Component
{
    private TouchControlRegistry? _registry;

    public string ToggleControl { get; set; } = string.Empty;

    public SceneObject? Panel { get; set; }

    public Text? Body { get; set; }

    /// <summary>Lines shown under the bindings, for inputs that are not named controls.</summary>
    public List<string> ExtraLines { get; } = new();

    public bool IsShown => Liveness.Alive(Panel) && Panel!.ActiveSelf;

    /// <summary>One line per labelled control: its label and its inputs.</summary>
    public static string Describe(TouchControlRegistry registry)
    {
        var text = new StringBuilder();
        for (int c = 0; c < registry.LabeledControlCount; c++)
        {
            string control = registry.GetLabeledControl(c);
            text.Append(registry.GetLabel(c)).Append(':');
            string separator = " ";
            for (int b = 0; b < registry.BindingCount; b++)
            {
                ControlBinding binding = registry.GetBinding(b);
                if (binding.Control == control)
                {
                    text.Append(separator).Append(binding.Describe());
                    separator = ", ";
                }
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    public void Show(bool shown)
    {
        if (!Liveness.Alive(Panel))
        {
            return;
        }

        if (shown && Body is not null)
        {
            var text = new StringBuilder(Describe(Registry));
            foreach (string line in ExtraLines)
            {
                text.Append(line).Append('\n');
            }

            Body.Value = text.ToString();
        }

        Panel!.SetActive(shown);
    }

    protected override void OnFirstFrame() => Show(false);

    protected override void OnFrame()
    {
        if (Registry.GetButtonDown(ToggleControl))
        {
            Show(!IsShown);
        }
    }

    private TouchControlRegistry Registry => _registry ??= TouchControlRegistry.Of(Engine);
}
