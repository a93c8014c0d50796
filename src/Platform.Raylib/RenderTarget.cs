using Raylib_cs;

namespace Platform.RaylibBackend;

/// <summary>Render textures for 2D drawing: colour only, as nothing here tests depth.</summary>
internal static class RenderTarget
{
    /// <summary>
    /// Like raylib's LoadRenderTexture without its depth buffer, which under software GL would be
    /// another width x height x 4 bytes of process memory. Bilinear and clamped; Id 0 on failure.
    /// </summary>
    public static RenderTexture2D Load(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return default;
        }

        Rlgl.EnableFramebuffer(target.Id);
        unsafe
        {
            target.Texture = new Texture2D
            {
                Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }

        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var complete = Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        if (!complete || target.Texture.Id == 0)
        {
            Raylib.UnloadRenderTexture(target);
            return default;
        }

        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        return target;
    }
}
