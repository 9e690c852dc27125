using Raylib_cs;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Lets a software renderer fill pixels while the frame is still being submitted. Mesa's
/// llvmpipe bins the triangles it is given and starts its rasteriser threads only when the
/// driver is flushed, which otherwise happens once, at the buffer swap: the frame then costs the
/// submission plus the rasterising. Flushed after every few thousand triangles (and after the
/// sky), the threads rasterise one piece while this thread prepares the next, so the frame costs
/// about the larger of the two. A flush changes nothing in the image (the pieces are drawn in the
/// order given, each over what came before); while <see cref="Enabled"/> is false (a graphics
/// card, whose driver already works alongside the caller) every call does nothing.
/// </summary>
internal sealed class RasterHandOff
{
    /// <summary>Triangles submitted between hand-offs: enough that a piece is worth a thread's start, few enough that the first starts early.</summary>
    public const int PieceTriangles = 6000;

    private readonly Action _flush;
    private long _pending;

    /// <param name="flush">What hands the work over; the driver's flush unless a test gives its own.</param>
    public RasterHandOff(Action? flush = null) => _flush = flush ?? FlushDriver;

    public bool Enabled { get; set; }

    /// <summary>Counts triangles just submitted and hands the piece over once it is large enough.</summary>
    public void Submitted(long triangles)
    {
        _pending += triangles;
        if (_pending >= PieceTriangles)
        {
            Now();
        }
    }

    /// <summary>Hands over everything drawn so far, including raylib's own pending batch of shapes.</summary>
    public void Now()
    {
        _pending = 0;
        if (!Enabled)
        {
            return;
        }

        _flush();
    }

    private static void FlushDriver()
    {
        Rlgl.DrawRenderBatchActive();
        GraphicsDriver.Flush();
    }
}
