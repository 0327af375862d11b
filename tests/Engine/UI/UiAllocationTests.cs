/*
 * Guards the per-frame path of the UI against heap allocations, which would bring on garbage
 * collections during play. A scene with a held button, a moving drag, a looping sound and a
 * looping animation is set up and warmed up first; then frames are stepped and drawn inside a
 * measured delegate that must allocate nothing.
 */
using System.Numerics;
using CityDrive.Engine.Animation;
using CityDrive.Engine.Audio;
using CityDrive.Engine.Input;
using CityDrive.Engine.Rendering;
using CityDrive.Engine.UI;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Engine.UI;

public class UiAllocationTests
{
    [Fact]
    public void Held_controls_sounds_animations_and_drawing_allocate_nothing_per_frame()
    {
        using var rig = new UiRig();
        var pedal = UiFactory.CreateButton(rig.Root, "pedal", "GO", new Vector2(400f, -200f), new Vector2(120f, 200f));
        pedal.Shortcut = Key.W;
        var area = UiFactory.CreateDragArea(rig.Root, "drag");
        // Moves the drag area behind its siblings, so that the touch on the pedal reaches the
        // pedal and not the area.
        area.SceneObject.Transform.SetSiblingIndex(0);
        UiFactory.CreateSlider(rig.Root, "fuel", 0f, 100f, 50f, new Vector2(0f, 300f), new Vector2(300f, 20f));
        UiFactory.CreateInputField(rig.Root, "nick", "Name", new Vector2(0f, 200f), new Vector2(300f, 40f));
        float dragged = 0f;
        area.OnDrag += (x, _) => dragged += x;

        AudioSource engineSound = rig.Root.SceneObject.Add<AudioSource>();
        engineSound.Clip = ClipSynth.Horn();
        engineSound.Loop = true;
        engineSound.Play();
        Animator pulse = pedal.SceneObject.Add<Animator>();
        pulse.AddState(new AnimatorState("pulse", Tween.Scale(new Vector3(1.2f), 0.3f), Tween.Alpha(0.5f, 0.3f)) { Loop = true });
        pulse.Play("pulse");

        int start = rig.Next;
        rig.Script.TouchDown(start, 0, UiRig.CenterOf(pedal));
        rig.Script.TouchDown(start, 1, new Vector2(100f, 100f));
        // The moves are queued ahead, one pixel a frame, which keeps the script's own allocations
        // out of the measured part.
        for (int i = 1; i < 400; i++)
        {
            rig.Script.TouchMove(start + i, 1, new Vector2(100f + i, 100f));
        }

        var painter = new NullPainter();
        // Twenty frames and one draw run first, so that work done only on first use is not
        // counted.
        rig.Step(20);
        rig.Engine.Ui.Draw(painter);

        long allocated = Allocations.LeastOf(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                rig.Step();
                rig.Engine.Ui.Draw(painter);
            }
        });

        // The other checks show that the frames really did something. At one pixel a frame, more
        // than 300 takes the warm-up and at least three runs of the 100-frame body.
        Assert.Equal(0, allocated);
        Assert.True(pedal.IsHeld);
        Assert.True(dragged > 300f);
        Assert.True(painter.Calls > 0);
    }

    /// <summary>
    /// Counts calls instead of storing them, since a growing list would itself allocate.
    /// </summary>
    private sealed class NullPainter : IUiPainter
    {
        public int Calls { get; private set; }

        public void FillRect(in PaintPlacement placement, Color color) => Calls++;

        public void FillCircle(Vector2 center, float radius, float fillAmount, Color color) => Calls++;

        public void DrawTexture(Texture texture, in PaintPlacement placement, Color tint, float fillAmount) => Calls++;

        public void DrawText(string text, in PaintPlacement placement, float fontSize, Color color, TextAlignment alignment, bool bold) => Calls++;

        public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.5f, fontSize);

        public void BeginClip(UiRect area) => Calls++;

        public void EndClip() => Calls++;
    }
}
