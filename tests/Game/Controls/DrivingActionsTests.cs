using CityDrive.Engine.Input;
using CityDrive.Engine.UI;
using CityDrive.Game.Controls;
using CityDrive.Platform.TouchControls;
using CityDrive.Tests.Platform.TouchControls;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.Controls;

/// <summary>The driving actions through the real driving UI: each one's key, pad input and on-screen button work it alike.</summary>
[Collection(ControlHubCollection.Name)]
public sealed class DrivingActionsTests : IDisposable
{
    private readonly TestGame _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_vocabulary_names_each_action_once_in_its_own_order()
    {
        Assert.Equal(Enum.GetValues<DrivingAction>(), Array.ConvertAll(DrivingActions.All, a => a.Action));
        Assert.Equal(DrivingActions.All.Length, DrivingActions.All.Select(a => a.StoredName).Distinct().Count());
        Assert.Equal(DrivingActions.All.Length, DrivingActions.All.Select(a => a.DefaultKey).Distinct().Count());
        Assert.DoesNotContain(DrivingActions.All, a => Array.IndexOf(KeyBindings.FixedKeys, a.DefaultKey) >= 0);

        // Every action has a button of its own or is one side of an axis.
        Assert.All(DrivingActions.All, a => Assert.True(
            a.Control is not null || Array.Exists(DrivingActions.Axes, x => x.Negative == a.Action || x.Positive == a.Action), a.Action.ToString()));
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_button_action_goes_down_by_its_key_its_pad_input_and_its_on_screen_button(DrivingAction action)
    {
        DrivingUiBuilder.Build(_game.Engine);
        _game.Script.SetGamepadConnected(_game.NextFrame(), true);
        _game.Step();
        TouchControlRegistry controls = TouchControlRegistry.Of(_game.Engine);
        DrivingActionInfo info = DrivingActions.Of(action);

        // First, while the on-screen controls show: a key or the pad puts them aside. The pause has its
        // button in the scene's own top bar; every other one is on the driving UI.
        if (action != DrivingAction.Pause)
        {
            RectTransform button = _game.Engine.FindByName(action.Control())!.Get<RectTransform>()!;
            Assert.True(WentDown(controls, action, f => _game.Script.Click(f, button.GetScreenRect().Center), _ => { }), "on-screen button");
        }

        Assert.True(WentDown(controls, action, f => _game.Script.Press(f, info.DefaultKey), f => _game.Script.Release(f, info.DefaultKey)), "key");
        if (info.PadButton is { } pad)
        {
            Assert.True(WentDown(controls, action, f => _game.Script.PressGamepadButton(f, pad), f => _game.Script.ReleaseGamepadButton(f, pad)), "pad button");
        }

        if (info.PadTrigger is { } trigger)
        {
            Assert.True(WentDown(controls, action, f => _game.Script.SetGamepadAxis(f, trigger, 1f), f => _game.Script.SetGamepadAxis(f, trigger, 0f)), "trigger");
        }
    }

    public static TheoryData<DrivingAction> Buttons()
    {
        var data = new TheoryData<DrivingAction>();
        foreach (DrivingActionInfo info in DrivingActions.All)
        {
            if (info.Control is not null)
            {
                data.Add(info.Action);
            }
        }

        return data;
    }

    private bool WentDown(TouchControlRegistry controls, DrivingAction action, Action<int> press, Action<int> release)
    {
        int frame = _game.NextFrame();
        press(frame);
        release(frame + 1);
        _game.Step();
        bool down = controls.GetButtonDown(action);
        _game.Step(2);
        return down;
    }
}
