using System.Numerics;
using Folio.Platform.Rendering;
using Folio.Platform.Tracking;
using Rl = Raylib_cs;

namespace Folio.Platform.Desktop.Rendering;

/// <summary>
/// The tracking camera's image behind a camera's scene. A camera with an enabled <see cref="TrackingCamera"/>
/// that draws it gets the newest image on its target first, covering the viewport with its aspect kept
/// (<see cref="CameraImageFit"/>); the camera's background stays see-through so the image shows around the
/// scene. The image lives in one GL texture of its own, updated in place, so a feed opened again for every
/// AR scene does not leave textures behind.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private Texture2D? cameraImage;
    private uint cameraImageTexture;
    private Texture2D? uploadedImage;
    private int uploadedVersion = -1;
    private (int Width, int Height) cameraImageSize;

    /// <summary>The image <paramref name="cam"/> draws behind its scene, if any.</summary>
    private Texture2D? CameraImageFor(Camera cam) =>
        cam.GetComponent<TrackingCamera>() is { IsActiveAndEnabled: true, DrawCameraImage: true }
            ? engine.Tracking.CameraImage
            : null;

    /// <summary>Draws <paramref name="image"/> over the viewport <paramref name="rect"/> of the bound target, cropped to cover it.</summary>
    private void DrawCameraImage(Texture2D image, Input.PixelRect rect)
    {
        var program = variants.Get(new VariantKey(cameraImageShader, 0, 0, false));
        if (program is null)
        {
            return;
        }
        var fit = CameraImageFit.Cover(image.Width, image.Height, rect.Width, rect.Height);
        ApplyState(cameraImageShader.Passes[0].State);
        Use(program);
        SetVec4(program.ImageRect, new Vector4(fit.UvOffset, fit.UvSize.X, fit.UvSize.Y));
        Rl.Rlgl.ActiveTextureSlot(GlProgram.SourceUnit);
        Rl.Rlgl.EnableTexture(UploadCameraImage(image));
        fullscreen.Draw(0, 0);
        building.DrawCalls++;
        Rl.Rlgl.ActiveTextureSlot(0);
        samplersProgram = null;
    }

    private uint UploadCameraImage(Texture2D image)
    {
        if (ReferenceEquals(image, uploadedImage) && image.Version == uploadedVersion)
        {
            return cameraImageTexture;
        }
        fixed (byte* p = image.ReadPixels)
        {
            if (cameraImageTexture != 0 && cameraImageSize == (image.Width, image.Height))
            {
                Rl.Rlgl.UpdateTexture(cameraImageTexture, 0, 0, image.Width, image.Height, Rl.PixelFormat.UncompressedR8G8B8A8, p);
            }
            else
            {
                DisposeCameraImage();
                cameraImageTexture = Rl.Rlgl.LoadTexture(p, image.Width, image.Height, Rl.PixelFormat.UncompressedR8G8B8A8, 1);
                cameraImageSize = (image.Width, image.Height);
                Rl.Rlgl.TextureParameters(cameraImageTexture, Rl.Rlgl.TEXTURE_MIN_FILTER, Rl.Rlgl.TEXTURE_FILTER_LINEAR);
                Rl.Rlgl.TextureParameters(cameraImageTexture, Rl.Rlgl.TEXTURE_MAG_FILTER, Rl.Rlgl.TEXTURE_FILTER_LINEAR);
                Rl.Rlgl.TextureParameters(cameraImageTexture, Rl.Rlgl.TEXTURE_WRAP_S, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
                Rl.Rlgl.TextureParameters(cameraImageTexture, Rl.Rlgl.TEXTURE_WRAP_T, Rl.Rlgl.TEXTURE_WRAP_CLAMP);
            }
        }
        uploadedImage = image;
        uploadedVersion = image.Version;
        return cameraImageTexture;
    }

    private void DisposeCameraImage()
    {
        if (cameraImageTexture != 0)
        {
            Rl.Rlgl.UnloadTexture(cameraImageTexture);
            cameraImageTexture = 0;
        }
    }
}
