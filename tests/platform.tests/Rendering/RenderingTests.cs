/*
 * Covers the rendering state that belongs to a GameRuntime: which camera is the main one, shader
 * globals and registered shaders, the before-cull event, the revision of the static set, and the
 * conversion between screen and world points. The tests create a runtime first, because game
 * objects made without naming one, and the static Camera and Shader members, work on the current
 * runtime. Creating a runtime makes it current, and MakeCurrent switches back to an earlier one.
 */
using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;

namespace SilentMission.Platform.Tests.Rendering;

public sealed class RenderingTests
{
    /// <summary>
    /// The last number is the index of the expected camera, or -1 for none. The first row has two
    /// enabled tagged cameras and expects the earlier; the second shows that a disabled tagged
    /// camera loses to an enabled untagged one.
    /// </summary>
    [Theory]
    [InlineData(new[] { "Untagged", "MainCamera", "MainCamera" }, new[] { true, true, true }, 1)]
    [InlineData(new[] { "Untagged", "MainCamera" }, new[] { true, false }, 0)]
    [InlineData(new[] { "Untagged", "Untagged" }, new[] { false, true }, 1)]
    [InlineData(new[] { "MainCamera" }, new[] { false }, -1)]
    public void MainCameraIsTheEnabledTaggedOneElseTheFirstEnabled(string[] tags, bool[] enabled, int expected)
    {
        using var runtime = new GameRuntime();
        var cams = new List<Camera>();
        for (var i = 0; i < tags.Length; i++)
        {
            var o = new GameObject("cam" + i) { Tag = tags[i] };
            var c = o.AddBehaviour<Camera>();
            c.Enabled = enabled[i];
            cams.Add(c);
        }

        Assert.Same(expected < 0 ? null : cams[expected], Camera.Main);
    }

    [Fact]
    public void GlobalShaderFloatsAndNamedShadersBelongToTheirRun()
    {
        using var first = new GameRuntime();
        Shader.SetGlobalFloat("_Bright", 1f);
        Shader.Register("Custom/Glow", ShaderKind.Unlit);

        // From here the static Shader calls reach the second runtime, where the float was not set
        // and reads 0 and the custom name is unknown, while the built-in NightVision is still
        // found.
        using var second = new GameRuntime();
        Assert.Equal(0f, Shader.GetGlobalFloat("_Bright"));
        Assert.Null(Shader.Find("Custom/Glow"));
        Assert.Same(Shader.NightVision, Shader.Find("NightVision"));

        // Going back must bring the first run's values back too, so they were kept apart and not
        // overwritten.
        first.MakeCurrent();
        Assert.Equal(1f, Shader.GetGlobalFloat("_Bright"));
        Assert.Equal(ShaderKind.Unlit, Shader.Find("Custom/Glow")!.Kind);
    }

    [Fact]
    public void BeforeCullRunsInDepthOrderAndCanSetTheReplacementShader()
    {
        using var runtime = new GameRuntime();
        var trace = new List<string>();
        // The camera with the higher depth is created first, so creation order would give the
        // wrong trace.
        var high = new GameObject("high").AddBehaviour<Camera>(c => c.Depth = 5);
        var low = new GameObject("low").AddBehaviour<Camera>(c => c.Depth = -1);
        high.BeforeCull.AddListener(() => trace.Add("high"));
        low.BeforeCull.AddListener(() =>
        {
            trace.Add("low");
            // The listener changes its own camera while the event is being raised, and the change
            // must last after the call.
            low.SetReplacementShader(Shader.Find("NightVision"));
        });

        runtime.Rendering.RaiseBeforeCull();

        Assert.Equal(new[] { "low", "high" }, trace);
        Assert.Same(Shader.NightVision, low.ReplacementShader);
    }

    [Fact]
    public void StaticRevisionMovesOnlyWhenTheStaticSetChanges()
    {
        using var runtime = new GameRuntime();
        var wall = new GameObject("wall").AddBehaviour<MeshRenderer>(r => r.IsStatic = true);
        var level = new GameObject("level");
        new GameObject("crate", level).AddBehaviour<MeshRenderer>(r => r.IsStatic = true);
        var mover = new GameObject("guard").AddBehaviour<MeshRenderer>();
        var before = runtime.Rendering.StaticRevision;

        // Moving or hiding a renderer that is not static must leave the revision alone, or work
        // tied to the static set would be repeated for nothing.
        mover.Transform.Position = new Vector3(3, 0, 0);
        mover.Visible = false;
        Assert.Equal(before, runtime.Rendering.StaticRevision);

        // The crate is switched off through its parent, so the static set has to follow the active
        // state of the whole hierarchy and not just the object's own.
        level.SetActive(false);
        Assert.NotEqual(before, runtime.Rendering.StaticRevision);
        Assert.Equal(new[] { wall }, runtime.Rendering.Renderers.Where(r => r.IsStatic));
    }

    [Theory]
    [InlineData(960, 540, false, false)]
    [InlineData(100, 900, false, false)]
    [InlineData(1800, 80, false, false)]
    [InlineData(1800, 80, true, false)]
    [InlineData(1500, 100, false, true)]
    [InlineData(1700, 300, true, true)]
    public void ScreenPointRayPassesThroughTheProjectedPoint(float x, float y, bool orthographic, bool cornerViewport)
    {
        using var runtime = new GameRuntime();
        runtime.Input.ScreenSize = new Vector2(1920, 1080);
        var cam = new GameObject("cam").AddBehaviour<Camera>(c =>
        {
            c.Orthographic = orthographic;
            c.Viewport = cornerViewport ? new Vector4(0.7f, 0.05f, 0.25f, 0.3f) : new Vector4(0, 0, 1, 1);
        });
        cam.Transform.Position = new Vector3(2, 5, -8);
        cam.Transform.LookAt(new Vector3(0, 0, 0));

        // The point 12 units along the ray must project back to the starting pixel to within about
        // a tenth, which requires both conversions to treat viewport and projection mode alike.
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(x, y));
        var back = cam.WorldToScreenPoint(origin + dir * 12f);

        Assert.Equal(x, back.X, 1);
        Assert.Equal(y, back.Y, 1);
        // A point behind a perspective camera can project to the same pixel, so the depth sign is
        // checked as well.
        Assert.True(back.Z > 0);
    }

    [Fact]
    public void TheCamerasRightIsTheScreensRight()
    {
        using var runtime = new GameRuntime();
        var cam = new GameObject("cam").AddBehaviour<Camera>();
        cam.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // The point lies 10 ahead and 2 to the right, so a mirrored view matrix would put it in
        // the left half.
        var p = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 10 + cam.Transform.Right * 2);

        Assert.True(p.X > runtime.Input.ScreenSize.X / 2);
    }
}
