using Raylib_cs;
using Tidemech.Desktop.Options;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Where the 3D view is drawn: straight into the window at the window's resolution (keeping the
/// window's multisampling), or, when the preset caps the view below it or smooths its edges in a
/// pass, into an off-screen texture (at the smaller size, or the window's) that is then copied
/// over the window, stretched with bilinear filtering and through <see cref="EdgeSmoothing"/>
/// when asked, so whatever is drawn after it (the UI) lands at full resolution on top. The
/// texture is made again only when the size changes.
/// </summary>
internal sealed class ScaledView : IDisposable
{
    private readonly EdgeSmoothing _smoothing = new();
    private RenderTexture2D _target;
    private bool _active;
    private bool _smooth;

    /// <summary>The size the view is being drawn at, between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public WindowSize Size { get; private set; }

    /// <summary>
    /// Starts the view's drawing and returns the size to draw it at. The cap is weighed against
    /// the framebuffer's pixels, which on a high-DPI window are more than the window's points:
    /// within the cap the view is drawn straight into the window, in the window's own units,
    /// unless <paramref name="smooth"/> asks for the smoothing pass, which needs it off-screen.
    /// </summary>
    public WindowSize Begin(int windowWidth, int windowHeight, int pixelWidth, int pixelHeight, WindowSize? cap, bool smooth = false)
    {
        WindowSize drawn = ViewResolution.For(pixelWidth, pixelHeight, cap);
        bool scaled = drawn.Width != pixelWidth || drawn.Height != pixelHeight;
        _smooth = smooth;
        _active = scaled || smooth;
        Size = _active ? drawn : new WindowSize(windowWidth, windowHeight);
        if (!_active)
        {
            return Size;
        }

        if (_target.Id == 0 || _target.Texture.Width != Size.Width || _target.Texture.Height != Size.Height)
        {
            Release();
            _target = Raylib.LoadRenderTexture(Size.Width, Size.Height);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        Raylib.BeginTextureMode(_target);
        return Size;
    }

    /// <summary>Binds the view's texture again after another off-screen pass (the sun's depth map) ended.</summary>
    public void Resume()
    {
        if (_active)
        {
            Raylib.BeginTextureMode(_target);
        }
    }

    /// <summary>Ends the view and, when it was drawn off-screen, stretches it over the whole window.</summary>
    public void End(int windowWidth, int windowHeight)
    {
        if (!_active)
        {
            return;
        }

        _active = false;
        Raylib.EndTextureMode();
        // Copied as it stands: blended, the alpha that transparent parts left would show through.
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom row first, hence the negative height.
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        if (_smooth)
        {
            _smoothing.Begin(_target.Texture.Width, _target.Texture.Height);
        }

        Raylib.DrawTexturePro(_target.Texture, source, new Rectangle(0, 0, windowWidth, windowHeight), System.Numerics.Vector2.Zero, 0f, Color.White);
        Rlgl.DrawRenderBatchActive();
        if (_smooth)
        {
            _smoothing.End();
        }

        Rlgl.EnableColorBlend();
    }

    public void Dispose()
    {
        Release();
        _smoothing.Dispose();
    }

    private void Release()
    {
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
    }
}
