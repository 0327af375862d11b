using System.Text;
using CityDrive.Engine.Core;
using CityDrive.Engine.UI;

namespace CityDrive.Platform.TouchControls;

/// <summary>
/// A panel listing every labelled control in one column and its keyboard and gamepad inputs, row for
/// row, in another, shown and hidden by a named button (a key, a pad button or an on-screen button of
/// that name). Labels come in the game's language; names of inputs stay as they are.
/// </summary>
public sealed class ControlHelpOverlay : Component
{
    private TouchControlRegistry? _registry;

    public string ToggleControl { get; set; } = string.Empty;

    public SceneObject? Panel { get; set; }

    /// <summary>The labels column.</summary>
    public Text? Body { get; set; }

    /// <summary>The inputs column.</summary>
    public Text? Inputs { get; set; }

    /// <summary>Rows shown under the bindings, for inputs that are not named controls.</summary>
    public List<(string Label, string Inputs)> ExtraLines { get; } = new();

    public bool IsShown => Liveness.Alive(Panel) && Panel!.ActiveSelf;

    /// <summary>One row per labelled control: its label, and its inputs in the same row of <paramref name="inputs"/>.</summary>
    public static void Describe(TouchControlRegistry registry, StringBuilder labels, StringBuilder inputs)
    {
        for (int c = 0; c < registry.LabeledControlCount; c++)
        {
            string control = registry.GetLabeledControl(c);
            labels.Append(registry.GetLabel(c)).Append('\n');
            string separator = string.Empty;
            for (int b = 0; b < registry.BindingCount; b++)
            {
                ControlBinding binding = registry.GetBinding(b);
                if (binding.Control == control)
                {
                    inputs.Append(separator).Append(binding.Describe(registry.PadButtonName));
                    separator = ", ";
                }
            }

            inputs.Append('\n');
        }
    }

    public void Show(bool shown)
    {
        if (!Liveness.Alive(Panel))
        {
            return;
        }

        if (shown && Body is not null)
        {
            var labels = new StringBuilder();
            var inputs = new StringBuilder();
            Describe(Registry, labels, inputs);
            foreach ((string label, string keys) in ExtraLines)
            {
                labels.Append(label).Append('\n');
                inputs.Append(keys).Append('\n');
            }

            Body.Value = labels.ToString();
            if (Inputs is not null)
            {
                Inputs.Value = inputs.ToString();
            }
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
