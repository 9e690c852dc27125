using Raylib_cs;

namespace Tidemech.Bench.Desktop;

/// <summary>The window's pixels after one frame, read back before the swap, for byte-for-byte comparisons.</summary>
internal static class ScreenPicture
{
    /// <param name="draw">What the frame draws.</param>
    /// <param name="before">Set-up made before the frame begins.</param>
    public static unsafe byte[] Of(Action draw, Action? before = null)
    {
        before?.Invoke();
        Raylib.BeginDrawing();
        draw();
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        var bytes = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        return bytes;
    }
}
