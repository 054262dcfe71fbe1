using static Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;
using RlRenderTexture = Raylib_cs.RenderTexture2D;

namespace SilentMission.Desktop.Rendering;

/// <summary>
/// A render texture with a colour texture only, for 2D drawing that never tests depth: raylib's
/// own render textures carry a depth buffer too, a window-sized one that a software renderer keeps
/// in memory for nothing. Unloaded with <c>UnloadRenderTexture</c> like raylib's.
/// </summary>
internal static unsafe class ColourTarget
{
    public static RlRenderTexture Load(int width, int height)
    {
        var id = Rlgl.LoadFramebuffer();
        if (id == 0)
        {
            return LoadRenderTexture(width, height);
        }

        Rlgl.EnableFramebuffer(id);
        var texture = new Raylib_cs.Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(id, texture.Id, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        var complete = texture.Id != 0 && Rlgl.FramebufferComplete(id);
        Rlgl.DisableFramebuffer();
        var target = new RlRenderTexture { Id = id, Texture = texture };
        if (complete)
        {
            return target;
        }

        // A driver that will not draw into a texture alone gets raylib's usual one.
        UnloadRenderTexture(target);
        return LoadRenderTexture(width, height);
    }
}
