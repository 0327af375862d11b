/*
 * Places a camera point inside and behind a car-sized box and checks the height that KeepOutOfBox
 * returns. The CameraClearance object remembers its lift between calls, so the easing test uses
 * one instance frame after frame, while a new instance shows the result without any lift.
 */
using System.Numerics;
using CityDrive.Platform.Vehicles;

namespace CityDrive.Tests.Platform.Vehicles;

/// <summary>A camera pushed into the watched car's body goes over it at once and eases back down once clear.</summary>
public class CameraClearanceBodyTests
{
    private static readonly Vector3 BodySize = new(1.8f, 1f, 4.2f);
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0f)]
    [InlineData(180f)]
    public void A_camera_within_the_body_goes_up_over_it_even_with_the_car_on_its_roof(float rollDegrees)
    {
        var clearance = new CameraClearance();
        Matrix4x4 boxToWorld = Matrix4x4.CreateRotationZ(rollDegrees * MathF.PI / 180f) * Matrix4x4.CreateTranslation(0f, 0.9f, 0f);
        // Local z of -1.5 is inside the half length of 2.1, so the point starts within the body.
        Vector3 behindTheSeats = Vector3.Transform(new Vector3(0.2f, 0.1f, -1.5f), boxToWorld);

        Vector3 lifted = clearance.KeepOutOfBox(behindTheSeats, boxToWorld, BodySize, Frame);

        float over = (BodySize.Y * 0.5f) + clearance.RoofClearance;
        // The box centre is 0.9 high. A half turn leaves its top where it was, so both cases
        // expect the same height.
        Assert.Equal(0.9f + over, lifted.Y, 3);
        Assert.Equal(behindTheSeats.X, lifted.X, 3);
        Assert.Equal(behindTheSeats.Z, lifted.Z, 3);
    }

    [Fact]
    public void A_lifted_camera_eases_back_down_once_clear_and_is_left_alone_outside_the_body()
    {
        var clearance = new CameraClearance();
        Matrix4x4 boxToWorld = Matrix4x4.CreateTranslation(0f, 0.9f, 0f);
        // Called only to raise the camera: z of -2 is still within 2.1, whereas -3 below is
        // outside.
        clearance.KeepOutOfBox(new Vector3(0f, 1f, -2f), boxToWorld, BodySize, Frame);

        var behind = new Vector3(0f, 1f, -3f);
        float height = clearance.KeepOutOfBox(behind, boxToWorld, BodySize, Frame).Y;
        // One frame after clearing, the camera has begun to sink but has not dropped straight to
        // 1.
        Assert.InRange(height, 1f + 0.01f, 2.4f - 0.01f);
        for (int frame = 0; frame < 600; frame++)
        {
            float next = clearance.KeepOutOfBox(behind, boxToWorld, BodySize, Frame).Y;
            Assert.True(next <= height, $"the camera went up again at frame {frame}");
            height = next;
        }

        Assert.Equal(behind.Y, height, 2);
        Assert.Equal(behind, new CameraClearance().KeepOutOfBox(behind, boxToWorld, BodySize, Frame));
    }
}
