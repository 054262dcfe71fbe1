/*
 * Guards the camera's view and projection matrices against going stale and against allocating when
 * read. The first test reads both matrices, changes one thing they depend on, and compares the
 * camera with a twin built after the change under the same parent and with the same lens. The
 * second moves a camera and reads its matrices many times while the allocated bytes are counted.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Rendering;

public sealed class CameraMatrixTests
{
    /// <summary>
    /// These names must match the case labels in the switch below: a name without a case changes
    /// nothing, and the NotEqual check then fails.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move", "turn", "move parent", "turn grandparent", "new parent", "fov", "screen", "viewport", "near", "far", "orthographic", "orthographic size",
    };

    // A camera whose matrices were read before the change must give what a camera made afresh in
    // the same place with the same lens gives after it.
    [Theory]
    [MemberData(nameof(Changes))]
    public void After_a_change_the_matrices_are_those_of_a_fresh_camera(string change)
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1280, 720);
        var grandparent = new GameObject("rig").Transform;
        var parent = new GameObject("arm").Transform;
        parent.SetParent(grandparent);
        parent.LocalPosition = new Vector3(1, 2, 3);
        var cam = new GameObject("cam").AddBehaviour<Camera>();
        cam.Transform.SetParent(parent);
        cam.Transform.LocalPosition = new Vector3(0, 4, -6);
        cam.Transform.LocalEulerAngles = new Vector3(30, 10, 0);
        // The orthographic size has no effect on a perspective projection, so this case has to
        // switch mode before the first read.
        if (change == "orthographic size")
        {
            cam.Orthographic = true;
        }

        var point = new Vector3(2, 1, 5);
        // This read has to come before the change, because it gives the camera the chance to keep
        // matrices that the change must then make invalid.
        var (view, projection) = (cam.ViewMatrix, cam.ProjectionMatrix);

        switch (change)
        {
            case "move": cam.Transform.Position += new Vector3(0.5f, 0, 0); break;
            case "turn": cam.Transform.Rotate(new Vector3(0, 15, 0)); break;
            case "move parent": parent.LocalPosition += new Vector3(0, 0, 2); break;
            case "turn grandparent": grandparent.LocalEulerAngles = new Vector3(0, 40, 0); break;
            // Keeping the local position while swapping parents moves the camera in the world,
            // from (1, 6, -3) to (0, 4, -6).
            case "new parent": cam.Transform.SetParent(grandparent, worldPositionStays: false); break;
            case "fov": cam.FieldOfView = 45f; break;
            // The new size must differ in aspect ratio, not just in pixels: 1280 by 720 is 16:9
            // and 1920 by 1200 is 16:10.
            case "screen": runtime.Input.ScreenSize = new Vector2(1920, 1200); break;
            case "viewport": cam.Viewport = new Vector4(0.7f, 0.05f, 0.25f, 0.3f); break;
            case "near": cam.NearClip = 0.5f; break;
            case "far": cam.FarClip = 80f; break;
            case "orthographic": cam.Orthographic = true; break;
            case "orthographic size": cam.OrthographicSize = 4f; break;
        }

        var fresh = new GameObject("twin").AddBehaviour<Camera>(c =>
        {
            c.FieldOfView = cam.FieldOfView;
            c.NearClip = cam.NearClip;
            c.FarClip = cam.FarClip;
            c.Viewport = cam.Viewport;
            c.Orthographic = cam.Orthographic;
            c.OrthographicSize = cam.OrthographicSize;
        });
        // The local pose is copied after parenting, so the twin goes through the same chain of
        // parents as the camera under test.
        fresh.Transform.SetParent(cam.Transform.Parent, worldPositionStays: false);
        fresh.Transform.LocalPosition = cam.Transform.LocalPosition;
        fresh.Transform.LocalRotation = cam.Transform.LocalRotation;

        // Proves that the change really altered at least one matrix; without it a change with no
        // effect would pass the comparisons below.
        Assert.NotEqual((view, projection), (cam.ViewMatrix, cam.ProjectionMatrix));
        Assert.Equal(fresh.ViewMatrix, cam.ViewMatrix);
        Assert.Equal(fresh.ProjectionMatrix, cam.ProjectionMatrix);
        Assert.Equal(fresh.WorldToScreenPoint(point), cam.WorldToScreenPoint(point));
    }

    [Fact]
    public void Reading_the_matrices_again_allocates_nothing()
    {
        using var runtime = new GameRuntime();
        var cam = new GameObject("cam").AddBehaviour<Camera>();
        cam.Transform.Position = new Vector3(0, 5, -8);
        var sum = 0f;

        var bytes = Allocations.LeastBytes(() =>
        {
            // The move is inside the measured code, so working the matrices out anew is covered as
            // well as reading them again.
            cam.Transform.Position += new Vector3(0.01f, 0, 0);
            for (var i = 0; i < 50; i++)
            {
                sum += cam.WorldToScreenPoint(new Vector3(i, 0, 0)).X + cam.ViewMatrix.M11 + cam.ProjectionMatrix.M22;
            }
        });

        Assert.Equal(0, bytes);
        Assert.True(float.IsFinite(sum));
    }
}
