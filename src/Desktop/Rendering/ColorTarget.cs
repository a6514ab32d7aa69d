using Raylib_cs;

namespace PimboJigsaw.Desktop.Rendering;

/// <summary>
/// A texture to draw into with a colour buffer alone. The window library's own render texture
/// carries a depth buffer as large again, which a flat 2D picture never tests against: for the
/// window-sized still layer that is 8 MB at 1920x1080 (graphics memory on a graphics card, the
/// program's own on a software renderer).
/// </summary>
public static class ColorTarget
{
    /// <summary>A w x h target; unload it with <see cref="Raylib.UnloadRenderTexture"/>.</summary>
    public static unsafe RenderTexture2D Load(int w, int h)
    {
        var fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return Raylib.LoadRenderTexture(w, h);
        Rlgl.EnableFramebuffer(fbo);
        var tex = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, tex, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        var target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = tex, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = default,
        };
        if (complete) return target;
        Raylib.UnloadRenderTexture(target);
        return Raylib.LoadRenderTexture(w, h);
    }
}
