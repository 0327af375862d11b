/*
 * Exercises small scene components for shadows, mesh merging, layer rules, camera-facing text and
 * camera orbiting. Each test builds a scene in its own TestGame, sets the component's fields and
 * only then calls Step, since the component's effect is read after frames have run. Solid supplies
 * the box-shaped ground for the two raycast tests. No state passes between tests, because each
 * creates and disposes its own game.
 */
using System.Numerics;
using CityDrive.Engine.Core;
using CityDrive.Engine.Physics;
using CityDrive.Engine.Rendering;
using CityDrive.Game.Common;
using CityDrive.Game.World;
using CityDrive.Tests.Support;

namespace CityDrive.Tests.Game.World;

public sealed class SceneUtilityTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    [InlineData(4, true)]
    public void Fake_shadows_show_above_the_lowest_quality(int? quality, bool shown)
    {
        using var game = new TestGame();
        if (quality is int q)
        {
            game.Engine.Preferences.Set(PrefKeys.Quality, q);
        }

        SceneObject shadow = game.Engine.CreateObject("Shadow");
        // Starting in the opposite state means the assertion passes only if the component switches
        // the object.
        shadow.SetActive(!shown);
        game.Engine.CreateObject("Prop").Add<ShadowFake>().shadow = shadow;

        game.Step();

        Assert.Equal(shown, shadow.ActiveSelf);
    }

    [Fact]
    public void The_shadow_plane_follows_the_ground_up_a_ramp_and_hides_over_nothing()
    {
        using var game = new TestGame();
        Solid(game, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity);
        // Turning -20 degrees about x raises the ramp's +z end and leans its normal to about (0,
        // 0.94, -0.34).
        Quaternion slope = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
        Solid(game, "Ramp", new Vector3(0f, 0f, 30f), new Vector3(6f, 1f, 10f), slope);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        SceneObject plane = game.Engine.CreateObject("Shadow");
        ShadowRaycaster shadow = plane.Add<ShadowRaycaster>();
        shadow.rayPoint = car.Transform;

        // The visible plane is a child, so hiding it keeps the caster running.
        SceneObject visible = game.Engine.CreateObject("Plane", plane.Transform);
        shadow.shadowPlane = visible;
        shadow.orient = car.Transform;
        shadow.groundOffset = 0.05f;
        game.Step(2);

        // The ground's top is y = 0, so the plane rests at exactly the 0.05 offset.
        Assert.Equal(new Vector3(0f, 0.05f, 0f), plane.Transform.Position);
        Assert.Equal(Quaternion.Identity, plane.Transform.Rotation);

        // Up the ramp: higher, and tilted to the slope.
        car.Transform.Position = new Vector3(0f, 6f, 31f);
        game.Step();
        // One unit past the ramp's centre its top face is at y = (0.5 + 0.34) / 0.94, about 0.9,
        // while a plane left at ground height would be at 0.05.
        Assert.True(plane.Transform.Position.Y > 0.5f, $"the shadow stayed at {plane.Transform.Position.Y}");
        Assert.Equal(31f, plane.Transform.Position.Z, 3);
        Vector3 normal = Vector3.Transform(new Vector3(0f, 1f, 0f), slope);
        Vector3 up = plane.Transform.Up;
        Assert.Equal(normal.Y, up.Y, 3);
        Assert.Equal(normal.Z, up.Z, 3);

        // Past the edge of everything: hidden, and back once there is ground again.
        car.Transform.Position = new Vector3(100f, 3f, 0f);
        // The ground ends at x = 10 and the ramp at x = 3, so nothing lies below the car at x =
        // 100.
        game.Step();
        Assert.False(visible.ActiveSelf);
        Assert.Contains(game.Log.Lines, l => l.Message == ShadowRaycaster.NoGroundLog);
        car.Transform.Position = new Vector3(0f, 3f, 0f);
        game.Step();
        Assert.True(visible.ActiveSelf);
    }

    [Fact]
    public void The_shadow_plane_keeps_the_heading_part_of_its_orientation()
    {
        using var game = new TestGame();
        Solid(game, "Ground", new Vector3(0f, -0.5f, 0f), new Vector3(20f, 1f, 20f), Quaternion.Identity);
        SceneObject car = game.Engine.CreateObject("Car");
        car.Transform.SetPositionAndRotation(new Vector3(1f, 2f, 1f), Euler.ToQuaternion(0f, 60f, 0f));
        SceneObject plane = game.Engine.CreateObject("ShadowPlane");
        ShadowRaycaster shadow = plane.Add<ShadowRaycaster>();
        shadow.rayPoint = car.Transform;
        shadow.shadowPlane = plane;
        shadow.orient = car.Transform;

        game.Step();

        // Flat ground: the plane's rotation is (0, y of the car's, 0, 1), a turn the same way as the car.
        Quaternion expected = Quaternion.Normalize(new Quaternion(0f, car.Transform.LocalRotation.Y, 0f, 1f));
        Assert.Equal(expected, plane.Transform.LocalRotation);
        // A 60 degree yaw has y = sin 30 = 0.5, and normalising (0, 0.5, 0, 1) gives a turn of 2 *
        // atan(0.5), about 53 degrees and not 60; the range allows for that.
        Assert.InRange(plane.Transform.EulerAngles.Y, 29f, 61f);
    }

    [Fact]
    public void Combining_merges_the_child_meshes_into_the_parent_in_place()
    {
        using var game = new TestGame();
        SceneObject parent = game.Engine.CreateObject("Bench");
        parent.Transform.Position = new Vector3(5f, 0f, 2f);
        parent.Add<MeshFilter>();
        parent.Add<MeshRenderer>();
        var children = new List<SceneObject>();
        for (int i = 0; i < 3; i++)
        {
            SceneObject child = game.Engine.CreateObject("Piece" + i, parent.Transform);
            child.Transform.LocalPosition = new Vector3(i * 2f, 1f, 0f);
            child.Add<MeshFilter>().Mesh = Mesh.Box(Vector3.One);
            children.Add(child);
        }

        parent.Add<comb>();
        game.Step();

        Mesh combined = parent.Get<MeshFilter>()!.Mesh!;
        Assert.Equal(1, combined.SubMeshCount);
        Assert.Equal(3 * Mesh.Box(Vector3.One).VertexCount, combined.VertexCount);
        Assert.All(children, c => Assert.False(c.ActiveSelf));
        Assert.True(parent.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 2f), parent.Transform.Position);

        // The pieces are where they were: from -0.5 to 4.5 along the parent's x.
        Assert.Equal(-0.5f, combined.Bounds.Min.X, 3);
        // The parent stands at x = 5, so in world space this edge would be 9.5; 4.5 shows that the
        // vertices are stored relative to the parent.
        Assert.Equal(4.5f, combined.Bounds.Max.X, 3);
    }

    [Fact]
    public void Ignored_layers_stay_ignored_after_the_component_is_gone()
    {
        using var game = new TestGame();
        ignoreCollision ignore = game.Engine.CreateObject("Rules").Add<ignoreCollision>();
        ignore.l1 = 11;
        ignore.l2 = 12;

        game.Step();
        // The first step has to apply the rule, because the component holding it is destroyed
        // before the second.
        game.Engine.Destroy(ignore.SceneObject);
        game.Step();

        // The pair is asked for in reverse, so the rule must hold in either order, and it must not
        // spread to layer 11 against itself.
        Assert.True(game.Engine.Physics.GetIgnoreLayerCollision(12, 11));
        Assert.False(game.Engine.Physics.GetIgnoreLayerCollision(11, 11));
    }

    [Fact]
    public void Text_turns_about_the_vertical_to_face_the_main_camera_mirrored()
    {
        using var game = new TestGame();
        SceneObject camera = game.Engine.CreateObject("Main Camera");
        // The tag alone marks the main camera here; no Camera component is added.
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(10f, 8f, 0f);
        SceneObject label = game.Engine.CreateObject("Name");
        label.Transform.Position = new Vector3(0f, 1f, 0f);
        label.Add<TextMeshOrientToCam>();

        game.Step();

        Assert.Equal(new Vector3(-1f, 1f, 1f), label.Transform.LocalScale);
        // From label to camera is (10, 7, 0); dropping the height and normalising leaves (1, 0,
        // 0), so the text stays upright.
        Vector3 forward = label.Transform.Forward;
        Assert.Equal(0f, forward.Y, 4);
        Assert.Equal(1f, forward.X, 4);
    }

    [Theory]
    [InlineData(true, 3f)]
    [InlineData(false, -3f)]
    public void Dragging_ten_pixels_orbits_the_camera_three_degrees(bool natural, float degrees)
    {
        using var game = new TestGame();
        SceneObject rig = game.Engine.CreateObject("Rig");
        SceneObject pivot = game.Engine.CreateObject("Pivot");
        pivot.Transform.Position = new Vector3(0f, 1f, 0f);
        SceneObject camera = game.Engine.CreateObject("Camera", rig.Transform);
        camera.Transform.Position = new Vector3(0f, 2f, -6f);
        CameraRotateAround orbit = camera.Add<CameraRotateAround>();
        orbit.pivotPoint = pivot.Transform;
        orbit.naturalMotion = natural;
        game.Step();

        SceneObject camParent = orbit.camParent!;
        // The first step puts a new parent between the rig and the camera, which must not move the
        // camera in the world.
        Assert.Same(rig.Transform, camParent.Transform.Parent);
        Assert.Same(camParent.Transform, camera.Transform.Parent);
        Assert.Equal(new Vector3(0f, 2f, -6f), camera.Transform.Position);

        // Input is scripted for frames that have not run yet: press in the next one, drag in the
        // one after, release in the third. The four steps below cover them all.
        int frame = game.Engine.Clock.FrameCount + 1;
        game.Script.MoveMouse(frame, new Vector2(600f, 300f));
        game.Script.PressMouse(frame, CityDrive.Engine.Input.MouseButton.Left);
        game.Script.MoveMouse(frame + 1, new Vector2(610f, 320f));
        game.Script.ReleaseMouse(frame + 2, CityDrive.Engine.Input.MouseButton.Left);

        // Another finger dragging at the same time does not count.
        game.Script.TouchDown(frame, 1, new Vector2(100f, 100f));
        game.Script.TouchMove(frame + 1, 1, new Vector2(400f, 100f));
        game.Step(4);

        // Ten pixels across at 0.3 degrees each give 3 degrees, with the sign set by
        // naturalMotion. DeltaAngle makes the angle signed, so 357 reads as -3. The 20 pixels of
        // vertical movement must not tilt the camera, and at that rate the second finger's 300
        // pixels would have added 90 degrees.
        Assert.Equal(degrees, MathX.DeltaAngle(0f, camParent.Transform.LocalEulerAngles.Y), 3);
        Assert.Equal(0f, MathX.DeltaAngle(0f, camParent.Transform.LocalEulerAngles.X), 3);
    }

    /// <summary>
    /// The position is the box's centre, so an unrotated box has its top at position.Y + size.Y /
    /// 2.
    /// </summary>
    private static void Solid(TestGame game, string name, Vector3 position, Vector3 size, Quaternion rotation)
    {
        SceneObject obj = game.Engine.CreateObject(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        obj.Add<BoxCollider>().Size = size;
    }
}
