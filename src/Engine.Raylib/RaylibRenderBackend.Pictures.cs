/*
 * Draws one view into a temporary render texture and reads it back from the GPU as packed RGB
 * bytes, top row first. The texture and the native image live only for the call, each freed in its
 * own finally block, so just the managed copy leaves.
 */
using Engine.Drawing;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine.Raylib;

public sealed partial class RaylibRenderBackend : ICameraPictureBackend
{
    public unsafe RgbPicture RenderToPicture(RenderView view, int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        BakePendingSprites([view]);
        var target = Rl.LoadRenderTexture(width, height);
        try
        {
            Rlgl.DisableBackfaceCulling();
            Rl.BeginTextureMode(target);
            _textures.DrawingInto = target.Id;
            DrawView(view, width, height);
            _textures.DrawingInto = 0;
            Rl.EndTextureMode();

            var image = Rl.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                Rl.ImageFlipVertical(ref image);
                Rl.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
                // Three bytes a pixel, matching the format set just before; a 4 by 2 picture
                // copies 24.
                var pixels = new byte[width * height * 3];
                new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
                return new RgbPicture(width, height, pixels);
            }
            finally
            {
                // The format change can move the pixels to a new buffer, so this frees whichever
                // one the image holds by now.
                Rl.UnloadImage(image);
            }
        }
        finally
        {
            Rl.UnloadRenderTexture(target);
        }
    }
}
