using System.Numerics;
using SilentMission.Platform.Engine;
using SilentMission.Platform.Rendering;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlRectangle = Raylib_cs.Rectangle;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace SilentMission.Desktop.Rendering;

// The passes after a camera's picture: its image effects, ping-ponged between two render
// textures, and the render textures themselves, made again when the picture's size changes.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>The index of the last enabled effect the host can draw; -1 if there is none.</summary>
    private static int LastDrawnEffect(IReadOnlyList<ImageEffect> effects)
    {
        for (var e = effects.Count - 1; e >= 0; e--)
        {
            if (effects[e].IsActiveAndEnabled && PostEffects.Handles(effects[e]))
            {
                return e;
            }
        }

        return -1;
    }

    // Ping-pong between the two targets; the last enabled effect (index last) draws to the screen.
    private static void Into(RlRenderTexture? target)
    {
        if (target is { } t)
        {
            BeginTextureMode(t);
        }
    }

    private static void Out(RlRenderTexture? target)
    {
        if (target is not null)
        {
            EndTextureMode();
        }
    }

    private void DrawEffects(GameRuntime runtime, IReadOnlyList<ImageEffect> effects, int last, (int X, int Y, int W, int H) region, int height, RlRenderTexture? into)
    {
        var source = _targetA;
        var spare = _targetB;
        var time = (float)runtime.Clock.UnscaledTime;
        GpuCounters.Begin(FramePart.Effects);
        for (var e = 0; e <= last; e++)
        {
            var effect = effects[e];
            if (!effect.IsActiveAndEnabled || !PostEffects.Handles(effect))
            {
                continue;
            }

            if (e != last)
            {
                BeginTextureMode(spare);
            }
            else
            {
                Into(into);
            }

            // Render textures are upside down: a negative height flips the region back.
            var part = new RlRectangle(region.X, height - region.Y - region.H, region.W, -region.H);
            Checked(_post.Begin(effect, region.W, region.H, time));
            DrawTextureRec(source.Texture, part, new Vector2(region.X, region.Y), RlColor.White);
            _post.End();

            if (e != last)
            {
                EndTextureMode();
                (source, spare) = (spare, source);
            }
            else
            {
                Out(into);
            }
        }

        GpuCounters.End();
    }

    // A render texture of the picture's size, made when first needed and again when that size
    // changes: the picture behind the edge filter, and the two the image effects ping-pong between.
    private static RlRenderTexture Sized(RlRenderTexture target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return target;
        }

        if (target.Id != 0)
        {
            UnloadRenderTexture(target);
        }

        return LoadRenderTexture(width, height);
    }
}
