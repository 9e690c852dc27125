using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The pass that copies a finished view to the window with its edges softened, in place of
/// multisampling where that is too dear (a software rasteriser shades and resolves every pixel
/// four times over). Where the brightness round a pixel jumps, the pixel is blended with its
/// neighbours along the edge, found from the four diagonal neighbours' brightness; flat areas keep
/// their pixel. About nine texture reads a pixel on an edge and five elsewhere, once per frame.
/// The program is made on first use and kept.
/// </summary>
internal sealed class EdgeSmoothing : IDisposable
{
    private Shader _shader;
    private int _texel;

    /// <summary>Starts drawing with the pass; what is drawn until <see cref="End"/> should be a texture of <paramref name="width"/> × <paramref name="height"/> texels.</summary>
    public void Begin(int width, int height)
    {
        if (_shader.Id == 0)
        {
            _shader = Raylib.LoadShaderFromMemory(ShaderSource.EdgeSmoothingVertex, ShaderSource.EdgeSmoothingFragment);
            _texel = Raylib.GetShaderLocation(_shader, "texel");
        }

        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _texel, new System.Numerics.Vector2(1f / Math.Max(1, width), 1f / Math.Max(1, height)), ShaderUniformDataType.Vec2);
    }

    public void End() => Raylib.EndShaderMode();

    public void Dispose()
    {
        if (_shader.Id != 0)
        {
            Raylib.UnloadShader(_shader);
            _shader = default;
        }
    }
}
